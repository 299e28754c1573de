using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Art;

/// <summary>
/// The look of the game in one place. The sixteen ball colours (ids 0 to 15, as the level files use
/// them, from <see cref="BallColours"/>) stay at least 20 apart in CIEDE2000 for normal vision and 10
/// apart for players without red or green cones, and at least 20 from both ends of the background, so
/// no two marbles of a Hard board can be mistaken for each other; smaller boards take the colours
/// furthest apart. <see cref="ColourScience"/> has the measure.
/// </summary>
public static class Palette
{
    /// <summary>Ball colours by id; the list and the order boards take them in live with the level rules.</summary>
    public static readonly Color[] Balls = BallColours.Hex.Select(Color.FromHex).ToArray();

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
