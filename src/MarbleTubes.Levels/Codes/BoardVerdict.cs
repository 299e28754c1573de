using System.Globalization;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Codes;

/// <summary>What the solver finds for a board: its fewest moves, that it cannot be won, or that it gave up.</summary>
public sealed record BoardVerdict(SolveStatus Status, int Moves, string Detail)
{
    public const string UnsolvableText = "This board cannot be solved";

    public bool IsSolvable => Status == SolveStatus.Solved;

    /// <summary>The verdict in a player's words.</summary>
    public string Text => Status switch
    {
        SolveStatus.Solved when Moves == 0 => "already solved",
        SolveStatus.Solved => string.Format(CultureInfo.InvariantCulture, "solvable in {0} move{1}", Moves, Moves == 1 ? "" : "s"),
        SolveStatus.Unsolvable => UnsolvableText,
        _ => "the solver gave up: " + Detail,
    };

    /// <summary>Solves <paramref name="board"/> within <paramref name="limits"/> (the tools' deterministic default when null).</summary>
    public static BoardVerdict Of(Board board, SolverLimits? limits = null)
    {
        var result = Solver.Solve(board, limits ?? SolverLimits.Default);
        return new BoardVerdict(result.Status, result.OptimalLength, result.Detail);
    }
}
