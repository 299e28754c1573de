using System.Text.Json;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Diagnostics;
namespace MarbleTubes.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers and texts, one JSON file in the data folder.
/// Changes are written atomically at the end of the frame in which they happen (and on
/// <see cref="Save"/> and quit), so progress survives a crash. A file that cannot be read at all is
/// moved aside, logged, and the store starts empty; a readable file with some bad values loses only
/// those (a copy of it is kept beside and the error names the keys).
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Longest text the store takes. Each save writes the whole file, with a flush to disk, inside the
    /// frame; a cap keeps that a small write whatever a caller (or a server's answer) hands in.
    /// </summary>
    public const int MaxTextLength = 64 * 1024;

    /// <summary>
    /// Largest file read at start. Far above anything the store now writes, but high enough that a
    /// store an older build filled with one huge text still gives back the player's progress.
    /// </summary>
    public const int MaxFileBytes = 256 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    public PreferenceStore(string? path, Log log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    /// <summary>The store file, or null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every key held, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>The key's value when it holds a whole number.</summary>
    public bool TryGetInt(string key, out int value)
    {
        var found = _values.TryGetValue(key, out var v) && v is int;
        value = found ? (int)v! : 0;
        return found;
    }

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a text; one longer than <see cref="MaxTextLength"/> is refused (<see cref="ArgumentException"/>) and changes nothing.</summary>
    public void SetString(string key, string value)
    {
        if (value is { Length: > MaxTextLength })
        {
            throw new ArgumentException($"preference \"{Log.Escape(key, 80)}\": a text of {value.Length} characters is longer than the {MaxTextLength} the store takes; nothing was stored", nameof(value));
        }

        Set(key, value ?? "");
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes the store now if anything changed. A failed write is logged and retried at the next save.</summary>
    public void Save()
    {
        if (!IsDirty || FilePath is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences not saved to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    private string Serialize()
    {
        var ints = new JsonObject();
        var texts = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (v is int i)
            {
                ints[k] = i;
            }
            else
            {
                texts[k] = (string)v;
            }
        }

        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["texts"] = texts };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }

        AtomicFile.RemoveLeftovers(FilePath);
        if (OutsideFile.KindOf(FilePath, followLinks: false) == FileKind.Missing)
        {
            return;
        }

        var problems = new List<string>();
        try
        {
            var bytes = OutsideFile.ReadAllBytes(FilePath, MaxFileBytes);
            var bom = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0; // a hand edit may add one
            using var doc = JsonDocument.Parse(bytes.AsMemory(bom));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not a JSON object");
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Name is not ("ints" or "texts"))
                {
                    continue;
                }

                if (!seen.Add(section.Name))
                {
                    problems.Add($"\"{section.Name}\" appears twice (the last one counts)");
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"\"{section.Name}\" is not an object of keys and values");
                    continue;
                }

                LoadSection(section, problems);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string where;
            try
            {
                where = AtomicFile.MoveAside(FilePath, "corrupt");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                where = $"(could not be moved: {moveError.Message})";
            }

            _log.Error($"preferences file {FilePath} unreadable ({e.Message}); kept as {where}, starting from defaults");
            return;
        }

        if (problems.Count == 0)
        {
            return;
        }

        // One bad value costs that value only: a copy of the file as found is kept for inspection, the
        // store is written back clean at the next save, and everything else the player has stays.
        string copy;
        try
        {
            copy = AtomicFile.CopyAside(FilePath, "corrupt");
        }
        catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
        {
            copy = $"(no copy could be kept: {copyError.Message})";
        }

        IsDirty = true;
        _log.Error($"preferences file {FilePath}: {string.Join("; ", problems.Take(10))}{(problems.Count > 10 ? $"; and {problems.Count - 10} more" : "")}; the file as found is kept as {copy}, those values start from defaults, the rest is kept");
    }

    private void LoadSection(JsonProperty section, List<string> problems)
    {
        var ints = section.Name == "ints";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in section.Value.EnumerateObject())
        {
            var key = $"\"{section.Name}\" key \"{Log.Escape(p.Name, 80)}\"";
            if (!seen.Add(p.Name))
            {
                problems.Add($"{key} appears twice (the last one counts)");
            }

            if (ints)
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                {
                    _values[p.Name] = i;
                    continue;
                }

                problems.Add($"{key} is not a whole number of 32 bits ({Log.Escape(p.Value.GetRawText(), 40)})");
            }
            else
            {
                if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: <= MaxTextLength } text)
                {
                    _values[p.Name] = text;
                    continue;
                }

                problems.Add(p.Value.ValueKind == JsonValueKind.String
                    ? $"{key} holds a text longer than {MaxTextLength} characters"
                    : $"{key} is not a text ({Log.Escape(p.Value.GetRawText(), 40)})");
            }

            _values.Remove(p.Name);
        }
    }
}
