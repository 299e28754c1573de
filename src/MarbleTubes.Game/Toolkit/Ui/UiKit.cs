using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>
/// Builders for every screen, panel, dialog and menu, so each gets the same look with little code.
/// Two ways of placing things meet here: scene panels place children by size and offset from the
/// parent's centre; cards of the service screens lay their rows out from the card's top edge, in
/// viewport pixels of the 540-wide portrait screen.
/// </summary>
public static class UiKit
{
    /// <summary>A UI root on <paramref name="layer"/> (one of <see cref="DrawLayer"/>); a scene's own screen keeps to the safe area.</summary>
    public static GameObject Canvas(GameEngine engine, string name, int layer, bool safeArea = false, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent(new UiCanvas { SortingOrder = layer, UseSafeArea = safeArea });
        return obj;
    }

    public static GameObject Child(GameObject parent, string name) => new(parent.Engine, name, parent.Transform);

    /// <summary>A full-screen panel root with a dimmed backdrop that keeps taps from reaching what is under it.</summary>
    public static GameObject ModalRoot(GameObject parent, string name, bool dim = true)
    {
        var obj = Child(parent, name);
        Fill(obj, dim ? UiPalette.Backdrop : Color.Clear);
        return obj;
    }

    /// <summary>A full-screen layer; with a colour it dims what lies under it, and it always takes the pointer.</summary>
    public static UiImage Layer(GameObject parent, string name, Color color) => Fill(Child(parent, name), color);

    /// <summary>Makes <paramref name="obj"/> itself a full-screen layer that takes the pointer (a menu's root).</summary>
    public static UiImage Fill(GameObject obj, Color color)
    {
        var image = obj.AddComponent(new UiImage { Color = color, BlocksPointer = true });
        image.Stretch();
        return image;
    }

    /// <summary>A rounded card centred at <paramref name="offset"/> from the parent's centre.</summary>
    public static UiImage Card(GameObject parent, string name, Vector2 size, Vector2 offset = default)
    {
        return Child(parent, name).AddComponent(new UiImage
        {
            Size = size,
            Position = offset,
            Color = UiPalette.Card,
            CornerRadius = 28,
            Outline = UiPalette.CardRim,
            OutlineThickness = 3,
            BlocksPointer = true,

            // Drawn for a tall window, a card shrinks whole to fit a short one.
            FitInParent = true,
        });
    }

    /// <summary>A card <paramref name="width"/> by <paramref name="height"/>, <paramref name="y"/> below the parent's centre.</summary>
    public static UiImage Card(GameObject parent, string name, float width, float height, float y = 0) =>
        Card(parent, name, new Vector2(width, height), new Vector2(0, y));

    public static UiText Text(GameObject parent, string name, string text, float size, Vector2 boxSize, Vector2 offset, FontWeight weight = FontWeight.Regular, Color? color = null)
    {
        return Child(parent, name).AddComponent(new UiText
        {
            Text = text,
            FontSize = size,
            Weight = weight,
            Size = boxSize,
            Position = offset,
            Color = color ?? UiPalette.Text,
            Shadow = UiPalette.TextShadow,
        });
    }

    /// <summary>Text across the card's width, <paramref name="top"/> pixels below its top edge.</summary>
    public static UiText Text(GameObject parent, string name, string text, float size, FontWeight weight, Color color, float top, float height, float inset = 36, TextAlign align = TextAlign.Center)
    {
        return Child(parent, name).AddComponent(new UiText
        {
            Text = text,
            FontSize = size,
            Weight = weight,
            Color = color,
            Shadow = UiPalette.TextShadow,
            Align = align,
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(1, 0),
            OffsetMin = new Vector2(inset, top),
            OffsetMax = new Vector2(-inset, top + height),
        });
    }

    /// <summary>Places a text between its own left and right insets, for rows with a control on one side.</summary>
    public static UiText Inset(this UiText text, float left, float right)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.OffsetMin = new Vector2(left, text.OffsetMin.Y);
        text.OffsetMax = new Vector2(-right, text.OffsetMax.Y);
        return text;
    }

    public static UiButton Button(GameObject parent, string name, string label, Vector2 size, Vector2 offset, Action onClick, Color? face = null, Color? faceBottom = null, Action<ICanvas, Rect, Color>? icon = null)
    {
        var b = Child(parent, name).AddComponent(new UiButton
        {
            Label = label,
            Size = size,
            Position = offset,
            Color = face ?? UiPalette.Secondary,
            // A translucent face reads as a quiet button: flat, without the glossy gradient.
            GradientBottom = (face ?? UiPalette.Secondary).A < 0.5f ? null : faceBottom ?? UiPalette.SecondaryBottom,
            LabelColor = UiPalette.InkOn(face ?? UiPalette.Secondary, (face ?? UiPalette.Secondary).A < 0.5f ? null : faceBottom ?? UiPalette.SecondaryBottom),
            CornerRadius = MathF.Min(22, size.Y * 0.5f),
            LabelSize = MathF.Min(30, size.Y * 0.42f),
            Icon = icon,
            IconInset = icon is not null && label.Length == 0 ? size.Y * 0.22f : 10,
        });
        b.AddListener(onClick);
        return b;
    }

    /// <summary>A button centred <paramref name="x"/> pixels off the card's middle, its top <paramref name="top"/> below the card's top.</summary>
    public static UiButton Button(GameObject parent, string name, string label, float top, float width, float height, float x = 0, ButtonStyle style = ButtonStyle.Primary)
    {
        return Child(parent, name).AddComponent(new UiButton
        {
            Label = label,
            LabelSize = height >= 60 ? 27 : 24,
            Color = style switch { ButtonStyle.Primary => UiPalette.Primary, ButtonStyle.Secondary => UiPalette.Secondary, _ => UiPalette.Quiet },
            GradientBottom = style switch { ButtonStyle.Primary => UiPalette.PrimaryBottom, ButtonStyle.Secondary => UiPalette.SecondaryBottom, _ => null },
            LabelColor = UiPalette.Text,
            CornerRadius = MathF.Min(22, height * 0.5f),
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(width, height),
            Position = new Vector2(x, top + (height * 0.5f)),
        });
    }

    /// <summary>A round icon-only button.</summary>
    public static UiButton IconButton(GameObject parent, string name, Action<ICanvas, Rect, Color> icon, float size, Vector2 offset, Action onClick, Color? face = null, Color? faceBottom = null)
    {
        var b = Button(parent, name, "", new Vector2(size, size), offset, onClick, face, faceBottom, icon);
        b.CornerRadius = size * 0.5f;
        return b;
    }

    /// <summary>An icon drawn in a square at the left end of its rectangle, for a button that also has a
    /// centred label; <paramref name="padding"/> is a share of the icon's height, so it scales with the button.</summary>
    public static Action<ICanvas, Rect, Color> IconAtLeft(Action<ICanvas, Rect, Color> icon, float padding = 0.35f) =>
        (c, r, ink) => icon(c, new Rect(r.X + (padding * r.Height), r.Y, r.Height, r.Height), ink);

    /// <summary>A thin line across the card, between rows.</summary>
    public static UiImage Rule(GameObject parent, string name, float top, float inset = 36)
    {
        var line = Child(parent, name).AddComponent(new UiImage { Color = UiPalette.Divider });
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
        var button = Child(parent, name).AddComponent(new UiButton
        {
            Transparent = true,
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(156, 60),
            Position = new Vector2(x, top + 30),
        });
        var track = Child(button.GameObject, "Track").AddComponent(new UiImage { Color = UiPalette.Track, CornerRadius = 30 });
        track.Stretch();
        var knob = Child(button.GameObject, "Knob").AddComponent(new UiImage
        {
            Color = UiPalette.SwitchOff,
            CornerRadius = 26,
            Size = new Vector2(52, 52),
            Position = new Vector2(-48, 0),
            Outline = Color.White.WithAlpha(0.85f),
            OutlineThickness = 3,
        });
        return (button, knob);
    }

    /// <summary>A row of <paramref name="count"/> stars across <paramref name="r"/>, each a square as tall as the row.</summary>
    public static void StarRow(ICanvas canvas, Rect r, int count, Color color)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var size = r.Height;
        var gap = count > 1 ? (r.Width - (size * count)) / (count - 1) : 0;
        for (var i = 0; i < count; i++)
        {
            Icons.Star(canvas, new Rect(r.X + (i * (size + gap)), r.Y, size, size), color);
        }
    }

    /// <summary>
    /// The one loading look, for the boot and for scene changes: the game's gradient, its name and
    /// four marbles hopping one after another on real time, so it stays alive while the game clock
    /// stands still. <paramref name="marbleColors"/> are the four marbles' colours.
    /// </summary>
    public static GameObject LoadingScreen(GameObject parent, string name, IReadOnlyList<Color> marbleColors)
    {
        ArgumentNullException.ThrowIfNull(marbleColors);
        var root = Child(parent, name);
        var bg = root.AddComponent(new UiImage { Color = UiPalette.ScreenTop, GradientBottom = UiPalette.ScreenBottom, BlocksPointer = true });
        bg.Stretch();
        Text(root, "Title", "MarbleTubes", 60, new Vector2(500, 80), new Vector2(0, -90), FontWeight.Bold);
        var time = parent.Engine.Time;
        Child(root, "Marbles").AddComponent(new UiCustom
        {
            Size = new Vector2(220, 90),
            Position = new Vector2(0, 20),
            Paint = (c, r, a) => PaintMarbles(c, r, a, (float)time.RealtimeSinceStartup, marbleColors),
        });
        Text(root, "Caption", GameText.Of(parent.Engine).Get("loading"), 26, new Vector2(500, 40), new Vector2(0, 100), color: UiPalette.SoftText);
        return root;
    }

    /// <summary>Anchors an element to a point of its parent (0..1 each way, top-left origin).</summary>
    public static T At<T>(this T e, float ax, float ay)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AnchorMin = new Vector2(ax, ay);
        e.AnchorMax = new Vector2(ax, ay);
        return e;
    }

    private static void PaintMarbles(ICanvas c, Rect r, float alpha, float time, IReadOnlyList<Color> colors)
    {
        var count = colors.Count;
        var radius = r.Height * 0.2f;
        var step = r.Width / count;
        for (var i = 0; i < count; i++)
        {
            var phase = (time * 2.2f) - (i * 0.35f);
            var hop = MathF.Max(0, MathF.Sin(phase * MathF.PI));
            var centre = new Vector2(r.X + (step * (i + 0.5f)), r.Bottom - radius - (hop * r.Height * 0.5f));
            c.FillCircle(new Vector2(centre.X, r.Bottom - (radius * 0.15f)), radius * (0.9f - (hop * 0.3f)), Color.Black.WithAlpha(0.18f * alpha));
            c.FillCircleGradient(centre, radius, colors[i].Shade(0.25f).WithAlpha(alpha), colors[i].Shade(-0.25f).WithAlpha(alpha));
            c.FillCircle(centre + new Vector2(-radius * 0.32f, -radius * 0.36f), radius * 0.26f, Color.White.WithAlpha(0.55f * alpha));
        }
    }
}
