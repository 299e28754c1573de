using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Automation;

/// <summary>
/// What a button's label looks like as drawn: its ink, the opaque fill right under the middle of the
/// label (the face with everything behind it laid under, down to the background), and its size in
/// pixels, so the dump can be held to a contrast figure. A button whose words are a text of its own
/// (a mode's name, a level's number) is measured by that text and the fill it is drawn on.
/// </summary>
internal readonly record struct ButtonLooks(Color Label, Color Fill, float FontSize)
{
    public static ButtonLooks Of(GameEngine engine, UiButton b)
    {
        var alpha = b.EffectiveAlpha * (b.Interactable ? 1f : 0.45f);
        var r = b.ScreenRect;
        var y = r.Center.Y;
        var under = Behind(engine, b.Transform.Parent, y);
        var fill = b.Transparent ? under : UiPalette.Over(Face(b, y, r) with { A = Face(b, y, r).A * alpha }, under);
        if (b.Label.Length == 0 && Words(b, r) is { } words)
        {
            if (b.GameObject.Transform.Find("Fill")?.GameObject.GetComponent<UiImage>() is { IsActiveAndEnabled: true } image)
            {
                fill = UiPalette.Over(ImageFace(image, y) with { A = image.Color.A * image.EffectiveAlpha }, fill);
            }

            return new ButtonLooks(UiPalette.Over(words.Color with { A = words.Color.A * words.EffectiveAlpha }, fill), fill, words.DrawnFontSize > 0 ? words.DrawnFontSize : words.FontSize * words.Scale);
        }

        var ink = b.LabelColor;
        return new ButtonLooks(UiPalette.Over(ink with { A = ink.A * alpha }, fill), fill, b.DrawnLabelFontSize > 0 ? b.DrawnLabelFontSize : b.LabelSize * b.Scale);
    }

    /// <summary>
    /// The words' extent as last drawn, in pixels: the label's, or for a label-less button the box
    /// round every text on its face (a mode's name over its detail). Zero for an icon alone.
    /// </summary>
    public static Vector2 LabelExtent(UiButton b)
    {
        if (b.Label.Length > 0)
        {
            return b.DrawnLabelSize;
        }

        var face = b.ScreenRect;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var child in b.Transform.Children)
        {
            if (child.GameObject.GetComponent<UiText>() is { IsActiveAndEnabled: true } text && text.Text.Length > 0 && face.Contains(text.ScreenRect.Center))
            {
                var c = text.ScreenRect.Center;
                var half = text.DrawnSize * 0.5f;
                left = MathF.Min(left, c.X - half.X);
                right = MathF.Max(right, c.X + half.X);
                top = MathF.Min(top, c.Y - half.Y);
                bottom = MathF.Max(bottom, c.Y + half.Y);
            }
        }

        return right < left ? Vector2.Zero : new Vector2(right - left, bottom - top);
    }

    /// <summary>The first text shown on a label-less button's face, if any (a caption under it is not on the face).</summary>
    private static UiText? Words(UiButton b, Rect face)
    {
        foreach (var child in b.Transform.Children)
        {
            if (child.GameObject.GetComponent<UiText>() is { IsActiveAndEnabled: true } text && text.Text.Length > 0 && face.Contains(text.ScreenRect.Center))
            {
                return text;
            }
        }

        return null;
    }

    // The button's own face where a row of pixels crosses it, as its Draw paints it (the glossy band
    // included); a disabled face is drawn grey.
    private static Color Face(UiButton b, float y, Rect r)
    {
        var top = b.Interactable ? b.Color : Grey(b.Color);
        if (b.GradientBottom is not { } bottom)
        {
            return top;
        }

        var t = r.Height > 0 ? Math.Clamp((y - r.Y) / r.Height, 0, 1) : 0.5f;
        var face = Color.Lerp(top, b.Interactable ? bottom : Grey(bottom), t);
        var k = b.Scale;
        var band = new Rect(r.X + (8 * k), r.Y + (5 * k), r.Width - (16 * k), r.Height * 0.3f);
        return y >= band.Y && y <= band.Bottom ? UiPalette.Over(Color.White.WithAlpha(0.14f), face with { A = 1 }) with { A = face.A } : face;
    }

    private static Color ImageFace(UiImage image, float y)
    {
        if (image.GradientBottom is not { } bottom)
        {
            return image.Color;
        }

        var r = image.ScreenRect;
        return Color.Lerp(image.Color, bottom, r.Height > 0 ? Math.Clamp((y - r.Y) / r.Height, 0, 1) : 0.5f);
    }

    /// <summary>What lies under a row of the screen inside <paramref name="parent"/>: the background's gradient, with every filled ancestor laid over it.</summary>
    private static Color Behind(GameEngine engine, Transform? parent, float y)
    {
        var chain = new List<Transform>();
        for (var t = parent; t is not null; t = t.Parent)
        {
            chain.Add(t);
        }

        var height = MathF.Max(1, engine.Screen.Height);
        var bg = Palette.Background;
        var colour = Color.Lerp(bg[0], bg[^1], Math.Clamp(y / height, 0, 1)) with { A = 1 };
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i].GameObject;
            if (o.GetComponent<UiButton>() is { IsActiveAndEnabled: true, Transparent: false } button)
            {
                var face = Face(button, y, button.ScreenRect);
                colour = UiPalette.Over(face with { A = face.A * button.EffectiveAlpha }, colour);
            }
            else if (o.GetComponent<UiImage>() is { IsActiveAndEnabled: true } image && image.Color.A > 0)
            {
                var face = ImageFace(image, y);
                colour = UiPalette.Over(face with { A = image.Color.A * image.EffectiveAlpha }, colour);
            }
        }

        return colour;
    }

    private static Color Grey(Color c)
    {
        var l = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
        return new Color(l, l, l, c.A);
    }
}
