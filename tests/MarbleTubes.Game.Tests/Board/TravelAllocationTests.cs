using System.Numerics;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>
/// A board full of travelling balls makes no garbage: a frame in travel allocates nothing once the
/// game has settled, so the collector never interrupts the animation.
/// </summary>
[Collection(MeasuredAloneCollection.Name)]
public sealed class TravelAllocationTests
{
    [Fact]
    public void Frames_with_every_ball_of_a_large_board_travelling_allocate_nothing()
    {
        using var game = new TestGame(args: ["--level", "Hard:1"]);
        var legs = new List<(Ball Ball, Vector2[] Path)>();
        foreach (var h in game.Level.Holders)
        {
            for (var i = 0; i < h.Balls.Count; i++)
            {
                legs.Add((h.Balls[i], [h.PendingPoint + new Vector2(0, 0.1f), h.GetBallPosition(i)]));
            }
        }

        Assert.True(legs.Count >= 20, $"only {legs.Count} balls to move");
        void Frame(int frame)
        {
            // Restarted before the drops end, and again after, so starts, legs and landings all recur.
            if (frame % 16 == 0)
            {
                foreach (var (ball, path) in legs)
                {
                    ball.Move(path);
                }
            }

            game.Frames(1);
        }

        // Warm-up: first calls, tiered recompiles, lists reaching their working size.
        for (var f = 0; f < 600; f++)
        {
            Frame(f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 600; f < 900; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Hard 776 has the most tubes: its code is the longest, too long for the pause panel's line at
    // first, so the panel's text is fitted by shrinking it.
    [Theory]
    [InlineData("Hard:1")]
    [InlineData("Hard:776")]
    public void Showing_and_hiding_a_panel_over_and_over_allocates_nothing(string level)
    {
        using var game = new TestGame(args: ["--level", level]);
        var panel = SharedUIManager.PausePanel!;
        Action onShown = () => panel.Hide(true, null);
        void Frame()
        {
            if (!panel.Showing)
            {
                panel.Show(true, onShown);
            }

            game.Frames(1);
        }

        for (var f = 0; f < 600; f++)
        {
            Frame();
        }

        game.Lines.Capacity = game.Lines.Count + 10_000; // the test's own record of the log must not grow
        var shown = game.Lines.Count(l => l.Message.Contains("PauseShown", StringComparison.Ordinal));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 300; f++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Lines.Count(l => l.Message.Contains("PauseShown", StringComparison.Ordinal)) > shown, "the panel never came back");
        Assert.Equal(0, allocated);
    }
}
