using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MarbleTubes.Levels;

/// <summary>
/// Reads and writes level files:
/// <c>{"levels": [{"no": 1, "map": [{"values": [0, 1, 0]}, {"values": []}], "optimal": 3}, …]}</c>,
/// tubes in board order, balls bottom first, <c>optimal</c> the fewest moves that win the level
/// (written last, so a reader that maps only the fields it knows reads the file as before).
/// </summary>
public static class LevelJson
{
    /// <summary>
    /// Parses a level file with the game's checks (<see cref="LevelFileChecker.ReadPlayable"/>),
    /// throwing <see cref="LevelFormatException"/> at the first problem.
    /// </summary>
    public static IReadOnlyList<Level> Parse(string json)
    {
        var contents = LevelFileChecker.ReadPlayable("", json);
        if (contents.Issues.Count > 0)
        {
            var first = contents.Issues[0];
            throw new LevelFormatException(first.Level is null ? first.Reason : $"level {first.Level}: {first.Reason}");
        }

        return contents.Levels;
    }

    public static IReadOnlyList<Level> Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (LevelFormatException e)
        {
            throw new LevelFormatException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The file text for <paramref name="boards"/>, numbered from 1: one level per line, LF line
    /// ends, fixed spacing. The same boards always give the same bytes.
    /// </summary>
    public static string Write(IEnumerable<Board> boards)
    {
        ArgumentNullException.ThrowIfNull(boards);
        return Write(boards.Select(b => (b, (int?)null)));
    }

    /// <summary>As <see cref="Write(IEnumerable{Board})"/>, each level with its fewest winning moves when known.</summary>
    public static string Write(IEnumerable<(Board Board, int? Optimal)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var sb = new StringBuilder();
        sb.Append("{\n  \"levels\": [");
        var no = 0;
        foreach (var (board, optimal) in levels)
        {
            sb.Append(no == 0 ? "\n" : ",\n");
            no++;
            sb.Append("    {\"no\": ").Append(no.ToString(CultureInfo.InvariantCulture)).Append(", \"map\": [");
            for (var t = 0; t < board.TubeCount; t++)
            {
                sb.Append(t == 0 ? "{\"values\": [" : ", {\"values\": [");
                for (var s = 0; s < board.CountOf(t); s++)
                {
                    if (s > 0)
                    {
                        sb.Append(", ");
                    }

                    sb.Append(board.BallAt(t, s).ToString(CultureInfo.InvariantCulture));
                }

                sb.Append("]}");
            }

            sb.Append(']');
            if (optimal is { } moves)
            {
                sb.Append(", \"optimal\": ").Append(moves.ToString(CultureInfo.InvariantCulture));
            }

            sb.Append('}');
        }

        sb.Append(no == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes UTF-8 without a byte-order mark, so reruns compare equal byte for byte.</summary>
    public static void Save(string path, IEnumerable<Board> boards) =>
        File.WriteAllText(path, Write(boards), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

    public static void Save(string path, IEnumerable<(Board Board, int? Optimal)> levels) =>
        File.WriteAllText(path, Write(levels), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

    /// <summary>A level as written in the file, before any rule is applied to it.</summary>
    internal sealed record RawLevel(int Index, int No, List<int[]> Map, int? Optimal);

    /// <summary>A structural problem: <see cref="Level"/> is the 1-based position in the file, or null for the file as a whole.</summary>
    internal sealed record Problem(int? Level, string Reason)
    {
        public override string ToString() => Level is null ? Reason : $"level {Level}: {Reason}";
    }

    /// <summary>
    /// Reads the document shape without judging the contents (ids, capacities, numbering), so the
    /// checker can report every problem of a file in one go. Levels with a broken shape are left out.
    /// </summary>
    internal static List<RawLevel> ReadRaw(string json, out List<Problem> problems, out int entries) =>
        TryReadByLevel(json, out problems, out entries) is { } levels ? levels : ReadWhole(json, out problems, out entries);

    /// <summary>
    /// A file of the usual shape, one level at a time: a document of the whole file indexes every
    /// token of thousands of levels in buffers of megabytes, which stay resident after the start.
    /// Null when the file is not of that shape (bad JSON, other keys at the top): the whole-file
    /// reading then reports it, so the problems are the same either way.
    /// </summary>
    private static List<RawLevel>? TryReadByLevel(string json, out List<Problem> problems, out int entries)
    {
        problems = [];
        entries = 0;
        var levels = new List<RawLevel>();
        var size = Encoding.UTF8.GetByteCount(json);
        var utf8 = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
        try
        {
            Encoding.UTF8.GetBytes(json, utf8);
            var reader = new Utf8JsonReader(utf8.AsSpan(0, size), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject
                || !reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("levels")
                || !reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                return null;
            }

            var index = 0;
            var balls = new int[16];
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                index++;
                entries = index;
                var start = reader;
                if (TryReadPlainLevel(ref reader, index, ref balls) is { } plain)
                {
                    levels.Add(plain);
                    continue;
                }

                // Something in this level is not as usual: read it as a document, which names the problem.
                reader = start;
                using var level = JsonDocument.ParseValue(ref reader);
                if (ReadLevel(level.RootElement, index, problems) is { } read)
                {
                    levels.Add(read);
                }
            }

            // Only the one key, and nothing after the object.
            return reader.TokenType == JsonTokenType.EndArray && reader.Read() && reader.TokenType == JsonTokenType.EndObject && !reader.Read()
                ? levels
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>
    /// A level with nothing to report, read straight off the reader: "no", "map" of tubes holding
    /// "values" alone, and an optional "optimal", each once, with the values <see cref="ReadLevel"/>
    /// accepts. Null at the first thing that is otherwise, the reader then left wherever it stopped.
    /// </summary>
    private static RawLevel? TryReadPlainLevel(ref Utf8JsonReader reader, int index, ref int[] balls)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        int? no = null;
        int? optimal = null;
        List<int[]>? map = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                return null;
            }

            if (reader.ValueTextEquals("no"))
            {
                if (no is not null || !reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var n))
                {
                    return null;
                }

                no = n;
            }
            else if (reader.ValueTextEquals("optimal"))
            {
                if (optimal is not null || !reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var moves) || moves < 0)
                {
                    return null;
                }

                optimal = moves;
            }
            else if (reader.ValueTextEquals("map") && map is null && reader.Read() && reader.TokenType == JsonTokenType.StartArray)
            {
                map = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (TryReadPlainTube(ref reader, ref balls) is not { } tube)
                    {
                        return null;
                    }

                    map.Add(tube);
                }
            }
            else
            {
                return null;
            }
        }

        return no is { } number && map is not null ? new RawLevel(index, number, map, optimal) : null;
    }

    private static int[]? TryReadPlainTube(ref Utf8JsonReader reader, ref int[] balls)
    {
        if (reader.TokenType != JsonTokenType.StartObject || !reader.Read() || reader.TokenType != JsonTokenType.PropertyName
            || !reader.ValueTextEquals("values") || !reader.Read() || reader.TokenType != JsonTokenType.StartArray)
        {
            return null;
        }

        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var id))
            {
                return null;
            }

            if (count == balls.Length)
            {
                Array.Resize(ref balls, balls.Length * 2);
            }

            balls[count++] = id;
        }

        // "values" must be the tube's only key.
        return reader.Read() && reader.TokenType == JsonTokenType.EndObject ? balls.AsSpan(0, count).ToArray() : null;
    }

    private static List<RawLevel> ReadWhole(string json, out List<Problem> problems, out int entries)
    {
        problems = [];
        entries = 0;
        var levels = new List<RawLevel>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            problems.Add(new Problem(null, $"not valid JSON: {e.Message}"));
            return levels;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new Problem(null, $"top level is {Describe(root)}, expected an object with \"levels\""));
                return levels;
            }

            ReportUnknownKeys(root, ["levels"], null, "the top-level object", 0, problems);
            if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new Problem(null, list.ValueKind == JsonValueKind.Undefined
                    ? "missing key \"levels\"" : $"\"levels\" is {Describe(list)}, expected an array"));
                return levels;
            }

            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                entries = index;
                var level = ReadLevel(item, index, problems);
                if (level is not null)
                {
                    levels.Add(level);
                }
            }
        }

        return levels;
    }

    private static RawLevel? ReadLevel(JsonElement item, int index, List<Problem> problems)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new Problem(index, $"entry is {Describe(item)}, expected an object"));
            return null;
        }

        var ok = ReportUnknownKeys(item, LevelKeys, index, "the level object", 0, problems);
        int? optimal = null;
        if (item.TryGetProperty("optimal", out var optimalElement))
        {
            if (optimalElement.ValueKind == JsonValueKind.Number && optimalElement.TryGetInt32(out var moves) && moves >= 0)
            {
                optimal = moves;
            }
            else
            {
                problems.Add(new Problem(index, $"\"optimal\" is {Describe(optimalElement)}, expected a move count (an integer from 0)"));
                ok = false;
            }
        }

        var no = 0;
        if (!item.TryGetProperty("no", out var noElement))
        {
            problems.Add(new Problem(index, "missing key \"no\""));
            ok = false;
        }
        else if (noElement.ValueKind != JsonValueKind.Number || !noElement.TryGetInt32(out no))
        {
            problems.Add(new Problem(index, $"\"no\" is {Describe(noElement)}, expected an integer"));
            ok = false;
        }

        var map = new List<int[]>();
        if (!item.TryGetProperty("map", out var mapElement))
        {
            problems.Add(new Problem(index, "missing key \"map\""));
            return null;
        }

        if (mapElement.ValueKind != JsonValueKind.Array)
        {
            problems.Add(new Problem(index, $"\"map\" is {Describe(mapElement)}, expected an array of tubes"));
            return null;
        }

        var tube = 0;
        foreach (var tubeElement in mapElement.EnumerateArray())
        {
            // Named only when something is wrong: a file holds thousands of tubes, each read at start.
            var at = tube;
            tube++;
            if (tubeElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new Problem(index, $"tube {at} is {Describe(tubeElement)}, expected an object with \"values\""));
                ok = false;
                continue;
            }

            ok &= ReportUnknownKeys(tubeElement, TubeKeys, index, null, at, problems);
            if (!tubeElement.TryGetProperty("values", out var values))
            {
                problems.Add(new Problem(index, $"tube {at}: missing key \"values\""));
                ok = false;
                continue;
            }

            if (values.ValueKind != JsonValueKind.Array)
            {
                problems.Add(new Problem(index, $"tube {at}: \"values\" is {Describe(values)}, expected an array of colour ids"));
                ok = false;
                continue;
            }

            var balls = new int[values.GetArrayLength()];
            var count = 0;
            foreach (var ball in values.EnumerateArray())
            {
                if (ball.ValueKind != JsonValueKind.Number || !ball.TryGetInt32(out var id))
                {
                    problems.Add(new Problem(index, $"tube {at}: colour id {Describe(ball)} is not an integer"));
                    ok = false;
                    continue;
                }

                balls[count++] = id;
            }

            map.Add(count == balls.Length ? balls : balls[..count]);
        }

        return ok ? new RawLevel(index, no, map, optimal) : null;
    }

    private static readonly string[] LevelKeys = ["no", "map", "optimal"];
    private static readonly string[] TubeKeys = ["values"];

    /// <summary>Reports keys outside <paramref name="known"/> and keys given twice; a null <paramref name="where"/> means tube <paramref name="tube"/>.</summary>
    private static bool ReportUnknownKeys(JsonElement obj, string[] known, int? level, string? where, int tube, List<Problem> problems)
    {
        // Nearly every object holds each known key once: that is checked without making a string,
        // and only an object that fails it is walked again to name what is wrong.
        Span<int> counts = stackalloc int[known.Length];
        var clean = true;
        foreach (var property in obj.EnumerateObject())
        {
            var k = 0;
            while (k < known.Length && !property.NameEquals(known[k]))
            {
                k++;
            }

            if (k == known.Length || ++counts[k] > 1)
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return true;
        }

        where ??= $"tube {tube}";
        var ok = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                problems.Add(new Problem(level, $"{where} has key \"{property.Name}\" twice"));
                ok = false;
            }
            else if (Array.IndexOf(known, property.Name) < 0)
            {
                problems.Add(new Problem(level, $"{where} has unknown key \"{property.Name}\""));
                ok = false;
            }
        }

        return ok;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Undefined => "missing",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {e.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => e.GetRawText(),
    };
}
