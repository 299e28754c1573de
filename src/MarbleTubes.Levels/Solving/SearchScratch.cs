namespace MarbleTubes.Levels.Solving;

/// <summary>
/// The storage of one search, kept per thread between searches: a hint or a generator run solves
/// board after board, and fresh multi-megabyte arrays for each cost page faults and collections
/// that a few-millisecond search cannot afford.
/// </summary>
internal sealed class SearchScratch
{
    private const int InitialStates = 1 << 12;

    [ThreadStatic]
    private static SearchScratch? _spare;

    private SearchScratch(int width)
    {
        Store = new StateStore(width, InitialStates);
    }

    public StateStore Store { get; }

    public BucketQueue Open { get; } = new();

    public int[] Parent { get; private set; } = new int[InitialStates];

    /// <summary>Best known depth per state; -1 once expanded.</summary>
    public int[] Depth { get; private set; } = new int[InitialStates];

    /// <summary>Lower bound per state.</summary>
    public byte[] Bound { get; private set; } = new byte[InitialStates];

    /// <summary>Order-free hash sum per state, so an expansion need not hash its position again.</summary>
    public ulong[] Mix { get; private set; } = new ulong[InitialStates];

    /// <summary>Kept table per state (see <see cref="Solver.KeptTable(ReadOnlySpan{uint})"/>), so a child's bound follows from its parent's.</summary>
    public ulong[] Kept { get; private set; } = new ulong[InitialStates];

    /// <summary>Room for the children of one position: at most one move per pair of tubes.</summary>
    public PendingChild[] Pending { get; private set; } = [];

    /// <summary>
    /// This thread's spare scratch, emptied, or a new one. A search started while another runs on
    /// the same thread (it cannot happen today, but a callback might) simply gets its own.
    /// </summary>
    public static SearchScratch Rent(int width, int children)
    {
        var scratch = _spare;
        _spare = null;
        if (scratch is null)
        {
            scratch = new SearchScratch(width);
        }
        else
        {
            scratch.Store.Reset(width);
            scratch.Open.Clear();
        }

        if (scratch.Pending.Length < children)
        {
            scratch.Pending = new PendingChild[children];
        }

        return scratch;
    }

    public static void Return(SearchScratch scratch)
    {
        if (scratch.Store.WorthKeeping)
        {
            _spare = scratch;
        }
    }

    /// <summary>Doubles the per-state arrays; every state a search reads was written in this search.</summary>
    public void GrowStates()
    {
        var size = Parent.Length * 2;
        var parent = Parent;
        var depth = Depth;
        var bound = Bound;
        var mix = Mix;
        var kept = Kept;
        Array.Resize(ref parent, size);
        Array.Resize(ref kept, size);
        Array.Resize(ref depth, size);
        Array.Resize(ref bound, size);
        Array.Resize(ref mix, size);
        Parent = parent;
        Depth = depth;
        Bound = bound;
        Mix = mix;
        Kept = kept;
    }
}
