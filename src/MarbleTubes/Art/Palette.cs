using MarbleTubes.Engine;

namespace MarbleTubes.Art;

/// <summary>
/// The look of the game in one place. Ball colours are chosen to stay apart for most colour-blind
/// players too (hue and lightness both differ); the level files may use ids 0 to 15.
/// </summary>
public static class Palette
{
    public static readonly Color[] Balls =
    [
        Color.FromHex("#E6194B"), // red
        Color.FromHex("#3CB44B"), // green
        Color.FromHex("#FFE119"), // yellow
        Color.FromHex("#4363D8"), // blue
        Color.FromHex("#F58231"), // orange
        Color.FromHex("#9B30D0"), // purple
        Color.FromHex("#42D4F4"), // cyan
        Color.FromHex("#F032E6"), // magenta
        Color.FromHex("#BFEF45"), // lime
        Color.FromHex("#FABED4"), // pink
        Color.FromHex("#469990"), // teal
        Color.FromHex("#DCBEFF"), // lavender
        Color.FromHex("#9A6324"), // brown
        Color.FromHex("#FFFAC8"), // cream
        Color.FromHex("#A9A9A9"), // grey
        Color.FromHex("#AAFFC3"), // mint
    ];

    public static readonly Color BackgroundTop = UiPalette.ScreenTop;
    public static readonly Color BackgroundBottom = UiPalette.ScreenBottom;
    /// <summary>The four marbles of the loading screen.</summary>
    public static readonly Color[] LoadingMarbles = [Balls[0], Balls[3], Balls[2], Balls[1]];

    public static readonly Color Letterbox = Color.FromHex("#101126");
    public static readonly Color Text = UiPalette.Text;
    public static readonly Color TextShadow = UiPalette.TextShadow;
}
