using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Art;

/// <summary>
/// The look of the game in one place. The sixteen ball colours (ids 0 to 15, as the level files use
/// them) stay at least 20 apart in CIEDE2000 for normal vision and 10 apart for players without red or
/// green cones, and at least 20 from both ends of the background, so no two marbles of a Hard board
/// can be mistaken for each other; <see cref="ColourScience"/> has the measure.
/// </summary>
public static class Palette
{
    public static readonly Color[] Balls =
    [
        Color.FromHex("#FF2329"), // red
        Color.FromHex("#1D8C1F"), // green
        Color.FromHex("#F9FF32"), // yellow
        Color.FromHex("#4FC2FF"), // sky blue
        Color.FromHex("#8C2E00"), // rust
        Color.FromHex("#CC24FF"), // violet
        Color.FromHex("#70FFFA"), // aqua
        Color.FromHex("#8C2265"), // plum
        Color.FromHex("#60E679"), // spring green
        Color.FromHex("#FFAEC7"), // pink
        Color.FromHex("#077993"), // teal
        Color.FromHex("#8B90BD"), // slate
        Color.FromHex("#857664"), // taupe
        Color.FromHex("#FFE7CA"), // cream
        Color.FromHex("#87A699"), // sage
        Color.FromHex("#005742"), // forest
    ];

    public static readonly Color BackgroundTop = UiPalette.ScreenTop;
    public static readonly Color BackgroundBottom = UiPalette.ScreenBottom;

    /// <summary>The high-contrast background: nearly black, so every marble stands out from it.</summary>
    public static readonly Color HighContrastTop = Color.FromHex("#101228");
    public static readonly Color HighContrastBottom = Color.FromHex("#06070F");

    /// <summary>The background's gradient as drawn now, top first.</summary>
    public static Color[] Background => HighContrast.Enabled ? [HighContrastTop, HighContrastBottom] : [BackgroundTop, BackgroundBottom];
    /// <summary>The four marbles of the loading screen.</summary>
    public static readonly Color[] LoadingMarbles = [Balls[0], Balls[3], Balls[2], Balls[1]];

    public static readonly Color Letterbox = Color.FromHex("#101126");
    public static readonly Color Text = UiPalette.Text;
    public static readonly Color TextShadow = UiPalette.TextShadow;
}
