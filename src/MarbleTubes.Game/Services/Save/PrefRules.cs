using System.Globalization;
using System.Text.RegularExpressions;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Board.Catalogue;

namespace MarbleTubes.Game.Services.Save;

/// <summary>The kinds of value a kept key holds.</summary>
public enum PrefKind
{
    /// <summary>A switch: 1 or 0 in the preference store, "t" or "f" in the save string.</summary>
    Switch,

    /// <summary>A whole number between the rule's bounds.</summary>
    Number,

    /// <summary>Any text.</summary>
    Text,

    /// <summary>A day, "yyyy-MM-dd", or empty for none.</summary>
    Day,

    /// <summary>The service layer's whole save string (<see cref="ManagerSave"/>).</summary>
    SaveString,
}

/// <summary>What one kept key may hold; <paramref name="ClampOnLoad"/> says whether a stored number outside the bounds is brought into them at start.</summary>
public sealed record PrefRule(PrefKind Kind, int Min = 0, int Max = int.MaxValue, bool ClampOnLoad = true)
{
    /// <summary>The kind and range in words, for a refusal.</summary>
    public string Describe() => Kind switch
    {
        PrefKind.Switch => "a switch, 0 or 1",
        PrefKind.Number => Max == int.MaxValue
            ? string.Create(CultureInfo.InvariantCulture, $"a whole number from {Min}")
            : string.Create(CultureInfo.InvariantCulture, $"a whole number from {Min} to {Max}"),
        PrefKind.Day => "a day YYYY-MM-DD, or empty",
        PrefKind.SaveString => "a whole save string of name::value entries joined by ||",
        _ => "a text",
    };
}

/// <summary>
/// The type and range of every key <see cref="GamePrefs"/> declares, the per-level keys by their
/// patterns: what a value given from outside (<c>--pref</c>) is checked against, and what numbers
/// read from the store are brought back into. A key not declared here is the caller's own.
/// </summary>
public static partial class PrefRules
{
    public static readonly PrefRule Switch = new(PrefKind.Switch, 0, 1, ClampOnLoad: false);
    public static readonly PrefRule Count = new(PrefKind.Number);
    public static readonly PrefRule Text = new(PrefKind.Text);
    public static readonly PrefRule Stars = new(PrefKind.Number, 0, 3);
    public static readonly PrefRule Volume = new(PrefKind.Number, 0, 100);

    /// <summary>The catalogue brings progress within the mode's level count itself, with its own warning.</summary>
    public static readonly PrefRule Progress = new(PrefKind.Number, ClampOnLoad: false);

    private static readonly Dictionary<string, PrefRule> Declared = new(StringComparer.Ordinal)
    {
        [GamePrefs.IsSoundEnable.Name] = Switch,
        [GamePrefs.TotalGameCount.Name] = Count,
        [GamePrefs.Rated.Name] = Switch,
        [GamePrefs.RatingNextMinCount.Name] = Count,
        [GamePrefs.IsFirstTime.Name] = Switch,
        [GamePrefs.Coins.Name] = Count,
        [GamePrefs.BallSymbols.Name] = Switch,
        [GamePrefs.HighContrast.Name] = Switch,
        [GamePrefs.TubeNumbers.Name] = Switch,
        [GamePrefs.WindowPlacement.Name] = Text,
        [GamePrefs.DailyLastSolved.Name] = new(PrefKind.Day),
        [GamePrefs.DailyStreak.Name] = new(PrefKind.Number, 0, DailyPuzzle.MaxStreak),
        [GamePrefs.LastMode.Name] = Text,
        [GamePrefs.Theme.Name] = Text,
        [GamePrefs.ReducedMotion.Name] = Switch,
        [GamePrefs.SoundVolume.Name] = Volume,
        [GamePrefs.Music.Name] = Switch,
        [GamePrefs.MusicVolume.Name] = Volume,
        [GamePrefs.Language.Name] = Text,
        [GamePrefs.DailyBestStreak.Name] = new(PrefKind.Number, 0, DailyPuzzle.MaxStreak),
        [ManagerSave.SaveKey] = new(PrefKind.SaveString),
    };

    private static readonly Dictionary<string, PrefRule> SaveVars = new(StringComparer.Ordinal)
    {
        [GamePrefs.Haptics.Name] = Switch,
        [GamePrefs.LevelsWon.Name] = Count,
        [GamePrefs.Cookie.Name] = Switch,
        [GamePrefs.Review.Name] = Switch,
        [GamePrefs.ReviewDate.Name] = new(PrefKind.Number, 0, 366),
        [GamePrefs.ParvioId.Name] = Text,
        [GamePrefs.ParvioReset.Name] = Count,
        [GamePrefs.ParvioTimer.Name] = Count,
    };

    /// <summary>The rule of a preference-store key, or null for a key the game does not declare.</summary>
    public static PrefRule? For(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Declared.TryGetValue(key, out var rule))
        {
            return rule;
        }

        if (DayStarsKey().Match(key) is { Success: true } day &&
            DateOnly.TryParseExact(day.Groups[1].Value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            return Stars;
        }

        return LevelStarsKey().IsMatch(key) ? Stars : ProgressKey().IsMatch(key) ? Progress : StatsKey().IsMatch(key) ? Count : null;
    }

    /// <summary>The rule of a save-string variable, or null for one the game does not declare.</summary>
    public static PrefRule? ForSaveVar(string name) => SaveVars.GetValueOrDefault(name);

    /// <summary>
    /// Reads a value given as text for <paramref name="key"/>: a number for a switch or number, a
    /// text otherwise, or the reason it does not fit the key's type and range. A key without a rule
    /// takes a number when the text is one, else the text.
    /// </summary>
    public static bool TryRead(string key, string text, out object value, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = "";
        value = text;
        var rule = For(key);
        if (rule is null)
        {
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var any))
            {
                value = any;
            }

            return true;
        }

        var reason = rule.Kind switch
        {
            PrefKind.Switch or PrefKind.Number => ReadNumber(rule, text, out value),
            PrefKind.Day => text.Length == 0 || IsDay(text) ? null : "not a day",
            PrefKind.SaveString => ManagerSave.ProblemOf(text),
            _ => null,
        };
        if (reason is not null)
        {
            problem = rule.Kind == PrefKind.SaveString
                ? $"{Log.Escape(key, 80)} takes only {rule.Describe()}: {reason}"
                : $"{Log.Escape(key, 80)} holds {rule.Describe()}; '{Log.Escape(text, 80)}' is {reason}";
            value = text;
            return false;
        }

        return true;
    }

    /// <summary>Whether a save-string variable's text fits its declared type and range; the reason when it does not.</summary>
    internal static string? ProblemOfSaveVar(string name, string value)
    {
        if (ForSaveVar(name) is not { } rule)
        {
            return null;
        }

        var reason = rule.Kind switch
        {
            PrefKind.Switch => value is "t" or "f" ? null : "neither",
            PrefKind.Number => ReadNumber(rule, value, out _),
            _ => null,
        };
        var kind = rule.Kind == PrefKind.Switch ? "a switch, \"t\" or \"f\"" : rule.Describe();
        return reason is null ? null : $"{name} holds {kind}; '{Log.Escape(value, 80)}' is {reason}";
    }

    /// <summary>
    /// Brings every number the store holds for a declared key into its range, with a warning naming
    /// the key: a hand-edited or foreign file must not show a streak of minus five or sum stars
    /// past 32 bits.
    /// </summary>
    public static void BringIntoRange(PreferenceStore store, Log log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var key in store.Keys.ToList())
        {
            if (For(key) is { Kind: PrefKind.Number, ClampOnLoad: true } rule && store.TryGetInt(key, out var stored) &&
                Math.Clamp(stored, rule.Min, rule.Max) is var kept && kept != stored)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"preference {Log.Escape(key, 80)} = {stored} lies outside {rule.Min} to {rule.Max}; {kept} is kept"));
                store.SetInt(key, kept);
            }
        }
    }

    /// <summary>A save-string number brought into its declared range, with a warning when it was not.</summary>
    internal static string Clamped(string name, string value, Log log)
    {
        if (ForSaveVar(name) is { Kind: PrefKind.Number } rule &&
            int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stored) &&
            Math.Clamp(stored, rule.Min, rule.Max) is var kept && kept != stored)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"save string: {Log.Escape(name, 80)} = {stored} lies outside {rule.Min} to {rule.Max}; {kept} is kept"));
            return kept.ToString(CultureInfo.InvariantCulture);
        }

        return value;
    }

    private static string? ReadNumber(PrefRule rule, string text, out object value)
    {
        value = text;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            var digits = text.StartsWith('-') ? text[1..] : text;
            return digits.Length > 0 && digits.All(char.IsAsciiDigit) ? "out of range" : "not a whole number";
        }

        if (n < rule.Min || n > rule.Max)
        {
            return "out of range";
        }

        value = n;
        return null;
    }

    private static bool IsDay(string text) => DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    [GeneratedRegex(@"^Daily_(\d{4}-\d{2}-\d{2})_Stars$", RegexOptions.CultureInvariant)]
    private static partial Regex DayStarsKey();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*_Level_[1-9][0-9]*_Stars$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelStarsKey();

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*_Level_Complete$", RegexOptions.CultureInvariant)]
    private static partial Regex ProgressKey();

    [GeneratedRegex(@"^Stats_[A-Za-z][A-Za-z0-9]*_(Solved|AtPar|Stars|Wins|Moves|Hints|Undos|ExtraTubes|Seconds)$", RegexOptions.CultureInvariant)]
    private static partial Regex StatsKey();
}
