using System.Numerics;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>A window given a new shape in the middle of a level, read through the dump.</summary>
public sealed class BoardResizeTests
{
    [Theory]
    [InlineData("540x960", 900, 600, "Normal:1")]
    [InlineData("900x600", 540, 960, "Hard:300")]
    [InlineData("540x960", 1920, 1080, "Hard:300")]
    [InlineData("1600x900", 1080, 1920, "Easy:1")]
    public void The_board_is_laid_out_afresh_and_a_lifted_ball_stays_lifted_over_its_tube(string opened, int width, int height, string level)
    {
        using var game = new TestGame(args: ["--size", opened, "--level", level]);
        game.Frames(2);
        var before = game.Dump();
        var tubes = before["level"]!["tubes"]!.AsArray();
        var lifted = Enumerable.Range(0, tubes.Count).Last(i => tubes[i]!["ids"]!.AsArray().Count > 0);
        game.TapTube(lifted);
        game.Frames(40);
        var hover = Within(game.Dump(), lifted);

        game.Backend.Resize(width, height);
        game.Frames(1);
        var after = game.Dump();
        Assert.Equal($"[{width},{height}]", after["viewport"]!.ToJsonString());
        var viewport = new Rect(0, 0, width, height);
        var rects = LayoutChecks.Tubes(after);
        var buttons = after["buttons"]!.AsArray().Select(b => ((string)b!["name"]!, LayoutChecks.RectOf(b["rect"]!))).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            Assert.True(LayoutChecks.Inside(rects[i], viewport), $"tube {i} {rects[i]} leaves the {width}x{height} window");
            for (var j = i + 1; j < rects.Count; j++)
            {
                Assert.False(LayoutChecks.Overlap(rects[i], rects[j]), $"tubes {i} and {j} overlap");
            }

            foreach (var (name, r) in buttons)
            {
                Assert.False(LayoutChecks.Overlap(rects[i], r), $"tube {i} overlaps {name}");
            }
        }

        Assert.NotEqual(before["level"]!["tubes"]![0]!["rect"]!.ToJsonString(), after["level"]!["tubes"]![0]!["rect"]!.ToJsonString());

        // Still up, at the same place over its own tube, reaching no other.
        Assert.Equal(lifted, (int)after["level"]!["pending"]!);
        var moved = Within(after, lifted);
        Assert.True(Vector2.Distance(hover, moved) < 0.02f, $"the lifted ball sat at {hover} of its tube's hit area and at {moved} after the resize");
        var centre = LayoutChecks.LastBall(after, lifted);
        var radius = (float)after["ballRadius"]!;
        for (var j = 0; j < rects.Count; j++)
        {
            Assert.True(j == lifted || !LayoutChecks.CircleMeets(centre, radius, rects[j]), $"the lifted ball reaches tube {j}");
        }

        // The new layout is the one taps go by: the floating ball, where it is now, lowers it.
        game.Tap(centre);
        game.Frames(40);
        Assert.Equal(-1, (int)game.Dump()["level"]!["pending"]!);
    }

    /// <summary>Where the tube's top ball is within its hit area, as fractions of its width and height.</summary>
    private static Vector2 Within(JsonObject dump, int tube)
    {
        var r = LayoutChecks.Tubes(dump)[tube];
        var ball = LayoutChecks.LastBall(dump, tube);
        return new Vector2((ball.X - r.X) / r.Width, (ball.Y - r.Y) / r.Height);
    }
}
