namespace MarbleTubes.Levels.Solving;

public enum SolveStatus
{
    /// <summary>A shortest solution was found (possibly empty: the board was already won).</summary>
    Solved,

    /// <summary>Proved: no sequence of moves wins from this board.</summary>
    Unsolvable,

    /// <summary>A limit stopped the search before it could decide.</summary>
    Unknown,
}

/// <summary>
/// Bounds for one search. <see cref="MaxTime"/> makes results depend on the machine, so tools that
/// must be reproducible (generation, verification) leave it infinite and rely on the state counts.
/// </summary>
public sealed record SolverLimits(long MaxExpandedStates, TimeSpan MaxTime, long MaxStoredStates)
{
    /// <summary>For tools: deterministic, roomy enough for any shipped board.</summary>
    public static SolverLimits Default { get; } = new(2_000_000, Timeout.InfiniteTimeSpan, 12_000_000);

    /// <summary>For hints during play: gives up after a couple of seconds rather than freeze the game.</summary>
    public static SolverLimits Interactive { get; } = new(1_500_000, TimeSpan.FromSeconds(2), 8_000_000);

    public static SolverLimits States(long maxExpanded) => new(maxExpanded, Timeout.InfiniteTimeSpan, Math.Max(maxExpanded * 8, 1 << 16));
}

/// <summary>
/// Outcome of a search. <see cref="Moves"/> use the tube indices of the board that was passed in.
/// </summary>
public sealed record SolveResult(
    SolveStatus Status,
    IReadOnlyList<Move> Moves,
    long StatesExpanded,
    long StatesStored,
    TimeSpan Elapsed,
    string Detail)
{
    /// <summary>Fewest moves to a win when solved; -1 otherwise.</summary>
    public int OptimalLength => Status == SolveStatus.Solved ? Moves.Count : -1;
}
