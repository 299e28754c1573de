/*
 * Pins down where BoardLayout places tubes and how wide a view it asks for. Up to six tubes share
 * one row, and the width is the tube count in spacings but at least four. From seven on there are
 * two rows, the upper taking the odd tube, and the width is the upper row plus one: 7 tubes give
 * rows of 4 and 3 and a width of 5.
 */
using System.Numerics;

namespace MarbleTubes.Tests.Game;

public sealed class BoardLayoutTests
{
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(3, 4, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(6, 6, 0)]
    [InlineData(7, 5, 4)]
    [InlineData(8, 5, 4)]
    [InlineData(9, 6, 5)]
    [InlineData(10, 6, 5)]
    [InlineData(11, 7, 6)]
    [InlineData(12, 7, 6)]
    public void Widths_and_rows_follow_the_tube_count(int count, float widthInSpacings, int topRow)
    {
        const float minX = 1.5f;
        var points = BoardLayout.Positions(count, minX, Vector2.Zero, 1080, 1920, out var width).ToList();
        Assert.Equal(widthInSpacings * minX, width, 4);
        Assert.Equal(count, points.Count);
        // Heights are rounded so float noise cannot split a row. Groups keep the order of first
        // appearance, so rows[0] holds the first tubes in board order.
        var rows = points.GroupBy(p => MathF.Round(p.Y, 3)).ToList();
        Assert.Equal(topRow == 0 ? Math.Min(count, 1) : 2, rows.Count);
        if (topRow > 0)
        {
            Assert.Equal(topRow, rows[0].Count());
            Assert.True(rows[0].Key > rows[1].Key, "the top row comes first in board order");
        }

        foreach (var row in rows)
        {
            Assert.Equal(0f, row.Average(p => p.X), 4); // every row is centred
        }
    }

    [Fact]
    public void Three_tubes_sit_in_one_row_one_unit_below_the_controller()
    {
        var points = BoardLayout.Positions(3, 1.5f, Vector2.Zero, 1080, 1920, out var width).ToList();
        Assert.Equal([new Vector2(-1.5f, -1), new Vector2(0, -1), new Vector2(1.5f, -1)], points);
        // Three tubes still get the minimum of four spacings: 4 × 1.5 = 6.
        Assert.Equal(6.0f, width);
        Assert.Equal(5.333f, width * 0.5f * 1920 / 1080, 3);
    }

    [Fact]
    public void Seven_tubes_make_rows_of_four_and_three()
    {
        var points = BoardLayout.Positions(7, 1f, Vector2.Zero, 1080, 1920, out var width).ToList();
        Assert.Equal(5f, width);
        float[] topX = [-1.5f, -0.5f, 0.5f, 1.5f];
        float[] bottomX = [-1f, 0f, 1f];
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(topX[i], points[i].X, 4);
            // The rows lie evenly about y = -1, each a third of the 4.444 checked below away from
            // it: -1 + 1.481 = 0.481 and -1 - 1.481 = -2.481.
            Assert.Equal(0.481f, points[i].Y, 3);
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(bottomX[i], points[4 + i].X, 4);
            Assert.Equal(-2.481f, points[4 + i].Y, 3);
        }

        Assert.Equal(4.444f, width * 0.5f * 1920 / 1080, 3);
    }
}
