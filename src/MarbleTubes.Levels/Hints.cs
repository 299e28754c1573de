using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels;

public enum HintStatus
{
    /// <summary><see cref="Hint.Move"/> is the first move of a shortest win.</summary>
    Move,

    /// <summary>The board is already won; nothing to suggest.</summary>
    AlreadyWon,

    /// <summary>Proved: no win from here. The honest advice is undo or restart.</summary>
    Hopeless,

    /// <summary>The search hit its limits; no advice either way.</summary>
    Unknown,
}

/// <summary>
/// Advice for the player. <see cref="MovesToWin"/> is the length of a shortest win from the board
/// the hint was asked for (0 when won, -1 when hopeless or unknown).
/// </summary>
public sealed record Hint(HintStatus Status, Move? Move, int MovesToWin, string Detail);

/// <summary>Hints during play, from any position the player reached, however far it strayed.</summary>
public static class Hints
{
    /// <summary>
    /// The first move of an optimal solution from <paramref name="board"/>, in the board's own tube
    /// indices. Limits default to <see cref="SolverLimits.Interactive"/> (about two seconds at most).
    /// </summary>
    public static Hint NextMove(Board board, SolverLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        var result = Solver.Solve(board, limits ?? SolverLimits.Interactive);
        return result.Status switch
        {
            SolveStatus.Solved when result.Moves.Count == 0 => new Hint(HintStatus.AlreadyWon, null, 0, "already won"),
            SolveStatus.Solved => new Hint(HintStatus.Move, result.Moves[0], result.Moves.Count,
                $"{result.Moves.Count} moves to win"),
            SolveStatus.Unsolvable => new Hint(HintStatus.Hopeless, null, -1, result.Detail),
            _ => new Hint(HintStatus.Unknown, null, -1, result.Detail),
        };
    }

    /// <summary>
    /// Same, for tubes the game holds as lists (bottom ball first). Throws <see cref="ArgumentException"/>
    /// for a colour id outside the colour table or a tube over capacity.
    /// </summary>
    public static Hint NextMove(IEnumerable<IEnumerable<int>> tubes, int capacity = LevelRules.TubeCapacity, SolverLimits? limits = null) =>
        NextMove(new Board(tubes, capacity), limits);
}
