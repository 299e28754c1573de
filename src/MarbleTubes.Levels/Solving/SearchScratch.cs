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

    /// <summary>Per position, by id in <see cref="Store"/>.</summary>
    public StateInfo[] States { get; private set; } = new StateInfo[InitialStates];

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

    /// <summary>Doubles the per-state records; every record a search reads was written in this search.</summary>
    public void GrowStates()
    {
        var states = States;
        Array.Resize(ref states, states.Length * 2);
        States = states;
    }
}
