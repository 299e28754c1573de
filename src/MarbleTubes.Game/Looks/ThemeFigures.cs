using System.Globalization;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The figures every theme's marbles are held to, the same the shipped colours keep: boards take
/// the first k colours of <see cref="BallColours.Order"/>, so the closest two of those first k must
/// stay apart for every eye (CIEDE2000, and for players without red or green cones), and every
/// marble must stand out from both ends of the background.
/// </summary>
public static class ThemeFigures
{
    /// <summary>The least difference of the first k colours for normal vision and red-green deficiency.</summary>
    public static (double Normal, double RedGreen) Required(int k) => k <= 5 ? (35, 20) : k <= 9 ? (25, 12) : (20, 10);

    /// <summary>How far every marble stays from the background's two ends.</summary>
    public const double FromBackground = 20;

    /// <summary>Every figure the theme misses, in words; empty when it meets them all.</summary>
    public static IReadOnlyList<string> Problems(Theme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var problems = new List<string>();
        var order = BallColours.Order;
        for (var k = 2; k <= order.Count; k++)
        {
            var (normal, redGreen) = Required(k);
            var newest = theme.BallColours[order[k - 1]];
            for (var j = 0; j < k - 1; j++)
            {
                var other = theme.BallColours[order[j]];
                var n = ColourDistance.Difference(newest, other);
                var rg = ColourDistance.RedGreenDifference(newest, other);
                if (n < normal || rg < redGreen)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"balls {order[j]} and {order[k - 1]} are {n:F1} apart ({rg:F1} without red or green cones); boards of {k} colours need {normal} and {redGreen}"));
                }
            }
        }

        for (var id = 0; id < theme.BallColours.Count; id++)
        {
            var c = theme.BallColours[id];
            var d = Math.Min(ColourDistance.Difference(c, theme.BackgroundTop), ColourDistance.Difference(c, theme.BackgroundBottom));
            if (d < FromBackground)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"ball {id} is {d:F1} from the background; {FromBackground} is needed"));
            }
        }

        return problems;
    }
}
