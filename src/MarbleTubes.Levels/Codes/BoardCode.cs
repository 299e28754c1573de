using System.Globalization;
using System.Text;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Levels.Codes;

/// <summary>
/// A board as a short text a player can read aloud, type or paste: <c>MT1-7M2QH-3K0Z8-…</c>.
/// <para>
/// <c>MT</c>, the format's version (one symbol), a dash, then the body and two check symbols in
/// groups of five (<see cref="CodeAlphabet"/>). The body of version 1 is a string of bits, most
/// significant first, five to a symbol: the tube count (6 bits), the capacity (3 bits), then for
/// each tube in board order its ball count (3 bits) and its balls bottom first, each its colour id
/// (4 bits); zero bits pad the last symbol. The check (<see cref="CodeCheck"/>) runs over the version
/// symbol and the body. The colour ids are the board's own, never renumbered, so a code names the
/// very marbles a screenshot shows.
/// </para>
/// <para>
/// A reader takes any case, and the body either in its groups or without a single dash; a dash
/// anywhere else is refused, so no one changed character can turn one code into another. Every
/// version ever written stays readable: a new one is a new reader in <see cref="Read"/>.
/// </para>
/// </summary>
public static class BoardCode
{
    public const string Prefix = "MT";

    /// <summary>The version <see cref="Encode"/> writes.</summary>
    public const int Version = 1;

    public const int GroupLength = 5;

    private const int TubeBits = 6;
    private const int CapacityBits = 3;
    private const int CountBits = 3;
    private const int ColourBits = 4;

    /// <summary>
    /// Bodies shorter than this are padded with zero symbols, so every code has at least two dashes
    /// inside: one dash typed as a symbol then always leaves a dash out of place, where with a single
    /// dash it would make a longer undashed code that only the check could catch.
    /// </summary>
    private const int MinBodySymbols = (3 * GroupLength) - CodeCheck.Symbols;

    /// <summary>
    /// The code of <paramref name="board"/>. Any board the rules can build has one, well-formed or
    /// not; <see cref="Check"/> says whether a reader will take it.
    /// </summary>
    public static string Encode(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var bits = new BitWriter();
        bits.Write(board.TubeCount, TubeBits);
        bits.Write(board.Capacity, CapacityBits);
        for (var t = 0; t < board.TubeCount; t++)
        {
            bits.Write(board.CountOf(t), CountBits);
            for (var s = 0; s < board.CountOf(t); s++)
            {
                bits.Write(board.BallAt(t, s), ColourBits);
            }
        }

        var body = bits.Symbols();
        while (body.Count < MinBodySymbols)
        {
            body.Add(0);
        }

        var checkedSymbols = new int[body.Count + 1];
        checkedSymbols[0] = Version;
        body.CopyTo(checkedSymbols, 1);
        var (high, low) = CodeCheck.Split(CodeCheck.Of(checkedSymbols));
        body.Add(high);
        body.Add(low);
        return Write(Version, body);
    }

    /// <summary>Why a reader refuses <paramref name="board"/> (naming the colour with the wrong count), or null when it is well-formed.</summary>
    public static string? Check(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.TubeCount == 0)
        {
            return "the board has no tubes";
        }

        if (board.BallCount == 0)
        {
            return "the board holds no balls";
        }

        var counts = board.ColorCounts();
        var wrong = new List<string>();
        for (var id = 0; id < counts.Length; id++)
        {
            if (counts[id] != 0 && counts[id] != board.Capacity)
            {
                wrong.Add(string.Format(CultureInfo.InvariantCulture, "{0} (colour {1}) has {2} ball{3}", BallColours.Names[id], id, counts[id], counts[id] == 1 ? "" : "s"));
            }
        }

        return wrong.Count == 0
            ? null
            : string.Format(CultureInfo.InvariantCulture, "{0}; every colour needs {1}", string.Join(", ", wrong), board.Capacity);
    }

    /// <summary>Reads a code typed or pasted by a player: its board, or what is wrong with it.</summary>
    public static CodeReading Read(string? text)
    {
        var code = (text ?? "").Trim();
        if (code.Length == 0)
        {
            return CodeReading.Refused("no code given");
        }

        if (code.Length < Prefix.Length + 2 || !code.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase))
        {
            return CodeReading.Refused($"a board code starts with {Prefix}");
        }

        var version = CodeAlphabet.ValueOf(code[Prefix.Length]);
        if (version < 0)
        {
            return CodeReading.Refused($"'{Shown(code[Prefix.Length])}' after {Prefix} is no version");
        }

        if (version != Version)
        {
            return CodeReading.Refused(string.Format(CultureInfo.InvariantCulture,
                "unknown code version {0}; this game reads version{1} 1{2}", version, Version == 1 ? "" : "s", Version == 1 ? "" : $" to {Version}"));
        }

        if (code[Prefix.Length + 1] != '-')
        {
            return CodeReading.Refused($"a dash follows {Prefix}{CodeAlphabet.SymbolOf(version)}");
        }

        if (Symbols(code.AsSpan(Prefix.Length + 2), out var symbols) is { } bad)
        {
            return CodeReading.Refused(bad);
        }

        if (symbols.Count <= CodeCheck.Symbols)
        {
            return CodeReading.Refused("the code is too short");
        }

        var body = symbols.GetRange(0, symbols.Count - CodeCheck.Symbols);
        var checkedSymbols = new int[body.Count + 1];
        checkedSymbols[0] = version;
        body.CopyTo(checkedSymbols, 1);
        if (CodeCheck.Split(CodeCheck.Of(checkedSymbols)) != (symbols[^2], symbols[^1]))
        {
            return CodeReading.Refused("the check does not match: a character is mistyped or missing");
        }

        var (board, problem) = ReadVersion1(body);
        if (board is null)
        {
            return CodeReading.Refused(problem!);
        }

        return Check(board) is { } refused ? CodeReading.Refused(refused) : new CodeReading(board, null, Encode(board));
    }

    /// <summary>The code <paramref name="text"/> in the game's own writing, or null when it is no code.</summary>
    public static string? Normalise(string? text) => Read(text).Code;

    private static (Board?, string?) ReadVersion1(List<int> body)
    {
        var bits = new BitReader(body);
        var tubes = bits.Read(TubeBits);
        var capacity = bits.Read(CapacityBits);
        if (tubes < 0 || capacity < 0)
        {
            return (null, "the code is cut short");
        }

        if (tubes == 0)
        {
            return (null, "the board has no tubes");
        }

        if (tubes > LevelRules.MaxTubes)
        {
            return (null, string.Format(CultureInfo.InvariantCulture, "too many tubes: {0}; a board holds at most {1}", tubes, LevelRules.MaxTubes));
        }

        if (capacity == 0)
        {
            return (null, "the tubes have no room (capacity 0)");
        }

        var map = new int[tubes][];
        for (var t = 0; t < tubes; t++)
        {
            var count = bits.Read(CountBits);
            if (count < 0)
            {
                return (null, "the code is cut short");
            }

            if (count > capacity)
            {
                return (null, string.Format(CultureInfo.InvariantCulture, "tube {0} holds {1} balls; its capacity is {2}", t + 1, count, capacity));
            }

            map[t] = new int[count];
            for (var s = 0; s < count; s++)
            {
                map[t][s] = bits.Read(ColourBits);
                if (map[t][s] < 0)
                {
                    return (null, "the code is cut short");
                }
            }
        }

        if (!bits.RestIsPadding)
        {
            return (null, "the code runs on past its board");
        }

        return (new Board(map, capacity), null);
    }

    /// <summary>The body's symbol values; a dash only between whole groups, or none at all.</summary>
    private static string? Symbols(ReadOnlySpan<char> body, out List<int> symbols)
    {
        symbols = new List<int>(body.Length);
        var grouped = body.Contains('-');
        for (var i = 0; i < body.Length; i++)
        {
            var c = body[i];
            var dashHere = grouped && i % (GroupLength + 1) == GroupLength;
            if (c == '-')
            {
                if (!dashHere || i == body.Length - 1)
                {
                    return "a dash is out of place";
                }

                continue;
            }

            if (dashHere)
            {
                return "a dash is out of place";
            }

            var value = CodeAlphabet.ValueOf(c);
            if (value < 0)
            {
                return char.ToUpperInvariant(c) is 'I' or 'L' or 'O' or 'U'
                    ? $"'{Shown(c)}' is not used in codes (they have no I, L, O or U)"
                    : $"'{Shown(c)}' is not a code character";
            }

            symbols.Add(value);
        }

        return null;
    }

    private static string Shown(char c) => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString();

    private static string Write(int version, List<int> symbols)
    {
        var sb = new StringBuilder(Prefix.Length + 2 + symbols.Count + (symbols.Count / GroupLength));
        sb.Append(Prefix).Append(CodeAlphabet.SymbolOf(version)).Append('-');
        for (var i = 0; i < symbols.Count; i++)
        {
            if (i > 0 && i % GroupLength == 0)
            {
                sb.Append('-');
            }

            sb.Append(CodeAlphabet.SymbolOf(symbols[i]));
        }

        return sb.ToString();
    }

    private sealed class BitWriter
    {
        private readonly List<bool> _bits = [];

        public void Write(int value, int width)
        {
            for (var b = width - 1; b >= 0; b--)
            {
                _bits.Add(((value >> b) & 1) != 0);
            }
        }

        public List<int> Symbols()
        {
            var symbols = new List<int>((_bits.Count + 4) / 5);
            for (var i = 0; i < _bits.Count; i += 5)
            {
                var v = 0;
                for (var b = 0; b < 5; b++)
                {
                    v = (v << 1) | (i + b < _bits.Count && _bits[i + b] ? 1 : 0);
                }

                symbols.Add(v);
            }

            return symbols;
        }
    }

    private sealed class BitReader(List<int> symbols)
    {
        private int _at;

        private int Length => symbols.Count * 5;

        /// <summary>The next <paramref name="width"/> bits as a number; -1 past the end.</summary>
        public int Read(int width)
        {
            if (_at + width > Length)
            {
                return -1;
            }

            var v = 0;
            for (var b = 0; b < width; b++, _at++)
            {
                v = (v << 1) | ((symbols[_at / 5] >> (4 - (_at % 5))) & 1);
            }

            return v;
        }

        /// <summary>What is left is all zero and no more than the writer pads with: the rest of the last symbol, up to the shortest body.</summary>
        public bool RestIsPadding
        {
            get
            {
                var written = Math.Max((_at + 4) / 5, MinBodySymbols);
                if (symbols.Count != written)
                {
                    return false;
                }

                for (var i = _at; i < Length; i++)
                {
                    if (((symbols[i / 5] >> (4 - (i % 5))) & 1) != 0)
                    {
                        return false;
                    }
                }

                return true;
            }
        }
    }
}
