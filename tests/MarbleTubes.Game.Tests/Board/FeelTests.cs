using System.Text.Json.Nodes;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>What a move feels like beyond the move itself: the finished tube's cap and chime.</summary>
public sealed class FeelTests
{
    private static bool[] Done(TestGame game) => game.Dump()["level"]!["tubes"]!.AsArray().Select(t => (bool)t!["done"]!).ToArray();

    private static int Chimes(TestGame game) => game.Engine.Audio.Recorded!.Count(p => p.Clip.Name == "chime");

    [Fact]
    public void A_tube_filled_with_all_of_its_colour_is_capped_with_a_chime_and_an_undo_takes_the_cap_off_quietly()
    {
        // Tube 1 starts done; moving tube 0's 2 onto tube 2 finishes the 2s without winning (the 0s stay split).
        using var game = new TestGame(easy: TestGame.LevelFile("0 2|1 1 1|2 2 2|0 0", "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(5);
        Assert.Equal([false, true, false, false], Done(game));

        game.TapTube(0);
        game.TapTube(2);
        Assert.Equal([false, true, true, false], Done(game));
        Assert.Equal(1, Chimes(game));
        Assert.False(game.Level.Holders[2].Transform.Find("Done")!.GameObject.ActiveSelf); // the cap waits for the ball to land
        game.Frames(60);
        Assert.True(game.Level.Holders[2].Transform.Find("Done")!.GameObject.ActiveSelf);

        game.Press(MarbleTubes.Engine.Input.Key.U);
        game.Frames(60);
        Assert.Equal([false, true, false, false], Done(game));
        Assert.Equal(1, Chimes(game));
        Assert.False(game.Level.Holders[2].Transform.Find("Done")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(10, "R", false)] // ten moves are cheap to lose: straight back to the start
    [InlineData(11, "R", true)]
    [InlineData(11, "button", true)]
    public void Restart_asks_first_once_more_than_ten_moves_would_be_lost(int moves, string how, bool asks)
    {
        // Two empty tubes: one ball can go back and forth between them as often as a test likes.
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1 0||", "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(5);
        game.Press(MarbleTubes.Engine.Input.Key.Digit1);
        game.Press(MarbleTubes.Engine.Input.Key.Digit3);
        for (var i = 1; i < moves; i++)
        {
            game.Press(i % 2 == 1 ? MarbleTubes.Engine.Input.Key.Digit3 : MarbleTubes.Engine.Input.Key.Digit4);
            game.Press(i % 2 == 1 ? MarbleTubes.Engine.Input.Key.Digit4 : MarbleTubes.Engine.Input.Key.Digit3);
        }

        Assert.Equal(moves, (int)game.Dump()["level"]!["undo"]!);
        var played = game.Board;
        void Ask()
        {
            if (how == "R")
            {
                game.Press(MarbleTubes.Engine.Input.Key.R);
            }
            else
            {
                game.TapButton("RestartButton");
            }

            game.Frames(40);
        }

        Ask();
        if (!asks)
        {
            game.Frames(60);
            Assert.Equal(0, (int)game.Dump()["level"]!["undo"]!);
            return;
        }

        var popup = game.Dump()["popup"]!;
        Assert.Equal(LevelManager.RestartTitle, (string?)popup["title"]);
        Assert.Equal("PopUp", (string?)game.Dump()["flow"]);
        game.TapButton("PopUpButton0"); // keep playing: nothing lost
        game.Frames(60);
        Assert.Equal(played, game.Board);
        Assert.Equal(moves, (int)game.Dump()["level"]!["undo"]!);

        Ask();
        game.TapButton("PopUpButton1");
        game.Frames(90);
        Assert.Equal(0, (int)game.Dump()["level"]!["undo"]!);
        Assert.Equal("0 1|1 0||", game.Board);
    }

    [Theory]
    [InlineData("NoMovesUndoButton", "0 1 0 1|1 0 1|0 2 2 2")] // the move taken back
    [InlineData("NoMovesRestartButton", "0 1 0 1|1 0 1|0 2 2 2")] // the level from its start
    public void A_move_that_leaves_no_legal_move_brings_up_a_panel_offering_undo_and_restart(string button, string after)
    {
        // Tube 0's 1 onto tube 1 fills it; then every top is a colour no open tube takes.
        using var game = new TestGame(easy: TestGame.LevelFile("0 1 0 1|1 0 1|0 2 2 2", "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(5);
        JsonNode? Panel() => game.Dump()["panels"]!.AsArray().FirstOrDefault(p => (string?)p!["name"] == NoMovesPanel.PanelId);
        Assert.False((bool)Panel()!["showing"]!);

        game.TapTube(0);
        game.TapTube(1);
        game.Frames(80);
        Assert.True((bool)Panel()!["showing"]!);
        Assert.Equal("PopUp", (string?)game.Dump()["flow"]);
        game.TapTube(0); // the board under the panel takes no tap
        Assert.Equal(-1, (int)game.Dump()["level"]!["pending"]!);

        game.TapButton(button);
        game.Frames(90);
        Assert.Equal(after, game.Board);
        Assert.Equal(0, (int)game.Dump()["level"]!["undo"]!);
        Assert.Equal("Playing", (string?)game.Dump()["flow"]);
        Assert.False((bool?)Panel()?["showing"] ?? false);
    }

    [Fact]
    public void A_board_with_moves_left_shows_no_such_panel()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1 0 1|1 0 1|0 2 2 2|", "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(5);
        game.TapTube(0);
        game.TapTube(1);
        game.Frames(80);
        Assert.Equal("Playing", (string?)game.Dump()["flow"]);
    }

    [Fact]
    public void A_hint_draws_its_arrow_from_the_tube_to_lift_to_the_tube_to_drop_on_until_the_board_changes()
    {
        // The only winning first move is tube 0's 1 onto tube 1.
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1 1 1|0 0 0", "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(5);
        var advisor = HintAdvisor.Instance!;
        Assert.False(advisor.ArrowShown);
        game.Press(MarbleTubes.Engine.Input.Key.H);
        game.Frames(2);

        // The solver answers off the frame loop, so the suggestion is read from the advisor rather than the replayable dump.
        Assert.Equal((new Move(0, 1), true), (advisor.Suggestion, advisor.ArrowShown));

        game.TapTube(0);
        game.TapTube(1);
        game.Frames(2);
        Assert.Null(advisor.Suggestion);
        Assert.False(advisor.ArrowShown);
    }

    [Fact]
    public void On_a_board_of_two_rows_the_hint_arrow_ends_between_the_rows_clear_of_the_tube_above()
    {
        // Sixteen tubes make two rows; the only legal move is tube 13's 14 onto tube 14, both in the lower row.
        var finished = Enumerable.Range(0, 13).Select(c => $"{c} {c} {c} {c}");
        var board = string.Join("|", finished.Concat(["13 13 13 14", "14 14 14", "13"]));
        using var game = new TestGame(easy: TestGame.LevelFile(board, "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(5);
        game.Press(MarbleTubes.Engine.Input.Key.H);
        game.Frames(2);
        Assert.Equal(new Move(13, 14), HintAdvisor.Instance!.Suggestion);

        var tubes = game.Dump()["level"]!["tubes"]!.AsArray();
        float Bottom(int t) => (float)tubes[t]!["world"]![1]!;
        float Radius(int t) => (float)tubes[t]!["ballWorld"]![0]![1]! - Bottom(t);
        var upperRow = Enumerable.Range(0, 16).Where(t => Bottom(t) > Bottom(14) + 1).ToList();
        Assert.NotEmpty(upperRow);
        var upperBottom = upperRow.Min(Bottom);

        // Both ends lie above their tube's four balls and at least a ball's radius below the row
        // above, so the head points into the gap over tube 14 and not at a ball of the tube over it.
        var (from, to) = HintAdvisor.Instance.ArrowEnds!.Value;
        foreach (var (end, tube) in new[] { (from, 13), (to, 14) })
        {
            Assert.InRange(end.Y, Bottom(tube) + (8 * Radius(tube)), upperBottom - Radius(tube));
        }
    }
}
