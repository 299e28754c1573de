using System.Text.Json;
using System.Text.Json.Nodes;

namespace MarbleTubes.Engine;

/// <summary>
/// The persistent key-value store of integers and texts, one JSON file in the data folder.
/// Changes are written atomically at the end of the frame in which they happen (and on
/// <see cref="Save"/> and quit), so progress survives a crash. A file that cannot be read is moved
/// aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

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

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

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
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath))?.AsObject() ?? throw new JsonException("empty document");
            if (root["ints"] is JsonObject ints)
            {
                foreach (var (k, v) in ints)
                {
                    _values[k] = v?.GetValue<int>() ?? throw new JsonException($"'{k}' is null");
                }
            }

            if (root["texts"] is JsonObject texts)
            {
                foreach (var (k, v) in texts)
                {
                    _values[k] = v?.GetValue<string>() ?? throw new JsonException($"'{k}' is null");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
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
        }
    }
}
