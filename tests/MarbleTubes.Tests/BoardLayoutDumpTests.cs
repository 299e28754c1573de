using System.Numerics;
using System.Text.Json.Nodes;
using MarbleTubes.Art;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Scenes;

namespace MarbleTubes.Tests;

/// <summary>
/// The board at every window shape the game supports, read through the dump: tubes never overlap each
/// other or a button, stay inside the window, and a lifted ball never reaches into another tube; in a
/// landscape window the game bar stands beside the board.
/// </summary>
public sealed class BoardLayoutDumpTests
{
    public static TheoryData<string, string> SizesAndLevels()
    {
        var data = new TheoryData<string, string>();
        foreach (var size in new[] { "540x960", "1080x1920", "2160x3840", "900x600", "1600x900", "1920x1080" })
        {
            foreach (var level in new[] { "Easy:1", "Normal:1", "Hard:1000" })
            {
                data.Add(size, level);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndLevels))]
    public void Tubes_fit_the_window_and_a_lifted_ball_stays_over_its_own_tube(string size, string level)
    {
        using var game = new TestGame(args: ["--size", size, "--level", level]);

        // The banner arrives a few seconds in and moves the game bar up: the board must already be clear of both.
        var dump = game.Dump();
        for (var waited = 0; waited < 600 && !HasBanner(dump); waited += 30)
        {
            game.Frames(30);
            dump = game.Dump();
        }

        Assert.Equal(size, $"{LayoutChecks.Viewport(dump).Width}x{LayoutChecks.Viewport(dump).Height}");
        var tubes = dump["level"]!["tubes"]!.AsArray();
        var rects = LayoutChecks.Tubes(dump);
        LayoutChecks.BoardFits(dump, $"{level} at {size}");

        // The keyboard cursor's ring reaches past a tube's hit area: on the outer tubes it must still
        // clear the window's edge and every button.
        var reach = (TubeSprites.CursorReach - TubeSprites.HitMargin) * (float)dump["ballRadius"]! / GameContent.DrawnBallRadius;
        var ringed = rects.Select(r => new Rect(r.X - reach, r.Y, r.Width + (2 * reach), r.Height)).ToList();
        var viewport = LayoutChecks.Viewport(dump);
        for (var i = 0; i < ringed.Count; i++)
        {
            Assert.True(ringed[i].X >= 1 && ringed[i].Right <= viewport.Right - 1, $"the cursor ring of tube {i} {ringed[i]} touches the window's edge at {size}");
            Assert.DoesNotContain(LayoutChecks.Buttons(dump), b => LayoutChecks.Overlap(ringed[i], b.Rect));
        }

        // Landscape: the game bar is a column beside the board, not a strip over it.
        if (LayoutChecks.Viewport(dump).Width > LayoutChecks.Viewport(dump).Height)
        {
            var boardLeft = rects.Min(r => r.X);
            foreach (var name in new[] { "PauseButton", "UndoButton", "RestartButton", "HintButton", "ExtraTubeButton", "SkipButton" })
            {
                Assert.True(LayoutChecks.Button(dump, name).Right <= boardLeft, $"{name} is not beside the board at {size}");
            }
        }

        // The first and the last tube with balls: the top row's ball over nothing, the bottom row's
        // ball right under the top row.
        var full = Enumerable.Range(0, tubes.Count).Where(i => tubes[i]!["ids"]!.AsArray().Count > 0).ToList();
        foreach (var lifted in new[] { full[0], full[^1] })
        {
            game.TapTube(lifted);
            game.Frames(40);
            var after = game.Dump();
            Assert.Equal(lifted, (int)after["level"]!["pending"]!);
            var radius = (float)after["ballRadius"]!;
            var ball = after["level"]!["tubes"]![lifted]!["ballScreen"]!.AsArray().Last()!.AsArray();
            var centre = new Vector2((float)ball[0]!, (float)ball[1]!);
            for (var j = 0; j < rects.Count; j++)
            {
                if (j != lifted)
                {
                    Assert.False(LayoutChecks.CircleMeets(centre, radius, rects[j]), $"the ball lifted from tube {lifted} reaches tube {j} at {size}");
                }
            }

            // Tapping the floating ball is a tap on its own tube: it goes back down.
            game.Tap(centre);
            game.Frames(40);
            Assert.Equal(-1, (int)game.Dump()["level"]!["pending"]!);
        }
    }

    [Fact]
    public void The_busiest_hard_board_draws_marbles_at_least_40_pixels_across_on_the_smallest_window()
    {
        using var game = new TestGame(args: ["--size", "540x960", "--level", "Hard:1000"]);
        game.Frames(2);
        var dump = game.Dump();
        Assert.Equal(16, dump["level"]!["tubes"]!.AsArray().Count);
        Assert.True((double)dump["ballRadius"]! >= 20, $"ballRadius {dump["ballRadius"]}");
    }

    private static bool HasBanner(JsonObject dump) => dump["buttons"]!.AsArray().Any(b => (string?)b!["name"] == "AdBannerButton");
}
