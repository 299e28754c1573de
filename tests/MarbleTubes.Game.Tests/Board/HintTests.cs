/*
 * Asks the hint advisor for a move on small boards and checks what it reports, lights up or drops.
 * AskAndWait makes the request and runs one frame, and only then do the tests read the status and
 * suggestion. The advisor is reached through a static Instance, so the game has to be built first.
 */
using MarbleTubes.Game.Board;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels;

namespace MarbleTubes.Game.Tests.Board;

public sealed class HintTests
{
    private static HintAdvisor AskAndWait(TestGame game)
    {
        var advisor = HintAdvisor.Instance!;
        advisor.RequestHint();
        game.Frames(1);
        return advisor;
    }

    [Fact]
    public void A_hint_lights_the_two_tubes_of_the_next_move_until_the_board_changes()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0 1|1 1 1 0||", "0|0"));
        var advisor = AskAndWait(game);
        Assert.Equal(HintStatus.Move, advisor.LastStatus);
        var move = advisor.Suggestion!.Value;
        // Either full tube's top ball may open onto an empty tube, so the test asks for a legal
        // move and does not pin one.
        Assert.True(new MarbleTubes.Levels.Board([[0, 0, 0, 1], [1, 1, 1, 0], []]).CanMove(move.From, move.To));
        Assert.True(game.Level.Holders[move.From].Transform.Find("Glow")!.GameObject.ActiveSelf);

        game.Level.OnClickHolder(game.Level.Holders[move.From]);
        game.Level.OnClickHolder(game.Level.Holders[move.To]);
        game.Frames(1);
        Assert.Null(advisor.Suggestion);
        Assert.False(game.Level.Holders[move.From].Transform.Find("Glow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hopeless_board_says_so_and_suggests_undo_or_restart()
    {
        // Every tube full and no two tops alike: no move is possible, so no win either.
        using var game = new TestGame(easy: TestGame.LevelFile("0 1 0 1|1 0 1 0", "0|0"));
        var advisor = AskAndWait(game);
        Assert.Equal(HintStatus.Hopeless, advisor.LastStatus);
        var text = game.Engine.Find("HintText")!.GetComponent<MarbleTubes.Engine.Ui.UiText>()!;
        Assert.Equal(HintAdvisor.HopelessText, text.Text);
    }

    [Fact]
    public void Advice_for_a_board_that_changed_while_it_was_worked_out_is_dropped()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0 1|1 1 1 0||", "0|0"));
        var advisor = HintAdvisor.Instance!;
        advisor.RequestHint();
        // The move is played between the request and the frame that would deliver the answer, so
        // the advice belongs to a board that is gone. Both suggestion and status must stay null.
        game.Level.OnClickHolder(game.Level.Holders[0]);
        game.Level.OnClickHolder(game.Level.Holders[2]);
        game.Frames(1);
        Assert.Null(advisor.Suggestion);
        Assert.Null(advisor.LastStatus);
    }
}
