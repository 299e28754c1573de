using System.Globalization;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// The service layer's player variables, kept in order and persisted as one save string under
/// "ZepSav" in the preference store: entries "name::value" joined by "||", no escaping. Every flag and
/// counter of the services and the partner integration lives here.
/// </summary>
public static class ManagerSave
{
    public const string SaveKey = "ZepSav";
    public const string VarSeparator = "||";
    public const string EntrySeparator = "::";

    private static readonly PerEngine<State> S = new(() => new State());

    public static bool isInit => S.Value.IsInit;

    /// <summary>The save string last read by <see cref="Init"/>.</summary>
    public static string? saveString
    {
        get => S.Value.SaveString;
        internal set => S.Value.SaveString = value;
    }

    /// <summary>Loaded variables first, in stored order, then those created since; nothing is removed.</summary>
    public static List<PlayerVar> playerVars => S.Value.PlayerVars;

    public static string? ParvioID
    {
        get => GamePrefs.ParvioId.Get();
        set => GamePrefs.ParvioId.Set(value);
    }

    public static int Parvio20Reset
    {
        get => GamePrefs.ParvioReset.Get();
        set => GamePrefs.ParvioReset.Set(value);
    }

    public static int Parvio20Timer
    {
        get => GamePrefs.ParvioTimer.Get();
        set => GamePrefs.ParvioTimer.Set(value);
    }

    private static PreferenceStore Prefs => AmbientEngine.Current.Prefs;
    private static Log Log => AmbientEngine.Current.Log;

    public static void Init()
    {
        var s = S.Value;
        if (s.IsInit)
        {
            return;
        }

        if (Prefs.HasKey(SaveKey))
        {
            Log.Info("ZepSav found, Loading");
            s.SaveString = Prefs.GetString(SaveKey, "");
            s.PlayerVars = SaveStringToPlayerVars();
        }

        s.IsInit = true;
    }

    public static void Save() => Prefs.SetString(SaveKey, PlayerVarsToSaveString());

    public static string PlayerVarsToSaveString()
    {
        var vars = playerVars;
        var parts = new string[vars.Count];
        for (var i = 0; i < vars.Count; i++)
        {
            parts[i] = vars[i].GetSaveString();
        }

        return string.Join(VarSeparator, parts);
    }

    /// <summary>
    /// Reads the save string by the writer's rules: an entry whose name or value would form a
    /// separator once joined again (an older build or a hand edit could leave "ParvioID::ab|") is
    /// dropped with a warning naming it, so the next save cannot fuse it with its neighbour; every
    /// other variable keeps its value, a declared number brought into its range.
    /// </summary>
    public static List<PlayerVar> SaveStringToPlayerVars()
    {
        Log.Info("Start init SaveString to PlayerVar");
        var list = new List<PlayerVar>();
        foreach (var piece in (saveString ?? "").Split(VarSeparator))
        {
            if (piece.Length == 0)
            {
                continue;
            }

            var parts = piece.Split(EntrySeparator);
            if (parts.Length != 2)
            {
                continue;
            }

            var (name, value) = (parts[0], parts[1]);
            if ((FormsSeparator(name) is { } inName ? $"its name {inName}" : FormsSeparator(value) is { } inValue ? $"its value {inValue}" : null) is { } why)
            {
                Log.Warning($"save string: the variable '{Log.Escape(name, 80)}' is dropped: {why}, which the save string cannot hold");
                continue;
            }

            value = PrefRules.Clamped(name, value, Log);
            Log.Info("New player Var : " + Log.Escape(name, 80) + ", value : " + (name == GamePrefs.ParvioId.Name ? Log.Fingerprint(value) : Log.Escape(value, 80)));
            list.Add(new PlayerVar(name, value));
        }

        return list;
    }

    /// <summary>
    /// Why <paramref name="text"/> is no whole save string the game could load as it is, or null
    /// when it is one: every entry "name::value", no name twice, nothing that forms a separator,
    /// and each declared variable of its type and range. The empty text is the empty save.
    /// </summary>
    public static string? ProblemOf(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return null;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in text.Split(VarSeparator))
        {
            var parts = piece.Split(EntrySeparator);
            if (parts.Length != 2 || parts[0].Length == 0)
            {
                return $"the entry '{Log.Escape(piece, 80)}' is not name{EntrySeparator}value";
            }

            var (name, value) = (parts[0], parts[1]);
            var problem = FormsSeparator(name) is { } inName ? $"the name '{Log.Escape(name, 80)}' {inName}"
                : FormsSeparator(value) is { } inValue ? $"the value of '{Log.Escape(name, 80)}' {inValue}"
                : !names.Add(name) ? $"'{Log.Escape(name, 80)}' appears twice"
                : PrefRules.ProblemOfSaveVar(name, value);
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    public static PlayerVar? GetVar(string name)
    {
        foreach (var v in playerVars)
        {
            if (string.Equals(v.varName, name, StringComparison.Ordinal))
            {
                return v;
            }
        }

        return null;
    }

    public static bool TryGetVar(string name, out PlayerVar variable)
    {
        if (GetVar(name) is { } found)
        {
            variable = found;
            return true;
        }

        RefuseSeparators("name", name, name);
        Log.Info("ManagerSave: var " + name + " doesn't exist, creating one");
        variable = new PlayerVar(name, null);
        playerVars.Add(variable);
        return false;
    }

    public static bool GetBool(string name, bool defaultValue)
    {
        if (TryGetVar(name, out var v))
        {
            return v.BoolValue;
        }

        v.BoolValue = defaultValue;
        return defaultValue;
    }

    public static int GetInt(string name, int defaultValue)
    {
        if (TryGetVar(name, out var v))
        {
            return v.IntValue;
        }

        v.IntValue = defaultValue;
        return defaultValue;
    }

    public static string? GetString(string name, string? defaultValue)
    {
        if (GetVar(name) is null)
        {
            RefuseSeparators("value", name, defaultValue);
        }

        if (TryGetVar(name, out var v))
        {
            return v.StringValue;
        }

        v.StringValue = defaultValue;
        return defaultValue;
    }

    public static void SetBool(string name, bool value, bool shouldSave)
    {
        TryGetVar(name, out var v);
        v.BoolValue = value;
        SaveIf(shouldSave);
    }

    public static void SetInt(string name, int value, bool shouldSave)
    {
        TryGetVar(name, out var v);
        v.IntValue = value;
        SaveIf(shouldSave);
    }

    public static void IncreaseInt(string name, int delta, bool shouldSave)
    {
        TryGetVar(name, out var v);
        v.varValue = unchecked(v.IntValue + delta).ToString(CultureInfo.InvariantCulture);
        SaveIf(shouldSave);
    }

    public static void SetString(string name, string? value, bool shouldSave)
    {
        // Checked before the lookup, so a refused value does not even create the variable.
        RefuseSeparators("value", name, value);
        TryGetVar(name, out var v);
        v.StringValue = value;
        SaveIf(shouldSave);
    }

    private static void SaveIf(bool shouldSave)
    {
        if (shouldSave)
        {
            Save();
        }
    }

    /// <summary>
    /// The save string has no escaping, so a separator inside a name or value would quietly cut or
    /// drop entries at the next load (and a partner id is whatever a server answered). A single "|"
    /// or ":" at either end is as bad: joined to its neighbour it becomes one ("abc|" then "||" reads
    /// as "abc" and "|…"). Such a write is refused before it changes anything.
    /// </summary>
    private static void RefuseSeparators(string what, string name, string? text)
    {
        if (FormsSeparator(text) is { } separator)
        {
            throw new ArgumentException($"ManagerSave: the {what} of '{Log.Escape(name, 80)}' {separator}, which the save string cannot hold; nothing was stored", what);
        }
    }

    /// <summary>Why the text cannot stand in the save string, or null when it can.</summary>
    internal static string? FormsSeparator(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (text.Contains(VarSeparator, StringComparison.Ordinal))
        {
            return $"contains \"{VarSeparator}\"";
        }

        if (text.Contains(EntrySeparator, StringComparison.Ordinal))
        {
            return $"contains \"{EntrySeparator}\"";
        }

        return text[0] is '|' or ':' ? $"begins with '{text[0]}'"
            : text[^1] is '|' or ':' ? $"ends with '{text[^1]}'"
            : null;
    }

    private sealed class State
    {
        public bool IsInit;
        public string? SaveString;
        public List<PlayerVar> PlayerVars = [];
    }
}
