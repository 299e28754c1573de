using System.Globalization;
using System.Text;

namespace MarbleTubes.Levels;

/// <summary>
/// An immutable board: tubes in board order, each a stack of colour ids listed bottom ball first.
/// Moves return a new board, so a board handed to the solver or kept for undo never changes under it.
/// </summary>
public sealed class Board : IEquatable<Board>
{
    private readonly byte[] _cells;   // tube t, slot s (0 = bottom) at t * Capacity + s
    private readonly byte[] _counts;

    private Board(int capacity, byte[] cells, byte[] counts)
    {
        Capacity = capacity;
        _cells = cells;
        _counts = counts;
    }

    /// <summary>
    /// Builds a board from tubes listed bottom ball first. Throws <see cref="ArgumentException"/>
    /// naming the tube when a colour id is outside the colour table or a tube holds more than
    /// <paramref name="capacity"/> balls.
    /// </summary>
    public Board(IEnumerable<IEnumerable<int>> tubes, int capacity = LevelRules.TubeCapacity)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        if (capacity < 1 || capacity > LevelRules.MaxCapacity)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity,
                $"tube capacity must be 1..{LevelRules.MaxCapacity}");
        }

        var list = tubes.Select(t => (t ?? throw new ArgumentException("a tube is null", nameof(tubes))).ToArray()).ToArray();
        var problem = FindProblem(list, capacity);
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(tubes));
        }

        Capacity = capacity;
        _cells = new byte[list.Length * capacity];
        _counts = new byte[list.Length];
        for (var t = 0; t < list.Length; t++)
        {
            var balls = list[t];
            for (var s = 0; s < balls.Length; s++)
            {
                _cells[(t * capacity) + s] = (byte)balls[s];
            }

            _counts[t] = (byte)balls.Length;
        }
    }

    /// <summary>Why these tubes cannot make a board, or null when they can.</summary>
    internal static string? FindProblem(IReadOnlyList<int[]> tubes, int capacity)
    {
        if (tubes.Count > LevelRules.MaxTubes)
        {
            return $"{tubes.Count} tubes; a board holds at most {LevelRules.MaxTubes}";
        }

        for (var t = 0; t < tubes.Count; t++)
        {
            var balls = tubes[t];
            if (balls.Length > capacity)
            {
                return $"tube {t} holds {balls.Length} balls; capacity is {capacity}";
            }

            for (var s = 0; s < balls.Length; s++)
            {
                if ((uint)balls[s] >= LevelRules.ColorTableSize)
                {
                    return $"tube {t} slot {s}: colour id {balls[s]} is outside 0..{LevelRules.ColorTableSize - 1}";
                }
            }
        }

        return null;
    }

    /// <summary>Shorthand for tests and tools: <c>Board.Of([0, 1], [1, 0], [])</c>.</summary>
    public static Board Of(params int[][] tubes) => new(tubes);

    public int Capacity { get; }

    public int TubeCount => _counts.Length;

    public int CountOf(int tube) => _counts[tube];

    /// <summary>Colour id at <paramref name="slot"/> (0 = bottom) of a tube.</summary>
    public int BallAt(int tube, int slot)
    {
        if ((uint)slot >= _counts[tube])
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"tube {tube} holds {_counts[tube]} balls");
        }

        return _cells[(tube * Capacity) + slot];
    }

    /// <summary>Colour id of the top ball, or -1 for an empty tube.</summary>
    public int TopOf(int tube) => _counts[tube] == 0 ? -1 : _cells[(tube * Capacity) + _counts[tube] - 1];

    public bool IsFull(int tube) => _counts[tube] == Capacity;

    /// <summary>A tube's balls, bottom first (a copy).</summary>
    public int[] Tube(int tube)
    {
        var result = new int[_counts[tube]];
        for (var s = 0; s < result.Length; s++)
        {
            result[s] = _cells[(tube * Capacity) + s];
        }

        return result;
    }

    public int[][] ToArrays() => Enumerable.Range(0, TubeCount).Select(Tube).ToArray();

    public int BallCount => _counts.Sum(c => c);

    /// <summary>Balls of each colour id (index = id, length = colour table size).</summary>
    public int[] ColorCounts()
    {
        var counts = new int[LevelRules.ColorTableSize];
        for (var t = 0; t < TubeCount; t++)
        {
            for (var s = 0; s < _counts[t]; s++)
            {
                counts[_cells[(t * Capacity) + s]]++;
            }
        }

        return counts;
    }

    /// <summary>Number of distinct colour ids on the board.</summary>
    public int ColorCount => ColorCounts().Count(c => c > 0);

    /// <summary>
    /// The game's move rule: the top ball of <paramref name="from"/> may go to <paramref name="to"/> when
    /// the target is empty, or its top ball has the same colour and it is not full.
    /// </summary>
    public bool CanMove(int from, int to)
    {
        if ((uint)from >= (uint)TubeCount || (uint)to >= (uint)TubeCount || from == to || _counts[from] == 0)
        {
            return false;
        }

        return _counts[to] == 0 || (_counts[to] < Capacity && TopOf(to) == TopOf(from));
    }

    public bool CanMove(Move move) => CanMove(move.From, move.To);

    /// <summary>The board after a legal move; throws <see cref="InvalidOperationException"/> for an illegal one.</summary>
    public Board Apply(int from, int to)
    {
        if (!CanMove(from, to))
        {
            throw new InvalidOperationException($"move {from}->{to} is not allowed on this board");
        }

        var cells = (byte[])_cells.Clone();
        var counts = (byte[])_counts.Clone();
        var ball = cells[(from * Capacity) + counts[from] - 1];
        cells[(from * Capacity) + counts[from] - 1] = 0;
        counts[from]--;
        cells[(to * Capacity) + counts[to]] = ball;
        counts[to]++;
        return new Board(Capacity, cells, counts);
    }

    public Board Apply(Move move) => Apply(move.From, move.To);

    /// <summary>
    /// The board before <paramref name="move"/> was applied: the top ball of its target goes back to
    /// its source. Not a move by the rules (the ball may land on another colour), so it is checked only
    /// for what any board needs: a ball to take back and room for it. Throws
    /// <see cref="InvalidOperationException"/> when the move cannot have been the last one made here.
    /// </summary>
    public Board Undo(Move move)
    {
        var (from, to) = (move.From, move.To);
        if ((uint)from >= (uint)TubeCount || (uint)to >= (uint)TubeCount || from == to
            || _counts[to] == 0 || _counts[from] >= Capacity)
        {
            throw new InvalidOperationException($"move {move} cannot be undone on this board");
        }

        var cells = (byte[])_cells.Clone();
        var counts = (byte[])_counts.Clone();
        var ball = cells[(to * Capacity) + counts[to] - 1];
        cells[(to * Capacity) + counts[to] - 1] = 0;
        counts[to]--;
        cells[(from * Capacity) + counts[from]] = ball;
        counts[from]++;
        return new Board(Capacity, cells, counts);
    }

    /// <summary>All legal moves, from-index then to-index ascending.</summary>
    public IEnumerable<Move> LegalMoves()
    {
        for (var from = 0; from < TubeCount; from++)
        {
            for (var to = 0; to < TubeCount; to++)
            {
                if (CanMove(from, to))
                {
                    yield return new Move(from, to);
                }
            }
        }
    }

    /// <summary>
    /// A tube is done when it holds every ball of one colour and nothing else: the tube the win rule
    /// wants for that colour, already in place.
    /// </summary>
    public bool IsTubeDone(int tube)
    {
        var n = _counts[tube];
        if (n == 0)
        {
            return false;
        }

        var colour = _cells[tube * Capacity];
        for (var s = 1; s < n; s++)
        {
            if (_cells[(tube * Capacity) + s] != colour)
            {
                return false;
            }
        }

        for (var t = 0; t < TubeCount; t++)
        {
            if (t == tube)
            {
                continue;
            }

            for (var s = 0; s < _counts[t]; s++)
            {
                if (_cells[(t * Capacity) + s] == colour)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The game's win rule: every tube is empty or of one colour, and no colour is spread over two
    /// tubes. Tubes need not be full.
    /// </summary>
    public bool IsWon
    {
        get
        {
            Span<bool> seen = stackalloc bool[LevelRules.ColorTableSize];
            for (var t = 0; t < TubeCount; t++)
            {
                if (_counts[t] == 0)
                {
                    continue;
                }

                var colour = _cells[t * Capacity];
                for (var s = 1; s < _counts[t]; s++)
                {
                    if (_cells[(t * Capacity) + s] != colour)
                    {
                        return false;
                    }
                }

                if (seen[colour])
                {
                    return false;
                }

                seen[colour] = true;
            }

            return true;
        }
    }

    /// <summary>
    /// A key equal for two boards exactly when they hold the same tubes in any order: each tube as
    /// hex colour digits bottom first, tubes sorted, joined by '|'. Empty tubes show as empty fields.
    /// </summary>
    public string CanonicalKey
    {
        get
        {
            var tubes = new string[TubeCount];
            var sb = new StringBuilder(Capacity);
            for (var t = 0; t < TubeCount; t++)
            {
                sb.Clear();
                for (var s = 0; s < _counts[t]; s++)
                {
                    sb.Append(HexDigits[_cells[(t * Capacity) + s]]);
                }

                tubes[t] = sb.ToString();
            }

            Array.Sort(tubes, StringComparer.Ordinal);
            return string.Join('|', tubes);
        }
    }

    private const string HexDigits = "0123456789abcdef";

    /// <summary>Tubes as the solver packs them: count in bits 28..30, ball s in bits 4s..4s+3.</summary>
    internal uint[] ToCodes()
    {
        var codes = new uint[TubeCount];
        for (var t = 0; t < TubeCount; t++)
        {
            uint code = (uint)_counts[t] << 28;
            for (var s = 0; s < _counts[t]; s++)
            {
                code |= (uint)_cells[(t * Capacity) + s] << (4 * s);
            }

            codes[t] = code;
        }

        return codes;
    }

    public bool Equals(Board? other) =>
        other is not null && other.Capacity == Capacity && other._counts.AsSpan().SequenceEqual(_counts)
        && other._cells.AsSpan().SequenceEqual(_cells);

    public override bool Equals(object? obj) => Equals(obj as Board);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Capacity);
        hash.AddBytes(_counts);
        hash.AddBytes(_cells);
        return hash.ToHashCode();
    }

    /// <summary>Tubes as "[0,1,0] [1,0,1] []": handy in test failures and logs.</summary>
    public override string ToString() =>
        string.Join(' ', Enumerable.Range(0, TubeCount).Select(t =>
            "[" + string.Join(',', Tube(t).Select(c => c.ToString(CultureInfo.InvariantCulture))) + "]"));
}
