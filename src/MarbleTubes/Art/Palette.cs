using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Art;

/// <summary>
/// The look of the game in one place. The sixteen ball colours (ids 0 to 15, as the level files use
/// them) and the background come from the theme in use (<see cref="ThemeBook"/>): every shipped
/// theme keeps its marbles at least 20 apart in CIEDE2000 for normal vision and 10 apart for players
/// without red or green cones, more among the first colours of the order boards take, and at least
/// 20 from both ends of its background (<see cref="ThemeFigures"/>).
/// </summary>
public static class Palette
{
    /// <summary>Ball colours by id in the theme in use; read as drawn, so a new theme shows at once.</summary>
    public static Color[] Balls => ThemeBook.InUse.Balls;

    public static Color BackgroundTop => ThemeBook.InUse.Top;
    public static Color BackgroundBottom => ThemeBook.InUse.Bottom;

    /// <summary>The background's gradient as drawn now, top first.</summary>
    public static Color[] Background => [BackgroundTop, BackgroundBottom];

    /// <summary>The four marbles of the loading screen, in today's glass colours whatever the theme.</summary>
    public static readonly Color[] LoadingMarbles = [.. new[] { 0, 3, 2, 1 }.Select(i => ThemeBook.BuiltIn.Balls[i])];

    public static readonly Color Letterbox = Color.FromHex("#101126");
    public static readonly Color Text = UiPalette.Text;
    public static readonly Color TextShadow = UiPalette.TextShadow;
}
