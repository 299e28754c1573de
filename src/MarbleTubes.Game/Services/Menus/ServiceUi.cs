using System.Numerics;
using MarbleTubes.Engine;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The look of the service layer's screens in one place, the same as the game's other panels: a
/// dimmed backdrop, an indigo rounded card with a light rim, light text, green primary, blue secondary
/// and translucent quiet buttons, pill switches. Cards lay their contents out from the top, in
/// viewport pixels of the 540-wide portrait screen.
/// </summary>
public static class ServiceUi
{
    public static readonly Color Backdrop = Color.FromHex("#0B0C22").WithAlpha(0.62f);
    public static readonly Color CardFill = Color.FromHex("#2F3378");
    public static readonly Color CardEdge = Color.FromHex("#8C93FF").WithAlpha(0.55f);
    public static readonly Color Ink = Color.FromHex("#F4F5FF");
    public static readonly Color SoftInk = Color.FromHex("#C9CCF5");
    public static readonly Color Shadow = Color.FromHex("#0B0C22").WithAlpha(0.6f);
    public static readonly Color Primary = Color.FromHex("#34C77B");
    public static readonly Color PrimaryBottom = Color.FromHex("#1F9E5C");
    public static readonly Color Secondary = Color.FromHex("#5B6CFF");
    public static readonly Color SecondaryBottom = Color.FromHex("#3F4FD8");
    public static readonly Color Quiet = Color.White.WithAlpha(0.14f);
    public static readonly Color Track = Color.FromHex("#1E2156");
    public static readonly Color SwitchOn = Color.FromHex("#34C77B");
    public static readonly Color SwitchOff = Color.FromHex("#8A8FC2");
    public static readonly Color Divider = Color.White.WithAlpha(0.12f);
    public static readonly Color Gold = Color.FromHex("#FFD966");

    /// <summary>A UI root drawn over everything with a lower sorting order.</summary>
    public static GameObject Canvas(GameEngine engine, string name, int sortingOrder, Transform? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent(new UiCanvas { SortingOrder = sortingOrder });
        return obj;
    }

    /// <summary>A full-screen layer; with a colour it dims what lies under it, and it always takes the pointer.</summary>
    public static UiImage Layer(GameObject parent, string name, Color color)
    {
        var image = parent.Engine.CreateObject(name, parent.Transform).AddComponent(new UiImage { Color = color, BlocksPointer = true });
        image.Stretch();
        return image;
    }

    /// <summary>Makes <paramref name="obj"/> itself a full-screen layer that takes the pointer (a menu's root).</summary>
    public static UiImage Fill(GameObject obj, Color color)
    {
        var image = obj.AddComponent(new UiImage { Color = color, BlocksPointer = true });
        image.Stretch();
        return image;
    }

    public static UiImage Card(GameObject parent, string name, float width, float height, float y = 0)
    {
        return parent.Engine.CreateObject(name, parent.Transform).AddComponent(new UiImage
        {
            Size = new Vector2(width, height),
            Position = new Vector2(0, y),
            Color = CardFill,
            CornerRadius = 28,
            Outline = CardEdge,
            OutlineThickness = 3,
            BlocksPointer = true,
        });
    }

    /// <summary>Text across the card's width, <paramref name="top"/> pixels below its top edge.</summary>
    public static UiText Text(GameObject parent, string name, string text, float size, FontWeight weight, Color color, float top, float height, float inset = 36, TextAlign align = TextAlign.Center)
    {
        return parent.Engine.CreateObject(name, parent.Transform).AddComponent(new UiText
        {
            Text = text,
            FontSize = size,
            Weight = weight,
            Color = color,
            Shadow = Shadow,
            Align = align,
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(1, 0),
            OffsetMin = new Vector2(inset, top),
            OffsetMax = new Vector2(-inset, top + height),
        });
    }

    /// <summary>A button centred <paramref name="x"/> pixels off the card's middle, its top <paramref name="top"/> below the card's top.</summary>
    public static UiButton Button(GameObject parent, string name, string label, float top, float width, float height, float x = 0, ButtonStyle style = ButtonStyle.Primary)
    {
        return parent.Engine.CreateObject(name, parent.Transform).AddComponent(new UiButton
        {
            Label = label,
            LabelSize = height >= 60 ? 27 : 24,
            Color = style switch { ButtonStyle.Primary => Primary, ButtonStyle.Secondary => Secondary, _ => Quiet },
            GradientBottom = style switch { ButtonStyle.Primary => PrimaryBottom, ButtonStyle.Secondary => SecondaryBottom, _ => null },
            LabelColor = Ink,
            CornerRadius = MathF.Min(22, height * 0.5f),
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(width, height),
            Position = new Vector2(x, top + (height * 0.5f)),
        });
    }

    /// <summary>Places a text between its own left and right insets, for rows with a control on one side.</summary>
    public static UiText Inset(this UiText text, float left, float right)
    {
        text.OffsetMin = new Vector2(left, text.OffsetMin.Y);
        text.OffsetMax = new Vector2(-right, text.OffsetMax.Y);
        return text;
    }

    /// <summary>A five-pointed star filling the square in the middle of <paramref name="r"/>.</summary>
    public static void Star(ICanvas canvas, Rect r, Color color)
    {
        var size = MathF.Min(r.Width, r.Height);
        var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.53f));
        var outer = size * 0.48f;
        var inner = size * 0.2f;
        for (var i = 0; i < 5; i++)
        {
            var a = (-90 + (i * 72)) * MathF.PI / 180;
            var tip = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer);
            var left = centre + (new Vector2(MathF.Cos(a - (MathF.PI / 5)), MathF.Sin(a - (MathF.PI / 5))) * inner);
            var right = centre + (new Vector2(MathF.Cos(a + (MathF.PI / 5)), MathF.Sin(a + (MathF.PI / 5))) * inner);
            canvas.FillTriangle(tip, left, right, color);
            canvas.FillTriangle(centre, left, right, color);
        }
    }

    /// <summary>A thin line across the card, between rows.</summary>
    public static UiImage Rule(GameObject parent, string name, float top, float inset = 36)
    {
        var line = parent.Engine.CreateObject(name, parent.Transform).AddComponent(new UiImage { Color = Divider });
        line.AnchorMin = new Vector2(0, 0);
        line.AnchorMax = new Vector2(1, 0);
        line.OffsetMin = new Vector2(inset, top);
        line.OffsetMax = new Vector2(-inset, top + 2);
        return line;
    }

    /// <summary>
    /// An on/off switch: a transparent button over a pill track, with the knob as a child image whose
    /// horizontal position (±48) and colour show the state.
    /// </summary>
    public static (UiButton Button, UiImage Knob) Switch(GameObject parent, string name, float top, float x)
    {
        var button = parent.Engine.CreateObject(name, parent.Transform).AddComponent(new UiButton
        {
            Transparent = true,
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(156, 60),
            Position = new Vector2(x, top + 30),
        });
        var track = parent.Engine.CreateObject("Track", button.Transform).AddComponent(new UiImage { Color = Track, CornerRadius = 30 });
        track.Stretch();
        var knob = parent.Engine.CreateObject("Knob", button.Transform).AddComponent(new UiImage
        {
            Color = SwitchOff,
            CornerRadius = 26,
            Size = new Vector2(52, 52),
            Position = new Vector2(-48, 0),
            Outline = Color.White.WithAlpha(0.85f),
            OutlineThickness = 3,
        });
        return (button, knob);
    }
}
