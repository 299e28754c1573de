using MarbleTubes.Levels.Generation;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Tests;

public class HintTests(ITestOutputHelper output)
{
    [Fact]
    public void A_won_board_needs_no_hint()
    {
        var hint = Hints.NextMove(Board.Of([2, 2], [], [5]));
        Assert.Equal(HintStatus.AlreadyWon, hint.Status);
        Assert.Null(hint.Move);
        Assert.Equal(0, hint.MovesToWin);
    }

    [Fact]
    public void A_dead_end_is_reported_hopeless()
    {
        var hint = Hints.NextMove([[3, 3, 0, 1], [1, 2, 2, 1], [0, 0, 0, 3], [1, 2, 2, 3], []]);
        Assert.Equal(HintStatus.Hopeless, hint.Status);
        Assert.Null(hint.Move);
    }

    /// <summary>
    /// The player follows a few good moves, then wanders off with random legal moves, leaving
    /// partly filled tubes. Following hints from there wins in exactly the promised number of moves,
    /// one fewer each step, and that number is the true optimum.
    /// </summary>
    [Theory]
    [InlineData(6, 501UL)]
    [InlineData(9, 502UL)]
    [InlineData(11, 503UL)]
    public void Hints_lead_back_to_a_win_from_a_worse_position(int colours, ulong seed)
    {
        output.WriteLine($"seed {seed}");
        var rng = new Rng(seed);
        var board = Deals.Random(rng, colours, 2);
        var plan = Solver.Solve(board);
        Assert.Equal(SolveStatus.Solved, plan.Status);
        board = Deals.Replay(board, plan.Moves.Take(3));
        for (var wander = 0; wander < 8; wander++)
        {
            var moves = board.LegalMoves().ToList();
            var next = board.Apply(moves[rng.Below(moves.Count)]);
            if (Solver.Solve(next).Status == SolveStatus.Solved)
            {
                board = next; // a player can make it worse; stay on positions that can still be won
            }
        }

        output.WriteLine($"start {board}");
        var first = Hints.NextMove(board);
        Assert.Equal(HintStatus.Move, first.Status);
        Assert.Equal(Solver.Solve(board, null, allowPruning: false).OptimalLength, first.MovesToWin);

        var expected = first.MovesToWin;
        var hint = first;
        while (hint.Status == HintStatus.Move)
        {
            Assert.Equal(expected, hint.MovesToWin);
            board = board.Apply(hint.Move!.Value);
            expected--;
            hint = Hints.NextMove(board);
        }

        Assert.Equal(HintStatus.AlreadyWon, hint.Status);
        Assert.Equal(0, expected);
        Assert.True(board.IsWon);
    }
}
