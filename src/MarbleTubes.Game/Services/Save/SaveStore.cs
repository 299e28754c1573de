using System.Globalization;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// One game's save string (see <see cref="ManagerSave"/> for its rules): the player variables in
/// order, read from <paramref name="prefs"/> at the boot and written back there whole on a save.
/// </summary>
public sealed class SaveStore(PreferenceStore prefs, Log log)
{
    public bool IsInit { get; private set; }

    /// <summary>The save string last read by <see cref="Init"/>.</summary>
    public string? SaveString { get; internal set; }

    /// <summary>Loaded variables first, in stored order, then those created since; nothing is removed.</summary>
    public List<PlayerVar> PlayerVars { get; private set; } = [];

    public void Init()
    {
        if (IsInit)
        {
            return;
        }

        if (prefs.HasKey(ManagerSave.SaveKey))
        {
            log.Info("ZepSav found, Loading");
            SaveString = prefs.GetString(ManagerSave.SaveKey, "");
            PlayerVars = SaveStringToPlayerVars();
        }

        IsInit = true;
    }

    public void Save() => prefs.SetString(ManagerSave.SaveKey, PlayerVarsToSaveString());

    public string PlayerVarsToSaveString()
    {
        var vars = PlayerVars;
        var parts = new string[vars.Count];
        for (var i = 0; i < vars.Count; i++)
        {
            parts[i] = vars[i].GetSaveString();
        }

        return string.Join(ManagerSave.VarSeparator, parts);
    }

    /// <summary>
    /// Reads the save string by the writer's rules: an entry whose name or value would form a
    /// separator once joined again (an older build or a hand edit could leave "ParvioID::ab|") is
    /// dropped with a warning naming it, so the next save cannot fuse it with its neighbour; every
    /// other variable keeps its value, a declared number brought into its range.
    /// </summary>
    public List<PlayerVar> SaveStringToPlayerVars()
    {
        log.Info("Start init SaveString to PlayerVar");
        var list = new List<PlayerVar>();
        foreach (var piece in (SaveString ?? "").Split(ManagerSave.VarSeparator))
        {
            if (piece.Length == 0)
            {
                continue;
            }

            var parts = piece.Split(ManagerSave.EntrySeparator);
            if (parts.Length != 2)
            {
                continue;
            }

            var (name, value) = (parts[0], parts[1]);
            if ((ManagerSave.FormsSeparator(name) is { } inName ? $"its name {inName}" : ManagerSave.FormsSeparator(value) is { } inValue ? $"its value {inValue}" : null) is { } why)
            {
                log.Warning($"save string: the variable '{Log.Escape(name, 80)}' is dropped: {why}, which the save string cannot hold");
                continue;
            }

            value = PrefRules.Clamped(name, value, log);
            log.Info("New player Var : " + Log.Escape(name, 80) + ", value : " + (name == GamePrefs.ParvioId.Name ? Log.Fingerprint(value) : Log.Escape(value, 80)));
            list.Add(new PlayerVar(name, value));
        }

        return list;
    }

    public PlayerVar? GetVar(string name)
    {
        foreach (var v in PlayerVars)
        {
            if (string.Equals(v.varName, name, StringComparison.Ordinal))
            {
                return v;
            }
        }

        return null;
    }

    public bool TryGetVar(string name, out PlayerVar variable)
    {
        if (GetVar(name) is { } found)
        {
            variable = found;
            return true;
        }

        RefuseSeparators("name", name, name);
        log.Info("ManagerSave: var " + name + " doesn't exist, creating one");
        variable = new PlayerVar(name, null);
        PlayerVars.Add(variable);
        return false;
    }

    public bool GetBool(string name, bool defaultValue)
    {
        if (TryGetVar(name, out var v))
        {
            return v.BoolValue;
        }

        v.BoolValue = defaultValue;
        return defaultValue;
    }

    public int GetInt(string name, int defaultValue)
    {
        if (TryGetVar(name, out var v))
        {
            return v.IntValue;
        }

        v.IntValue = defaultValue;
        return defaultValue;
    }

    public string? GetString(string name, string? defaultValue)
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

    public void SetBool(string name, bool value, bool shouldSave)
    {
        TryGetVar(name, out var v);
        v.BoolValue = value;
        SaveIf(shouldSave);
    }

    public void SetInt(string name, int value, bool shouldSave)
    {
        TryGetVar(name, out var v);
        v.IntValue = value;
        SaveIf(shouldSave);
    }

    public void IncreaseInt(string name, int delta, bool shouldSave)
    {
        TryGetVar(name, out var v);
        v.varValue = unchecked(v.IntValue + delta).ToString(CultureInfo.InvariantCulture);
        SaveIf(shouldSave);
    }

    public void SetString(string name, string? value, bool shouldSave)
    {
        // Checked before the lookup, so a refused value does not even create the variable.
        RefuseSeparators("value", name, value);
        TryGetVar(name, out var v);
        v.StringValue = value;
        SaveIf(shouldSave);
    }

    private void SaveIf(bool shouldSave)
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
    private void RefuseSeparators(string what, string name, string? text)
    {
        if (ManagerSave.FormsSeparator(text) is { } separator)
        {
            throw new ArgumentException($"ManagerSave: the {what} of '{Log.Escape(name, 80)}' {separator}, which the save string cannot hold; nothing was stored", what);
        }
    }
}
