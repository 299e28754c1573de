/*
 * Drives a level by handing its tubes to the level controller's click handler, then compares the
 * board text, the lifted tube, the undo count and the level state with the expected outcome. Each
 * test deals its own small board into a fresh headless game, written with "|" between tubes and
 * ids bottom first. A move takes two clicks, source then target, and the board text changes at
 * once, while the ball itself needs frames to travel. Wins are checked through the state, the
 * completion event and the saved progress together.
 */
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>The rules of a tap, played on real boards through the level controller.</summary>
public sealed class RulesOfPlayTests
{
    /// <summary>
    /// Each case: a board ("|" between tubes, ids bottom first), the tubes tapped in order, and the
    /// board, lifted tube and undo count afterwards.
    /// </summary>
    [Theory]
    [InlineData("0 1|1|", "0", "0 1|1|", 0, 0)] // lift
    [InlineData("0 1|1|", "0 0", "0 1|1|", -1, 0)] // lift, lower
    [InlineData("0 1|1|", "2", "0 1|1|", -1, 0)] // empty tube with nothing lifted: nothing
    [InlineData("0 1|1|", "0 1", "0|1 1|", -1, 1)] // same colour with room: move
    [InlineData("0 1|1|", "0 2", "0|1|1", -1, 1)] // empty tube takes any colour
    [InlineData("0 2|1 1 1 1|2 2 2", "0 1", "0 2|1 1 1 1|2 2 2", 1, 0)] // other colour: refused, selection moves
    [InlineData("0 1|1 1 1 1|0 0 0", "0 1", "0 1|1 1 1 1|0 0 0", 1, 0)] // same colour but full: refused
    [InlineData("0 1|1 1 1 1|0 0 0", "0 1 1", "0 1|1 1 1 1|0 0 0", -1, 0)] // refused then the new selection lowered
    public void A_tap_lifts_lowers_moves_or_refuses(string board, string taps, string after, int pending, int undo)
    {
        using var game = new TestGame(easy: TestGame.LevelFile(board, "0|0"));
        foreach (var t in taps.Split(' '))
        {
            // No frame runs between the taps, so the outcome cannot depend on a ball having
            // landed.
            game.Level.OnClickHolder(game.Level.Holders[int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)]);
        }

        Assert.Equal(after, game.Board);
        // FindIndex gives -1 when no tube is lifted, which is the value the cases use for that.
        // After "0 1" on "0 2|1 1 1 1|2 2 2" it gives 1, because the refused target became the
        // selection.
        Assert.Equal(pending, game.Level.Holders.ToList().FindIndex(h => h.IsPending));
        Assert.Equal(undo, game.Level.UndoCount);
        // With nothing lifted the filter is empty and this check passes without testing anything.
        Assert.All(game.Level.Holders.Where(h => h.IsPending), h => Assert.Same(h.TopBall, h.PendingBall));
    }

    [Fact]
    public void A_move_leaves_the_source_resting_and_balls_in_their_slots()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1|", "0|0"));
        var lm = game.Level;
        lm.OnClickHolder(lm.Holders[0]);
        lm.OnClickHolder(lm.Holders[1]);
        Assert.False(lm.Holders[0].IsPending);
        Assert.Null(lm.Holders[0].PendingBall);
        game.Frames(20); // the ball travels into its slot
        var landed = lm.Holders[1].TopBall!;
        // Tube 1 held one ball at the start, so the arriving ball belongs in slot 1, counted from
        // 0 at the bottom.
        var slot = lm.Holders[1].GetBallPosition(1);
        Assert.Equal(slot.X, landed.Transform.Position.X, 4);
        Assert.Equal(slot.Y, landed.Transform.Position.Y, 4);
    }

    [Fact]
    public void Undo_goes_back_one_move_at_a_time_and_logs_the_stack_size()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1 0||", "0|0"));
        var lm = game.Level;
        lm.OnClickHolder(lm.Holders[0]);
        lm.OnClickHolder(lm.Holders[2]); // 1 → tube 2
        lm.OnClickHolder(lm.Holders[1]);
        lm.OnClickHolder(lm.Holders[3]); // 0 → tube 3
        // Colour 1 now lies alone in tubes 1 and 2, so the level is not won and still accepts
        // undos.
        Assert.Equal("0|1|1|0", game.Board);

        lm.OnClickUndo();
        Assert.Equal("0|1 0|1|", game.Board);
        Assert.True(lm.HaveUndo);
        lm.OnClickUndo();
        Assert.Equal("0 1|1 0||", game.Board);
        Assert.False(lm.HaveUndo);
        lm.OnClickUndo();
        Assert.Equal("0 1|1 0||", game.Board);

        // The number logged is the count of moves on record before the undo: 2, then 1, then 0 for
        // the call that finds nothing to take back and leaves the board as it was.
        var undoLines = game.Lines.Where(l => l.Message.StartsWith("UNDO :", StringComparison.Ordinal)).Select(l => l.Message);
        Assert.Equal(["UNDO :2", "UNDO :1", "UNDO :0"], undoLines);
    }

    [Fact]
    public void An_undo_keeps_another_lifted_tube_lifted()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1|0", "0|0"));
        var lm = game.Level;
        // The first two clicks make the move that gives "0|1 1|0", not yet a win because colour 0
        // is in two tubes. The third lifts tube 2, which takes no part in the move being undone.
        lm.OnClickHolder(lm.Holders[0]);
        lm.OnClickHolder(lm.Holders[1]);
        lm.OnClickHolder(lm.Holders[2]);
        lm.OnClickUndo();
        Assert.Equal("0 1|1|0", game.Board);
        Assert.True(lm.Holders[2].IsPending);
    }

    /// <summary>The board after one move, and whether that move wins.</summary>
    [Theory]
    [InlineData("0 0|1|0", 2, 0, "0 0 0|1|", true)] // tubes need not be full
    [InlineData("0 0|1 0|", 1, 0, "0 0 0|1|", true)]
    [InlineData("0|0 1|1", 1, 2, "0|0|1 1", false)] // colour 0 lies in two tubes
    [InlineData("0 1|1 0|", 1, 2, "0 1|1|0", false)] // a mixed tube
    public void The_win_rule_is_tested_after_each_move(string board, int from, int to, string after, bool won)
    {
        using var game = new TestGame(easy: TestGame.LevelFile(board, "0|0"));
        var lm = game.Level;
        var completed = 0;
        void OnWin() => completed++;
        // The event belongs to the type and not to this game, so a handler left attached would
        // outlive the test; the finally block removes it even when a click throws.
        LevelManager.LevelCompleted += OnWin;
        try
        {
            lm.OnClickHolder(lm.Holders[from]);
            lm.OnClickHolder(lm.Holders[to]);
        }
        finally
        {
            LevelManager.LevelCompleted -= OnWin;
        }

        Assert.Equal(after, game.Board);
        Assert.Equal(won, lm.CurrentState == LevelManager.State.Over);
        Assert.Equal(won ? 1 : 0, completed);
        // The saved value is the number of the highest completed level: 1 after winning the first
        // level, 0 while none is won.
        Assert.Equal(won ? 1 : 0, ResourceManager.GetCompletedLevel(new GameMode("Easy")));
    }

    [Fact]
    public void A_won_level_takes_no_more_taps_or_undos_and_a_sorted_start_is_not_won_until_a_move()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0 0|1 1 1 1||", "0|0"));
        var lm = game.Level;
        Assert.Equal(LevelManager.State.Playing, lm.CurrentState);
        lm.OnClickHolder(lm.Holders[0]);
        lm.OnClickHolder(lm.Holders[2]);
        // The board is now "0 0 0|1 1 1 1|0", with colour 0 split over two tubes. Moving the ball
        // back restores the sorted layout, this time as the result of a move, and that wins.
        Assert.Equal(LevelManager.State.Playing, lm.CurrentState);
        lm.OnClickHolder(lm.Holders[2]);
        lm.OnClickHolder(lm.Holders[0]);
        Assert.Equal(LevelManager.State.Over, lm.CurrentState);

        // Two moves were made before the win, so an undo that was still accepted would change the
        // board checked below.
        game.TapTube(1);
        lm.OnClickUndo();
        Assert.Equal("0 0 0 0|1 1 1 1||", game.Board);
        Assert.False(lm.Holders[1].IsPending);
    }
}
