using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine;

namespace MarbleTubes.Scenes;

/// <summary>Small builders for the screens, so every scene gets the same look with little code.</summary>
public static class UiKit
{
    public static GameObject Canvas(GameEngine engine, string name, int order)
    {
        var obj = engine.CreateObject(name);
        obj.AddComponent(new UiCanvas { SortingOrder = order, UseSafeArea = true });
        return obj;
    }

    public static GameObject Child(GameObject parent, string name) => new(parent.Engine, name, parent.Transform);

    /// <summary>A full-screen panel root with a dimmed backdrop that keeps taps from reaching what is under it.</summary>
    public static GameObject ModalRoot(GameObject parent, string name, bool dim = true)
    {
        var obj = Child(parent, name);
        var backdrop = obj.AddComponent(new UiImage { Color = dim ? UiPalette.Backdrop : Color.Clear, BlocksPointer = true });
        backdrop.Stretch();
        return obj;
    }

    /// <summary>A rounded card centred at <paramref name="offset"/> from the parent's centre.</summary>
    public static UiImage Card(GameObject parent, string name, Vector2 size, Vector2 offset = default)
    {
        var obj = Child(parent, name);
        return obj.AddComponent(new UiImage
        {
            Size = size,
            Position = offset,
            Color = UiPalette.Card,
            CornerRadius = 28,
            Outline = UiPalette.CardRim,
            OutlineThickness = 3,
            BlocksPointer = true,
        });
    }

    public static UiText Text(GameObject parent, string name, string text, float size, Vector2 boxSize, Vector2 offset, FontWeight weight = FontWeight.Regular, Color? color = null)
    {
        var obj = Child(parent, name);
        return obj.AddComponent(new UiText
        {
            Text = text,
            FontSize = size,
            Weight = weight,
            Size = boxSize,
            Position = offset,
            Color = color ?? UiPalette.Text,
            Shadow = Palette.TextShadow,
        });
    }

    public static UiButton Button(GameObject parent, string name, string label, Vector2 size, Vector2 offset, Action onClick, Color? face = null, Color? faceBottom = null, Action<ICanvas, Rect, Color>? icon = null)
    {
        var obj = Child(parent, name);
        var b = obj.AddComponent(new UiButton
        {
            Label = label,
            Size = size,
            Position = offset,
            Color = face ?? UiPalette.Secondary,
            // A translucent face reads as a quiet button: flat, without the glossy gradient.
            GradientBottom = (face ?? UiPalette.Secondary).A < 0.5f ? null : faceBottom ?? UiPalette.SecondaryBottom,
            CornerRadius = MathF.Min(22, size.Y * 0.5f),
            LabelSize = MathF.Min(30, size.Y * 0.42f),
            Icon = icon,
            IconInset = icon is not null && label.Length == 0 ? size.Y * 0.22f : 10,
        });
        b.AddListener(onClick);
        return b;
    }

    /// <summary>A round icon-only button.</summary>
    public static UiButton IconButton(GameObject parent, string name, Action<ICanvas, Rect, Color> icon, float size, Vector2 offset, Action onClick, Color? face = null, Color? faceBottom = null)
    {
        var b = Button(parent, name, "", new Vector2(size, size), offset, onClick, face, faceBottom, icon);
        b.CornerRadius = size * 0.5f;
        return b;
    }

    /// <summary>Anchors an element to a point of its parent (0..1 each way, top-left origin).</summary>
    public static T At<T>(this T e, float ax, float ay)
        where T : UiElement
    {
        e.AnchorMin = new Vector2(ax, ay);
        e.AnchorMax = new Vector2(ax, ay);
        return e;
    }
}
