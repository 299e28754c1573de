using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Game.Board.Coach;

/// <summary>
/// The questions the game asks the solver, worked out in full on the calling thread: the
/// <see cref="SolverService"/> decides where and when. Everything here goes through the solver's
/// public face; a limit it hits makes an answer unknown, never a guess.
/// </summary>
public static class SolverQuestions
{
    /// <summary>Whether <paramref name="board"/> can still be won, within <paramref name="limits"/>.</summary>
    public static Verdict VerdictOf(Levels.Board board, SolverLimits limits)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Solver.Solve(board, limits).Status switch
        {
            SolveStatus.Solved => Verdict.Winnable,
            SolveStatus.Unsolvable => Verdict.Lost,
            _ => Verdict.Unknown,
        };
    }

    /// <summary>The board with one more empty tube, as the rewarded ad gives it.</summary>
    public static Levels.Board Widened(Levels.Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var tubes = board.ToArrays().ToList();
        tubes.Add([]);
        return new Levels.Board(tubes, board.Capacity);
    }

    /// <summary>
    /// Where the last position of <paramref name="history"/> (the start first, every position since,
    /// the one on screen last) stands. A lost one counts back to the nearest position proven
    /// winnable; one whose verdict is unknown is passed over there, as undoing to it promises
    /// nothing. With <paramref name="canWiden"/> it also says whether one more tube rescues it.
    /// </summary>
    public static Standing StandingOf(IReadOnlyList<Levels.Board> history, bool canWiden, Func<Levels.Board, Verdict> verdict)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(verdict);
        if (history.Count == 0)
        {
            return Standing.Unknown;
        }

        var now = verdict(history[^1]);
        if (now != Verdict.Lost)
        {
            return new Standing(now, now == Verdict.Winnable ? 0 : null, null);
        }

        return new Standing(Verdict.Lost, UndosToWinnable(history, verdict), canWiden ? verdict(Widened(history[^1])) == Verdict.Winnable : null);
    }

    /// <summary>The fewest undos from the last position of <paramref name="history"/> to one proven winnable; null when none is.</summary>
    public static int? UndosToWinnable(IReadOnlyList<Levels.Board> history, Func<Levels.Board, Verdict> verdict)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(verdict);
        for (var undos = 0; undos < history.Count; undos++)
        {
            if (verdict(history[history.Count - 1 - undos]) == Verdict.Winnable)
            {
                return undos;
            }
        }

        return null;
    }

    /// <summary>
    /// Reviews a win: <paramref name="start"/> is the board the moves were played on (with the extra
    /// tube when it was taken, so every move applies), <paramref name="levelStart"/> the level as dealt,
    /// whose shortest solution is the one to watch. Null when that solution is out of the budget; the
    /// distances stop at the first position whose distance is.
    /// </summary>
    public static WinReview? Review(Levels.Board start, IReadOnlyList<Move> moves, Levels.Board levelStart, SolverLimits limits)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(moves);
        ArgumentNullException.ThrowIfNull(levelStart);
        var best = Solver.Solve(levelStart, limits);
        if (best.Status != SolveStatus.Solved)
        {
            return null;
        }

        var distances = new List<int>(moves.Count + 1);
        var board = start;

        // A move that follows the shortest solution found for the position before it leaves the rest
        // of that solution shortest: only a move off it needs the solver again.
        IReadOnlyList<Move> ahead = [];
        var next = 0;
        for (var i = 0; ; i++)
        {
            int d;
            if (i > 0 && next < ahead.Count && ahead[next] == moves[i - 1])
            {
                next++;
                d = distances[^1] - 1;
            }
            else
            {
                var solved = Solver.Solve(board, limits);
                if (solved.Status != SolveStatus.Solved)
                {
                    break;
                }

                ahead = solved.Moves;
                next = 0;
                d = solved.OptimalLength;
            }

            distances.Add(d);
            if (i == moves.Count)
            {
                break;
            }

            board = board.Apply(moves[i]);
        }

        var (costly, cost) = FirstCostly(distances);
        return new WinReview(best.Moves, distances, costly, cost);
    }

    /// <summary>The first move (from 1) after which the fewest moves left did not drop by one, and what it cost; (null, 0) when none.</summary>
    public static (int? Move, int Cost) FirstCostly(IReadOnlyList<int> distances)
    {
        ArgumentNullException.ThrowIfNull(distances);
        for (var m = 1; m < distances.Count; m++)
        {
            if (distances[m] >= distances[m - 1])
            {
                return (m, distances[m] - distances[m - 1] + 1);
            }
        }

        return (null, 0);
    }
}
