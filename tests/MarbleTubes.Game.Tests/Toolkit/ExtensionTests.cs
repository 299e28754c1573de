/*
 * Pins down the arithmetic of the small number, vector and random helpers, above all at their
 * edges: negative values, ranges given backwards, segments of no length and factors beyond one.
 * Each test calls the extension methods directly, without an engine.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Tests.Toolkit;

public sealed class ExtensionTests
{
    /// <summary>
    /// The value loses its last digits: 1234 with 2 becomes 12 hundreds, 1200. Negative values move
    /// toward zero as well, so -1234 gives -1200 and not -1300.
    /// </summary>
    [Theory]
    [InlineData(1234, 2, 1200)]
    [InlineData(-1234, 2, -1200)]
    [InlineData(1234, 1, 1230)]
    [InlineData(999, 3, 0)]
    [InlineData(5, 0, 5)]
    [InlineData(1234, -1, 0)]
    [InlineData(int.MaxValue, 12, 0)] // a power of ten past the int range must not wrap
    public void FloorTo_drops_digits_toward_zero(int value, int digit, int expected) => Assert.Equal(expected, value.FloorTo(digit));

    /// <summary>Segment from the origin to (10, 0).</summary>
    [Theory]
    [InlineData(10f, 0f, 5f, 3f, 5f, 0f, 3f, false)] // over the segment
    [InlineData(10f, 0f, -3f, 4f, 0f, 0f, 5f, true)] // behind the origin
    [InlineData(10f, 0f, 13f, 4f, 10f, 0f, 5f, true)] // past the far end
    [InlineData(0f, 0f, 3f, 4f, 0f, 0f, 5f, true)] // a segment of no length is its origin
    public void The_nearest_point_of_a_segment(float vx, float vy, float px, float py, float nx, float ny, float distance, bool end)
    {
        // For the point (-3, 4) the foot of the perpendicular lies before the origin, so the
        // origin is the nearest point, at distance √(9 + 16) = 5, and atEnd is set.
        var nearest = new Vector2(vx, vy).GetNearestPointToVector(new Vector2(px, py), out var d, out var atEnd);
        Assert.Equal(nx, nearest.X, 4);
        Assert.Equal(ny, nearest.Y, 4);
        Assert.Equal(distance, d, 4);
        Assert.Equal(end, atEnd);
    }

    [Fact]
    public void Random_picks_stay_in_their_ranges_and_reach_every_value()
    {
        var random = new GameRandom(7);
        // The range is given backwards on purpose. The smaller end, 3, can be drawn; the larger,
        // 6, cannot.
        var ints = Enumerable.Range(0, 500).Select(_ => new Vector2Int(6, 3).RandomWithIn(random)).ToHashSet();
        Assert.Equal([3, 4, 5], ints.Order());

        Assert.All(Enumerable.Range(0, 500), _ => Assert.InRange(new Vector2(2f, -1f).RandomWithIn(random), -1f, 2f));

        string[] items = ["a", "b", "c"];
        var picks = Enumerable.Range(0, 200).Select(_ => (Item: items.GetRandom(out var i, random), Index: i)).ToList();
        // The index handed out must belong to the item returned, not to a second draw.
        Assert.All(picks, p => Assert.Equal(items[p.Index], p.Item));
        Assert.Equal(3, picks.Select(p => p.Item).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => Array.Empty<int>().GetRandom(random));
    }

    [Fact]
    public void Ranges_clamp_and_interpolate()
    {
        Assert.Equal(2f, new Vector2(2, 5).Clamp(-1));
        Assert.Equal(5f, new Vector2(2, 5).Clamp(9));
        Assert.Equal(3.5f, new Vector2(2, 5).Clamp(3.5f));
        Assert.Equal(7.5f, new Vector2Int(5, 10).Lerb(0.5f));
        // The factor is held at 1, so 3 gives the far end, 10, and not 5 + 3 × 5 = 20.
        Assert.Equal(10f, new Vector2Int(5, 10).Lerb(3f));
        // The vector's Y goes to Z and the argument fills the middle: (1, 2) with 7 becomes (1, 7,
        // 2).
        Assert.Equal(new Vector3(1, 7, 2), new Vector2(1, 2).ToXZtoXYZ(7));
    }
}
