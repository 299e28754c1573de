using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace MarbleTubes.Levels.Solving;

/// <summary>
/// Optimal solver: A* over tube-order-free positions with an admissible, consistent lower bound,
/// so the first solution found has the fewest one-ball moves.
/// </summary>
/// <remarks>
/// The search's hot methods are compiled fully optimised at their first call. A hint solves one
/// board now and then, and under tiered compilation the first solves of a run (each hint in a
/// short session) ran code not yet optimised, several times slower: 2.9 against 0.6 ms on a Hard
/// level that expands 1,400 positions. The price is about 10 ms of compilation at the first solve,
/// which runs on a worker like every solve the game asks for.
/// </remarks>
public static class Solver
{
    public static SolveResult Solve(Board board, SolverLimits? limits = null) => Solve(board, limits, allowPruning: true);

    /// <summary>
    /// With <paramref name="allowPruning"/> off every move is searched: the reference for tests of the
    /// pruning. With <paramref name="allowVector"/> off positions are worked tube by tube even where
    /// the processor could take them whole: the reference for tests of the vector code.
    /// </summary>
    internal static SolveResult Solve(Board board, SolverLimits? limits, bool allowPruning, bool allowVector = true)
    {
        ArgumentNullException.ThrowIfNull(board);
        limits ??= SolverLimits.Default;
        var clock = Stopwatch.StartNew();

        if (board.IsWon)
        {
            return new SolveResult(SolveStatus.Solved, [], 0, 1, clock.Elapsed, "already won");
        }

        var counts = board.ColorCounts();
        for (var colour = 0; colour < counts.Length; colour++)
        {
            if (counts[colour] > board.Capacity)
            {
                return new SolveResult(SolveStatus.Unsolvable, [], 0, 0, clock.Elapsed,
                    $"colour {colour} has {counts[colour]} balls but a tube holds {board.Capacity}");
            }
        }

        var colours = 0;
        foreach (var count in counts)
        {
            colours += count > 0 ? 1 : 0;
        }

        if (colours > board.TubeCount)
        {
            return new SolveResult(SolveStatus.Unsolvable, [], 0, 0, clock.Elapsed,
                $"{colours} colours need {colours} tubes; the board has {board.TubeCount}");
        }

        var search = new AStar(board, allowPruning && ExactCounts(counts, board.Capacity), allowVector, limits, clock);
        return search.Run();
    }

    /// <summary>
    /// Every colour on the board has exactly one tube's worth of balls: the condition under which
    /// the search may skip moves that never shorten a solution.
    /// </summary>
    public static bool HasExactCounts(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return ExactCounts(board.ColorCounts(), board.Capacity);
    }

    private static bool ExactCounts(int[] counts, int capacity)
    {
        foreach (var count in counts)
        {
            if (count != 0 && count != capacity)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The search's lower bound on the moves still needed (0 exactly on a won board).</summary>
    public static int LowerBound(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Estimate(board.ToCodes(), board.BallCount);
    }

    /// <summary>
    /// Each colour must end in one tube. If that tube already has a bottom run of L balls of the
    /// colour with X more of it higher up (above some other ball), the other n − L balls move at
    /// least once and those X at least twice (out, and back once the ball under them has gone):
    /// n − L + X. Any other final tube costs at least n. Summing the cheapest choice per colour
    /// never overestimates, and one move changes it by at most one, so A* needs no reopening.
    /// </summary>
    internal static int Estimate(ReadOnlySpan<uint> codes, int totalBalls) => totalBalls - Saved(KeptTable(codes));

    /// <summary>
    /// The best kept count per colour, one nibble each (colours &lt; 16, kept ≤ capacity ≤ 7): the
    /// table lives in a register, and the method needs no stack buffer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static ulong KeptTable(ReadOnlySpan<uint> codes)
    {
        ulong best = 0;
        foreach (var code in codes)
        {
            // No branches: whether a tube beats its colour's best so far is a coin toss, and an
            // empty tube keeps nothing, so it changes nothing either.
            var shift = 4 * TubeCode.Bottom(code);
            var kept = Kept(code);
            var current = (int)(best >> shift) & 15;
            best += (ulong)Math.Max(kept - current, 0) << shift;
        }

        return best;
    }

    /// <summary>Balls that may stay where they are, by a kept table: the sum of its nibbles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Saved(ulong table)
    {
        var bytes = (table & 0x0F0F0F0F0F0F0F0FUL) + ((table >> 4) & 0x0F0F0F0F0F0F0F0FUL);
        return (int)((bytes * 0x0101010101010101UL) >> 56);
    }

    /// <summary>
    /// The kept table of a child from its parent's, when one move turned <paramref name="source"/>
    /// into <paramref name="popped"/> and <paramref name="target"/> into <paramref name="pushed"/>:
    /// only those two tubes' colours can change, and only a colour whose best tube lost kept balls
    /// needs its tubes looked at again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static ulong KeptTable(ulong parent, ReadOnlySpan<uint> child, uint source, uint popped, uint target, uint pushed)
    {
        var table = parent;
        var fromColour = TubeCode.Bottom(source);
        var toColour = TubeCode.Bottom(pushed);   // an empty target takes the moved ball's colour
        var fromBefore = Kept(source);
        var fromAfter = Kept(popped);
        var toBefore = Kept(target);
        var toAfter = Kept(pushed);
        if (fromColour == toColour)
        {
            var best = (int)(table >> (4 * fromColour)) & 15;
            return (fromAfter < fromBefore && fromBefore == best) || (toAfter < toBefore && toBefore == best)
                ? WithBest(table, fromColour, BestOf(child, fromColour))
                : WithBest(table, fromColour, Math.Max(best, Math.Max(fromAfter, toAfter)));
        }

        table = Update(table, child, fromColour, fromBefore, fromAfter);
        return Update(table, child, toColour, toBefore, toAfter);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Update(ulong table, ReadOnlySpan<uint> child, int colour, int before, int after)
    {
        var best = (int)(table >> (4 * colour)) & 15;
        if (after >= best)
        {
            return WithBest(table, colour, after);
        }

        // Lower than the best: it matters only if this tube was the best one (or tied with it).
        return after < before && before == best ? WithBest(table, colour, BestOf(child, colour)) : table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong WithBest(ulong table, int colour, int kept) =>
        (table & ~(15UL << (4 * colour))) | ((ulong)kept << (4 * colour));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int BestOf(ReadOnlySpan<uint> codes, int colour)
    {
        var best = 0;
        foreach (var code in codes)
        {
            if (code != 0 && TubeCode.Bottom(code) == colour)
            {
                best = Math.Max(best, Kept(code));
            }
        }

        return best;
    }

    /// <summary>
    /// Balls of the bottom colour that may stay put: bottom run minus those higher up. Worked on all
    /// cells at once (a lookup table of it is too big to stay in cache beside the search).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Kept(uint code)
    {
        var n = TubeCode.Count(code);
        var cells = (1u << (4 * n)) - 1;
        var diff = (code ^ ((uint)TubeCode.Bottom(code) * 0x1111111u)) & cells;
        var nonZero = diff | (diff >> 1);
        nonZero |= nonZero >> 2;
        var alike = n - BitOperations.PopCount(nonZero & 0x1111111u);
        var run = diff == 0 ? n : BitOperations.TrailingZeroCount(diff) >> 2;
        return Math.Max((2 * run) - alike, 0);
    }

    /// <summary>
    /// Turns a chain of sorted positions (ids in <paramref name="store"/>, first move first) back
    /// into moves on the caller's tube order: at each step, the first legal move whose result sorts
    /// to the next position.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static List<Move> MapToBoard(uint[] start, int capacity, StateStore store, int[] chain)
    {
        var current = (uint[])start.Clone();
        var probe = new uint[current.Length];
        var sorted = new uint[current.Length];
        var moves = new List<Move>(chain.Length);
        foreach (var id in chain)
        {
            var next = store.Get(id);
            var found = false;
            for (var from = 0; from < current.Length && !found; from++)
            {
                if (current[from] == 0)
                {
                    continue;
                }

                var top = TubeCode.Top(current[from]);
                for (var to = 0; to < current.Length; to++)
                {
                    var target = current[to];
                    if (to == from || (target != 0 && (TubeCode.Count(target) == capacity || TubeCode.Top(target) != top)))
                    {
                        continue;
                    }

                    current.CopyTo(probe, 0);
                    probe[from] = TubeCode.Pop(current[from]);
                    probe[to] = TubeCode.Push(target, top);
                    probe.CopyTo(sorted, 0);
                    TubeCode.Sort(sorted);
                    if (sorted.AsSpan().SequenceEqual(next))
                    {
                        moves.Add(new Move(from, to));
                        (current, probe) = (probe, current);
                        found = true;
                        break;
                    }
                }
            }

            if (!found)
            {
                throw new InvalidOperationException("solver path does not follow the move rule");
            }
        }

        return moves;
    }

    private sealed class AStar
    {
        private const int TimeCheckInterval = 512;

        private readonly Board _board;
        private readonly bool _prune;
        private readonly SolverLimits _limits;
        private readonly Stopwatch _clock;
        private readonly int _width;
        private readonly bool _vector;
        private readonly Vector512<uint> _tubeLanes;   // all ones in the lanes that hold a tube
        private readonly int _capacity;
        private readonly int _balls;
        private readonly SearchScratch _scratch;
        private readonly StateStore _store;
        private readonly BucketQueue _open;
        private long _expanded;
        private readonly uint[] _targets = new uint[LevelRules.ColorTableSize];
        private ulong _touched;     // keeps the read-ahead of index slots from being optimised away

        public AStar(Board board, bool prune, bool allowVector, SolverLimits limits, Stopwatch clock)
        {
            _board = board;
            _prune = prune;
            _limits = limits;
            _clock = clock;
            _width = board.TubeCount;
            _capacity = board.Capacity;
            _balls = board.BallCount;
            _scratch = SearchScratch.Rent(_width, _width * _width);
            _store = _scratch.Store;
            _vector = allowVector && TubeCode.CanReplaceInVector(_width);
            _tubeLanes = Vector512.LessThan(Vector512<uint>.Indices, Vector512.Create((uint)_width));
            _open = _scratch.Open;
        }

        public SolveResult Run()
        {
            try
            {
                return Search();
            }
            finally
            {
                SearchScratch.Return(_scratch);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private SolveResult Search()
        {
            var start = _board.ToCodes();
            var sorted = (uint[])start.Clone();
            TubeCode.Sort(sorted);
            var rootMix = MixSum(sorted);
            var root = _store.FindOrAdd(sorted, StateStore.Fold(rootMix), out _);
            var kept = KeptTable(sorted);
            _scratch.States[root] = new StateInfo { Mix = rootMix, Kept = kept, Parent = -1, Depth = 0 };
            _open.Push(_balls - Saved(kept), 0, root);

            // Room for a whole vector when children are made in one: the parent's lanes past its
            // tubes are padded once here, and a child made in a vector is written out whole.
            var room = Math.Max(_width, TubeCode.VectorWidth);
            Span<uint> state = stackalloc uint[room];
            Span<uint> child = stackalloc uint[room];
            state.Fill(TubeCode.Padding);
            while (_open.TryPop(out _, out var g, out var id))
            {
                ref var info = ref _scratch.States[id];
                if (info.Depth != g)
                {
                    continue; // expanded already, or reached again by a shorter path
                }

                info.Depth = -1;
                if (++_expanded > _limits.MaxExpandedStates)
                {
                    return Stop($"gave up after {_limits.MaxExpandedStates:N0} expanded states");
                }

                if (_expanded % TimeCheckInterval == 0 && _limits.MaxTime != Timeout.InfiniteTimeSpan
                    && _clock.Elapsed > _limits.MaxTime)
                {
                    return Stop($"gave up after {_limits.MaxTime.TotalMilliseconds:0} ms");
                }

                if (_store.Count > _limits.MaxStoredStates)
                {
                    return Stop($"gave up after storing {_limits.MaxStoredStates:N0} states");
                }

                int goal;
                if (_vector)
                {
                    // Read whole and padded, then written out whole for the reads tube by tube: a copy
                    // made in two halves and read back as one vector stalls until the halves retire.
                    var parent = Vector512.ConditionalSelect(_tubeLanes, _store.GetVector(id), Vector512.Create(TubeCode.Padding));
                    parent.CopyTo(state);
                    goal = ExpandInVector(parent, state, child, id, info.Mix, info.Kept, g + 1);
                }
                else
                {
                    TubeCode.Copy(_store.Get(id), state);
                    goal = Expand(state, child, id, info.Mix, info.Kept, g + 1);
                }

                if (goal >= 0)
                {
                    return Found(start, goal);
                }
            }

            return new SolveResult(SolveStatus.Unsolvable, [], _expanded, _store.Count, _clock.Elapsed,
                $"all {_store.Count:N0} reachable positions explored");
        }

        /// <summary>Pushes the children of a position; returns the id of a won child, or -1.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Expand(Span<uint> state, Span<uint> child, int id, ulong parentMix, ulong parentKept, int g)
        {
            // Targets by top colour: bit t of open[c] is set when tube t shows colour c and has room.
            // Sources: the tubes whose moves are worth trying, found in the same pass so that the
            // planning below visits only those.
            var open = _targets;
            Array.Clear(open);
            var firstEmpty = -1;
            var sources = 0u;
            var previous = 0u;
            for (var t = 0; t < _width; t++)
            {
                var code = state[t];
                if (code == 0)
                {
                    if (firstEmpty < 0)
                    {
                        firstEmpty = t; // empties sort first; one is enough, the others give the same position
                    }

                    continue;
                }

                var n = TubeCode.Count(code);
                if (n < _capacity)
                {
                    open[TubeCode.Top(code)] |= 1u << t;
                }

                // The same tube as the one before gives the same children; a finished tube holds
                // its whole colour, and emptying it is never shorter.
                if (code != previous && !(_prune && n == _capacity && TubeCode.IsUniform(code)))
                {
                    sources |= 1u << t;
                }

                previous = code;
            }

            // First every child's move and hash, with its index slot read ahead; then the lookups.
            // The children's slots lie far apart in a big search, and asked for one after another
            // each waits for memory in turn.
            var count = 0;
            ulong touched = 0;
            while (sources != 0)
            {
                var from = BitOperations.TrailingZeroCount(sources);
                sources &= sources - 1;
                var source = state[from];

                // A lone ball to an empty tube only renames tubes. From a one-colour tube it just
                // splits a colour that must be rejoined later.
                var toEmpty = firstEmpty >= 0 && TubeCode.Count(source) > 1 && !(_prune && TubeCode.IsUniform(source));
                touched ^= PlanMoves(state, from, open[TubeCode.Top(source)] & ~(1u << from), toEmpty ? firstEmpty : -1, parentMix, ref count);
            }

            _touched = touched;
            return TryChildren(state, default, child, count, id, parentKept, g);
        }

        /// <summary>
        /// <see cref="Expand"/> on a position held in one vector: which tubes are sources and which
        /// take a given colour is worked out on all of them at once, where tube by tube each test is
        /// a branch that goes either way at random. The children come in the same order, so the
        /// search is the same one, position for position.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int ExpandInVector(Vector512<uint> parent, Span<uint> state, Span<uint> child, int id, ulong parentMix, ulong parentKept, int g)
        {
            var tubes = _tubeLanes;
            var counts = Vector512.ShiftRightLogical(parent, 28);
            var nonEmpty = ~Vector512.Equals(parent, Vector512<uint>.Zero) & tubes;

            // Shifted by a lane count of 32 or more (an empty tube's, the padding's) a lane is 0.
            var tops = Avx512F.ShiftRightLogicalVariable(parent, Vector512.ShiftLeft(counts, 2) - Vector512.Create(4u)) & Vector512.Create(15u);
            var roomy = (uint)(Vector512.LessThan(counts, Vector512.Create((uint)_capacity)) & nonEmpty).ExtractMostSignificantBits();
            var cells = Avx512F.ShiftLeftLogicalVariable(Vector512<uint>.One, Vector512.ShiftLeft(counts, 2)) - Vector512<uint>.One;
            var repeated = ((parent & Vector512.Create(15u)) * Vector512.Create(0x1111111u)) & cells;
            var uniformLanes = Vector512.Equals(parent & Vector512.Create(TubeCode.CellMask), repeated) & nonEmpty;
            var uniform = (uint)uniformLanes.ExtractMostSignificantBits();

            // A tube like the one before it gives the same children; a finished tube holds its whole
            // colour, and emptying it is never shorter. Lane 0's predecessor is an empty tube.
            var previous = Avx512F.PermuteVar16x32(parent, PreviousLane) & NotFirstLane;
            var fresh = ~Vector512.Equals(parent, previous) & nonEmpty;
            if (_prune)
            {
                fresh &= ~(uniformLanes & Vector512.Equals(counts, Vector512.Create((uint)_capacity)));
            }

            var sources = (uint)fresh.ExtractMostSignificantBits();
            var firstEmpty = state[0] == 0 ? 0 : -1; // empties sort first; one is enough, the others give the same position

            var count = 0;
            ulong touched = 0;
            while (sources != 0)
            {
                var from = BitOperations.TrailingZeroCount(sources);
                sources &= sources - 1;
                var source = state[from];
                var targets = (uint)Vector512.Equals(tops, Vector512.Create((uint)TubeCode.Top(source))).ExtractMostSignificantBits() & roomy & ~(1u << from);
                // To an empty tube as in Expand: not a lone ball, nor one from a one-colour tube.
                var toEmpty = firstEmpty >= 0 && TubeCode.Count(source) > 1 && !(_prune && (uniform & (1u << from)) != 0);
                touched ^= PlanMoves(state, from, targets, toEmpty ? firstEmpty : -1, parentMix, ref count);
            }

            _touched = touched;
            return TryChildren(state, parent, child, count, id, parentKept, g);
        }

        /// <summary>
        /// Plans the moves of the top ball of tube <paramref name="from"/>: to <paramref name="empty"/>
        /// first when that is a tube (not -1), then to each of <paramref name="targets"/> (a bit per
        /// tube), one of each run of tubes alike.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private ulong PlanMoves(ReadOnlySpan<uint> state, int from, uint targets, int empty, ulong parentMix, ref int count)
        {
            ulong touched = 0;
            if (empty < 0 && targets == 0)
            {
                return touched;
            }

            var pending = _scratch.Pending;
            var source = state[from];
            var top = TubeCode.Top(source);
            var popped = TubeCode.Pop(source);
            var fromMix = parentMix - StateStore.Mix(source) + StateStore.Mix(popped);
            if (empty >= 0)
            {
                touched ^= Plan(ref pending[count++], state, from, popped, empty, top, fromMix);
            }

            var lastTarget = uint.MaxValue;
            while (targets != 0)
            {
                var to = BitOperations.TrailingZeroCount(targets);
                targets &= targets - 1;
                if (state[to] == lastTarget)
                {
                    continue; // tubes alike give the same position
                }

                lastTarget = state[to];
                touched ^= Plan(ref pending[count++], state, from, popped, to, top, fromMix);
            }

            return touched;
        }

        /// <summary>Looks up the planned children in turn; returns the id of a won one, or -1.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int TryChildren(ReadOnlySpan<uint> state, Vector512<uint> parent, Span<uint> child, int count, int id, ulong parentKept, int g)
        {
            var pending = _scratch.Pending;
            for (var i = 0; i < count; i++)
            {
                var won = TryChild(state, parent, child, in pending[i], id, parentKept, g);
                if (won >= 0)
                {
                    return won;
                }
            }

            return -1;
        }

        private static readonly Vector512<uint> PreviousLane = Vector512.Create(0u, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14);

        private static readonly Vector512<uint> NotFirstLane = Vector512.Create(0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u, ~0u);

        /// <summary>Fills in one child's move and hash and fetches its index slot ahead (see <see cref="StateStore.Peek"/>).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private ulong Plan(ref PendingChild planned, ReadOnlySpan<uint> state, int from, uint popped, int to, int top, ulong fromMix)
        {
            var target = state[to];
            var pushed = TubeCode.Push(target, top);
            planned.From = from;
            planned.To = to;
            planned.Popped = popped;
            planned.Pushed = pushed;
            planned.Mix = fromMix - StateStore.Mix(target) + StateStore.Mix(pushed);
            return _store.Peek(StateStore.Fold(planned.Mix));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int TryChild(ReadOnlySpan<uint> state, Vector512<uint> parent, Span<uint> room, in PendingChild planned, int id, ulong parentKept, int g)
        {
            var child = room[.._width];
            int next;
            bool added;
            if (_vector)
            {
                var made = TubeCode.Replace(parent, planned.From, planned.Popped, planned.To, planned.Pushed);
                made.CopyTo(room);
                next = _store.FindOrAdd(made, StateStore.Fold(planned.Mix), out added);
            }
            else
            {
                TubeCode.Replace(state[.._width], child, planned.From, planned.Popped, planned.To, planned.Pushed);
                next = _store.FindOrAdd(child, StateStore.Fold(planned.Mix), out added);
            }

            if (added)
            {
                EnsureRoom(next);
                var table = KeptTable(parentKept, child, state[planned.From], planned.Popped, state[planned.To], planned.Pushed);
                var h = _balls - Saved(table);
                _scratch.States[next] = new StateInfo { Mix = planned.Mix, Kept = table, Parent = id, Depth = g };
                if (h == 0)
                {
                    // With a consistent bound and unit costs a won child of a node popped at
                    // f ≤ optimum is itself optimal, so there is no need to pop it first.
                    return next;
                }

                _open.Push(g + h, g, next);
            }
            else
            {
                ref var known = ref _scratch.States[next];
                if (known.Depth > g)
                {
                    known.Parent = id;
                    known.Depth = g;
                    _open.Push(g + _balls - Saved(known.Kept), g, next);
                }
            }

            return -1;
        }

        private void EnsureRoom(int id)
        {
            if (id >= _scratch.States.Length)
            {
                _scratch.GrowStates();
            }
        }

        private static ulong MixSum(ReadOnlySpan<uint> codes)
        {
            ulong sum = 0;
            foreach (var code in codes)
            {
                sum += StateStore.Mix(code);
            }

            return sum;
        }

        private SolveResult Found(uint[] start, int goal)
        {
            var length = 0;
            var states = _scratch.States;
            for (var id = goal; states[id].Parent >= 0; id = states[id].Parent)
            {
                length++;
            }

            var chain = new int[length];
            for (var id = goal; states[id].Parent >= 0; id = states[id].Parent)
            {
                chain[--length] = id;
            }

            var moves = MapToBoard(start, _capacity, _store, chain);
            return new SolveResult(SolveStatus.Solved, moves, _expanded, _store.Count, _clock.Elapsed,
                _prune ? "optimal" : "optimal (unpruned search: colour counts differ from tube capacity)");
        }

        private SolveResult Stop(string why) =>
            new(SolveStatus.Unknown, [], Math.Min(_expanded, _limits.MaxExpandedStates), _store.Count, _clock.Elapsed, why);
    }
}
