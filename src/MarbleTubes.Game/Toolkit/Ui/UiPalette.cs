using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>
/// The colours of every screen, panel, dialog and menu, chosen to sit on the game's indigo
/// background: a dimmed backdrop, an indigo rounded card with a light rim, light text, green primary,
/// blue secondary and translucent quiet buttons, pill switches. Every label keeps at least 4.5:1
/// against the fill it sits on: the button fills are deep enough for the light text, and the one
/// bright fill (the orange accent) takes the dark ink instead (<see cref="InkOn"/>).
/// </summary>
public static class UiPalette
{
    public static readonly Color Backdrop = Color.FromHex("#0B0C22").WithAlpha(0.62f);
    public static readonly Color Card = Color.FromHex("#2F3378");
    public static readonly Color CardBottom = Color.FromHex("#242862");
    public static readonly Color CardRim = Color.FromHex("#8C93FF").WithAlpha(0.55f);
    public static readonly Color Primary = Color.FromHex("#1C9253");
    public static readonly Color PrimaryBottom = Color.FromHex("#0F6A38");
    public static readonly Color Secondary = Color.FromHex("#5B6CFF");
    public static readonly Color SecondaryBottom = Color.FromHex("#3F4FD8");
    public static readonly Color Accent = Color.FromHex("#FFB347");
    public static readonly Color AccentBottom = Color.FromHex("#F28C28");
    public static readonly Color Danger = Color.FromHex("#D8404F");
    public static readonly Color Quiet = Color.White.WithAlpha(0.14f);
    public static readonly Color Text = Color.FromHex("#F4F5FF");

    /// <summary>The label on a bright fill, where the light text would wash out: the background's deepest indigo.</summary>
    public static readonly Color DarkInk = Color.FromHex("#1C1E45");
    public static readonly Color SoftText = Color.FromHex("#C9CCF5");
    public static readonly Color TextShadow = Color.FromHex("#0B0C22").WithAlpha(0.6f);
    public static readonly Color Gold = Color.FromHex("#FFD966");
    public static readonly Color TileOpen = Color.FromHex("#5B6CFF");
    public static readonly Color TileDone = Color.FromHex("#34C77B");
    public static readonly Color Track = Color.FromHex("#1E2156");
    public static readonly Color SwitchOn = Color.FromHex("#34C77B");
    public static readonly Color SwitchOff = Color.FromHex("#8A8FC2");
    public static readonly Color Divider = Color.White.WithAlpha(0.12f);
    public static readonly Color ToastFill = Color.FromHex("#14163A").WithAlpha(0.92f);
    public static readonly Color ToastRim = Color.White.WithAlpha(0.16f);

    /// <summary>The loading screen's gradient, the same as the game's background.</summary>
    public static readonly Color ScreenTop = Color.FromHex("#4A4E9C");
    public static readonly Color ScreenBottom = Color.FromHex("#1C1E45");

    /// <summary>The label colour for a face running from <paramref name="top"/> to <paramref name="bottom"/>:
    /// the light text, unless the dark ink stands out more against the middle of the face, where the label sits.</summary>
    public static Color InkOn(Color top, Color? bottom = null)
    {
        var face = Color.Lerp(top, bottom ?? top, 0.5f);
        return face.A < 0.5f || Contrast(Text, face) >= Contrast(DarkInk, face) ? Text : DarkInk;
    }

    /// <summary>The contrast ratio of two opaque colours, 1 to 21, by their relative luminance (WCAG).</summary>
    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of an sRGB colour (WCAG), 0 for black to 1 for white.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    /// <summary><paramref name="top"/> laid over the opaque <paramref name="under"/> by its alpha.</summary>
    public static Color Over(Color top, Color under) => Color.Lerp(under, top with { A = 1 }, top.A) with { A = 1 };
}
