using System.Reflection;
using System.Text.Json;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Services.Configuration;

/// <summary>
/// Reads the settings: the shipped file first, then an override file on top, key by key. Keys are the
/// field names of <see cref="Settings"/>. Everything is checked at start-up, so a typo or a wrong type
/// stops the game there with the file and key named, not later in the middle of a run.
/// </summary>
public sealed class SettingsFile
{
    public const string ShippedName = "settings.json";

    // Opened in the player's browser or called over the network: https only (http only on loopback).
    private static readonly HashSet<string> WebAddressKeys = new(StringComparer.Ordinal)
    {
        nameof(Settings.urlPrivacy), nameof(Settings.urlStoreRating), nameof(Settings.partnerApiBase), nameof(Settings.partnerStoreUrl),
    };

    // Keys that were renamed: files written for the earlier names keep working.
    private static readonly Dictionary<string, string> FormerNames = new(StringComparer.Ordinal)
    {
        ["urlPartnerApi"] = nameof(Settings.partnerApiBase),
        ["urlPartnerStore"] = nameof(Settings.partnerStoreUrl),
    };

    // Fractions rather than amounts: a value above 1 is a mistake, not a very large setting.
    private static readonly HashSet<string> FractionKeys = new(StringComparer.Ordinal) { nameof(Settings.demoAdFailRate) };

    private static readonly Dictionary<string, FieldInfo> Fields = typeof(Settings)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>Largest settings file read; real ones are a few hundred bytes.</summary>
    public const int MaxFileBytes = OutsideFile.SmallDocumentBytes;

    private readonly Dictionary<FieldInfo, object?> _values = [];
    private readonly Dictionary<FieldInfo, string> _sources = [];

    private SettingsFile(IReadOnlyList<string> files) => Files = files;

    /// <summary>The files read, shipped first.</summary>
    public IReadOnlyList<string> Files { get; }

    public static SettingsFile Load(string shippedPath, string? overridePath)
    {
        var files = overridePath is null ? new[] { shippedPath } : [shippedPath, overridePath];
        var settings = new SettingsFile(files);
        foreach (var file in files)
        {
            settings.Read(file);
        }

        var scene = settings._values.TryGetValue(Fields[nameof(Settings.sceneName)], out var s) ? s as string : null;
        if (string.IsNullOrEmpty(scene))
        {
            throw new SettingsException(files[^1], nameof(Settings.sceneName), "no scene to load after the boot is set");
        }

        return settings;
    }

    /// <summary>
    /// Checks that the scene named to follow the boot exists, so a typo stops the start with the file
    /// and key named instead of leaving the game on the boot screen.
    /// </summary>
    public void CheckSceneName(Func<string, bool> isScene, IEnumerable<string> known)
    {
        var field = Fields[nameof(Settings.sceneName)];
        if (_values.TryGetValue(field, out var value) && value is string scene && !isScene(scene))
        {
            throw new SettingsException(_sources[field], nameof(Settings.sceneName), $"no scene is named \"{Log.Escape(scene)}\" (known: {string.Join(", ", known)})");
        }
    }

    /// <summary>Puts the values on a settings component, as the editor would.</summary>
    public void ApplyTo(Settings target)
    {
        foreach (var (field, value) in _values)
        {
            field.SetValue(target, value);
        }
    }

    /// <summary>The values on a detached settings object, for what needs them before any scene exists.</summary>
    public Settings Values()
    {
        var s = new Settings();
        ApplyTo(s);
        return s;
    }

    private void Read(string file)
    {
        string text;
        try
        {
            text = OutsideFile.ReadAllText(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(file, null, $"cannot be read: {e.Message}");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SettingsException(file, null, $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException(file, null, "is not a JSON object of keys and values");
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var name = FormerNames.GetValueOrDefault(p.Name, p.Name);
                if (!seen.Add(name))
                {
                    throw new SettingsException(file, Log.Escape(p.Name), "appears twice");
                }

                if (!Fields.TryGetValue(name, out var field))
                {
                    throw new SettingsException(file, Log.Escape(p.Name), $"is not a setting (known: {string.Join(", ", Fields.Keys)})");
                }

                _values[field] = Convert(file, p.Name, name, field.FieldType, p.Value);
                _sources[field] = file;
            }
        }
    }

    /// <param name="key">The key as the file writes it, for the message.</param>
    /// <param name="field">The setting it names.</param>
    private static object? Convert(string file, string key, string field, Type type, JsonElement value)
    {
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                throw new SettingsException(file, key, $"must be a text, not {Describe(value)}");
            }

            var text = value.GetString()!;
            CheckAddress(file, key, field, text);
            return text;
        }

        if (type == typeof(float))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                throw new SettingsException(file, key, $"must be a number, not {Describe(value)}");
            }

            if (f < 0 || (FractionKeys.Contains(field) && f > 1))
            {
                throw new SettingsException(file, key, FractionKeys.Contains(field) ? $"must lie between 0 and 1 ({value.GetRawText()})" : $"must not be negative ({value.GetRawText()})");
            }

            return f;
        }

        if (type == typeof(int))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
            {
                throw new SettingsException(file, key, $"must be a whole number, not {Describe(value)}");
            }

            if (n < 0)
            {
                throw new SettingsException(file, key, $"must not be negative ({n})");
            }

            return n;
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SettingsException(file, key, $"must be true or false, not {Describe(value)}"),
            };
        }

        throw new SettingsException(file, key, $"has a type ({type.Name}) that settings files cannot give");
    }

    private static void CheckAddress(string file, string key, string field, string text)
    {
        var isAddress = WebAddressKeys.Contains(field) || (field == nameof(Settings.remoteConfigSource) && text.Contains("://", StringComparison.Ordinal));
        if (isAddress && text.Length > 0 && !MarbleTubes.Engine.Core.Platform.IsSafeWebAddress(text, out var reason))
        {
            throw new SettingsException(file, key, $"{reason} (only https addresses, or http on this machine's loopback)");
        }

        // The ping's path is the game's to add; a base that brings its own would be dropped without a word.
        if (field == nameof(Settings.partnerApiBase) && text.Length > 0 && new Uri(text).PathAndQuery != "/")
        {
            throw new SettingsException(file, key, $"must be only a scheme, host and port, such as https://api.example.com, not '{Log.Escape(text)}'");
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Log.Escape(value.GetString())}\"",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => Log.Escape(value.GetRawText()),
    };
}
