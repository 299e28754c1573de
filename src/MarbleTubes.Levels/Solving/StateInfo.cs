namespace MarbleTubes.Levels.Solving;

/// <summary>
/// What a search keeps per position beside its tubes, in one record: an expansion and a child met
/// again each read several of these fields, and apart they would each cost a cache miss.
/// </summary>
internal struct StateInfo
{
    /// <summary>Order-free hash sum, so an expansion need not hash its position again.</summary>
    public ulong Mix;

    /// <summary>Kept table (see <see cref="Solver.KeptTable(ReadOnlySpan{uint})"/>), so a child's bound follows from its parent's.</summary>
    public ulong Kept;

    public int Parent;

    /// <summary>Best known depth; -1 once expanded.</summary>
    public int Depth;
}
