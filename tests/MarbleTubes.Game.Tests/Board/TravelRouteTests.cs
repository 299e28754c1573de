using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Board;

namespace MarbleTubes.Game.Tests.Board;

public sealed class TravelRouteTests
{
    // Two rows of three tubes, 1.2 wide and 4.45 tall, 1.7 apart; the lifted points sit 5 above each foot.
    private static readonly Rect[] Glass =
    [
        new(-2.3f, 3, 1.2f, 4.45f), new(-0.6f, 3, 1.2f, 4.45f), new(1.1f, 3, 1.2f, 4.45f),
        new(-2.3f, -5, 1.2f, 4.45f), new(-0.6f, -5, 1.2f, 4.45f), new(1.1f, -5, 1.2f, 4.45f),
    ];

    private static Vector2 Lifted(int tube) => new(Glass[tube].X + 0.6f, Glass[tube].Y + 5);

    [Theory]
    [InlineData(0, 2, false)] // along the top row, above the glass
    [InlineData(3, 5, false)] // along the bottom row, between the rows
    [InlineData(3, 1, true)] // up into the top row
    [InlineData(1, 5, true)] // down from it
    public void A_leg_that_would_cut_a_row_goes_round_its_end_and_the_new_legs_are_clear(int from, int to, bool detour)
    {
        var others = Glass.Where((_, i) => i != from && i != to).ToList();
        var via = TravelRoute.Via(Lifted(from), Lifted(to), 0.5f, others);
        Assert.Equal(detour, via.Length > 0);

        Vector2[] path = [Lifted(from), .. via, Lifted(to)];
        for (var i = 0; i + 1 < path.Length; i++)
        {
            foreach (var g in others)
            {
                Assert.False(TravelRoute.Crosses(path[i], path[i + 1], new Rect(g.X - 0.45f, g.Y - 0.45f, g.Width + 0.9f, g.Height + 0.9f)), $"leg {i} cuts the glass at {g}");
            }
        }
    }
}
