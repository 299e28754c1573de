using System.Globalization;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// Every value the game keeps between runs, declared once. Two stores sit behind this one table:
/// <list type="bullet">
/// <item><see cref="PrefStore.Preferences"/>: keys of their own in the engine's preference store
///   (through <see cref="PrefManager"/>) — the puzzle's progress, its switches and the rating rule;
///   booleans are stored as 1 and 0 and only 1 reads as true.</item>
/// <item><see cref="PrefStore.SaveString"/>: variables of the service layer's save string
///   (the session's <see cref="SaveStore"/>, all under the one key <see cref="ManagerSave.SaveKey"/>) — the
///   services' and the partner's flags and counters; every write saves the string.</item>
/// </list>
/// The names are what stored files already hold: renaming one loses a player's value. Code reads and
/// writes these through <see cref="PrefKey{T}.Get"/> and <see cref="PrefKey{T}.Set"/> with its session; the
/// class-level properties the screens use (<c>AudioManager.IsSoundEnable</c>, …) forward here.
/// </summary>
public static class GamePrefs
{
    // ---- the preference store ----

    /// <summary>The game's one sound switch (the speaker buttons, the options, the pause panel, the service sounds).</summary>
    public static readonly PrefKey<bool> IsSoundEnable = Pref("IsSoundEnable", true);

    /// <summary>Games won, which the rating invitation compares with.</summary>
    public static readonly PrefKey<int> TotalGameCount = Pref("TOTAL_GAME_COUNT", 0);

    /// <summary>The store page has been opened from a rating prompt.</summary>
    public static readonly PrefKey<bool> Rated = Pref("Rated", false);

    /// <summary>The rating invitation is offered only while the game count is above this.</summary>
    public static readonly PrefKey<int> RatingNextMinCount = Pref("Rating_NEXT_MIN_COUNT", 3);

    /// <summary>The tutorial has not started yet.</summary>
    public static readonly PrefKey<bool> IsFirstTime = Pref("IsFirstTime", true);

    public static readonly PrefKey<int> Coins = Pref("Coins", 0);

    /// <summary>The colour-blind option: a symbol on every ball.</summary>
    public static readonly PrefKey<bool> BallSymbols = Pref("BallSymbols", false);

    /// <summary>The high-contrast option: a dark plain background, ringed marbles with their symbols.</summary>
    public static readonly PrefKey<bool> HighContrast = Pref("HighContrast", false);

    /// <summary>Each tube's number shown under it.</summary>
    public static readonly PrefKey<bool> TubeNumbers = Pref("TubeNumbers", false);

    /// <summary>The window's last size and place, "x,y,width,height".</summary>
    public static readonly PrefKey<string> WindowPlacement = Pref("WindowPlacement", "");

    /// <summary>The day ("yyyy-MM-dd") the daily puzzle was last solved; empty before the first.</summary>
    public static readonly PrefKey<string> DailyLastSolved = Pref("Daily_Last_Solved", "");

    /// <summary>Consecutive days of daily puzzles solved, up to <see cref="DailyLastSolved"/>.</summary>
    public static readonly PrefKey<int> DailyStreak = Pref("Daily_Streak", 0);

    /// <summary>The mode the player last opened a level of, for the title's Continue.</summary>
    public static readonly PrefKey<string> LastMode = Pref("Last_Mode", "");

    /// <summary>The language the player chose ("fr", "pt-BR"); empty follows the system.</summary>
    public static readonly PrefKey<string> Language = Pref("Language", "");

    /// <summary>The look in use, a theme of <c>content/themes/</c> by id; empty for the default (or high contrast while that switch is on).</summary>
    public static readonly PrefKey<string> Theme = Pref("Theme", "");

    /// <summary>No confetti, shakes or wobbles, panels that fade in place of growing, balls that travel straight.</summary>
    public static readonly PrefKey<bool> ReducedMotion = Pref("ReducedMotion", false);

    /// <summary>The loudness of the sound effects, 0 to 100.</summary>
    public static readonly PrefKey<int> SoundVolume = Pref("SoundVolume", 100);

    /// <summary>The music loop on or off.</summary>
    public static readonly PrefKey<bool> Music = Pref("Music", true);

    /// <summary>The loudness of the music, 0 to 100.</summary>
    public static readonly PrefKey<int> MusicVolume = Pref("MusicVolume", 60);

    /// <summary>The longest run of daily puzzles solved on consecutive days.</summary>
    public static readonly PrefKey<int> DailyBestStreak = Pref("Stats_Daily_BestStreak", 0);

    /// <summary>One statistics figure of a mode (or <c>Daily</c>), e.g. <c>Stats_Easy_Moves</c>.</summary>
    public static PrefKey<int> Stat(string mode, string figure) =>
        Pref(string.Create(CultureInfo.InvariantCulture, $"Stats_{mode}_{figure}"), 0);

    // ---- the save string ----

    public static readonly PrefKey<bool> Haptics = Save("haptics", false);

    /// <summary>Levels won since the install, which the first interstitial waits for.</summary>
    public static readonly PrefKey<int> LevelsWon = Save("levelsWon", 0);

    /// <summary>The cookie notice has been answered.</summary>
    public static readonly PrefKey<bool> Cookie = Save("cookie", false);

    /// <summary>The review prompt has been shown (it is asked once per installation).</summary>
    public static readonly PrefKey<bool> Review = Save("review", false);

    /// <summary>The UTC day of the year of the first run; 0 until then.</summary>
    public static readonly PrefKey<int> ReviewDate = Save("reviewDate", 0);

    /// <summary>The partner's user id; "-1" for a player who is not a partner user.</summary>
    public static readonly PrefKey<string?> ParvioId = Save("ParvioID", (string?)"-1");

    /// <summary>When the partner's minute counter last started again (Unix seconds).</summary>
    public static readonly PrefKey<int> ParvioReset = Save("ParvReset", 0);

    /// <summary>Minutes of play counted for the partner.</summary>
    public static readonly PrefKey<int> ParvioTimer = Save("ParvTimer", 0);

    private const string ProgressFormat = "{0}_Level_Complete";

    /// <summary>The number of the last level completed in <paramref name="mode"/>; 0 before the first.</summary>
    public static PrefKey<int> Progress(GameMode mode) => Pref(string.Format(CultureInfo.InvariantCulture, ProgressFormat, mode), 0);

    /// <summary>The best stars earned on level <paramref name="no"/> of <paramref name="mode"/>; 0 until won.</summary>
    public static PrefKey<int> Stars(GameMode mode, int no) =>
        Pref(string.Format(CultureInfo.InvariantCulture, "{0}_Level_{1}_Stars", mode, no), 0);

    /// <summary>The best stars earned on the daily puzzle of <paramref name="day"/>; 0 until solved.</summary>
    public static PrefKey<int> DailyStars(DateOnly day) =>
        Pref(string.Format(CultureInfo.InvariantCulture, "Daily_{0:yyyy-MM-dd}_Stars", day), 0);

    /// <summary>The best stars earned on the board of <paramref name="code"/> (kept by its code without dashes); 0 until won.</summary>
    public static PrefKey<int> CodeStars(string code) =>
        Pref(string.Format(CultureInfo.InvariantCulture, "Code_{0}_Stars", code.Replace("-", "", StringComparison.Ordinal)), 0);

    private static PrefKey<bool> Pref(string name, bool defaultValue) =>
        new(PrefStore.Preferences, name, defaultValue, (s, k) => PrefManager.GetBool(s.Prefs, k.Name, k.Default), (s, k) => PrefManager.GetBool(s.Prefs, k.Name, k.Default), (s, k, v) => PrefManager.SetBool(s.Prefs, k.Name, v));

    private static PrefKey<int> Pref(string name, int defaultValue) =>
        new(PrefStore.Preferences, name, defaultValue, (s, k) => s.Prefs.GetInt(k.Name, k.Default), (s, k) => s.Prefs.GetInt(k.Name, k.Default), (s, k, v) => s.Prefs.SetInt(k.Name, v));

    private static PrefKey<string> Pref(string name, string defaultValue) =>
        new(PrefStore.Preferences, name, defaultValue, (s, k) => s.Prefs.GetString(k.Name, k.Default), (s, k) => s.Prefs.GetString(k.Name, k.Default), (s, k, v) => s.Prefs.SetString(k.Name, v));

    private static PrefKey<bool> Save(string name, bool defaultValue) =>
        new(PrefStore.SaveString, name, defaultValue, (s, k) => s.Save.GetBool(k.Name, k.Default), (s, k) => s.Save.GetVar(k.Name) is { } v ? v.BoolValue : k.Default, (s, k, v) => s.Save.SetBool(k.Name, v, true));

    private static PrefKey<int> Save(string name, int defaultValue) =>
        new(PrefStore.SaveString, name, defaultValue, (s, k) => s.Save.GetInt(k.Name, k.Default), (s, k) => s.Save.GetVar(k.Name) is { } v ? v.IntValue : k.Default, (s, k, v) => s.Save.SetInt(k.Name, v, true));

    private static PrefKey<string?> Save(string name, string? defaultValue) =>
        new(PrefStore.SaveString, name, defaultValue, (s, k) => s.Save.GetString(k.Name, k.Default), (s, k) => s.Save.GetVar(k.Name) is { } v ? v.StringValue : k.Default, (s, k, v) => s.Save.SetString(k.Name, v, true));
}
