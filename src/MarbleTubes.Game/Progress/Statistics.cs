using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Progress;

/// <summary>
/// The player's figures per mode and for the daily puzzle, counted from the one record each win
/// produces and kept in the preference store, one key per figure (<c>Stats_Easy_Moves</c>). What a
/// level's best stars already say — levels solved, solved at par, stars — is counted again from those
/// marks at each win, so a level won twice counts once; what only the win knows — moves, hints, undos,
/// extra tubes, seconds — adds up.
/// </summary>
public sealed class Statistics
{
    public const string DailyName = "Daily";

    /// <summary>The figures by the names their keys carry.</summary>
    public static readonly string[] Figures = ["Solved", "AtPar", "Stars", "Wins", "Moves", "Hints", "Undos", "ExtraTubes", "Seconds"];

    private readonly PreferenceStore _prefs;

    private Statistics(PreferenceStore prefs) => _prefs = prefs;

    /// <summary>The statistics of <paramref name="engine"/>, listening to its wins from the first use.</summary>
    public static Statistics Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<Statistics>() ?? Make(engine);
    }

    private static Statistics Make(GameEngine engine) => engine.Services.GetOrAdd(() =>
    {
        var stats = new Statistics(engine.Prefs);
        ProgressRecorder.Of(engine).Recorded += stats.Count;
        return stats;
    });

    /// <summary>One figure of a mode (or <see cref="DailyName"/>).</summary>
    public int Get(string mode, string figure) => _prefs.GetInt(GamePrefs.Stat(mode, figure).Name, 0);

    public int BestStreak => _prefs.GetInt(GamePrefs.DailyBestStreak.Name, 0);

    public int CurrentStreak => _prefs.GetInt(GamePrefs.DailyStreak.Name, 0);

    // Held at the largest number rather than wrapping or throwing: a win must always be counted.
    private void Add(string mode, string figure, int amount) =>
        _prefs.SetInt(GamePrefs.Stat(mode, figure).Name, (int)Math.Clamp((long)Get(mode, figure) + Math.Max(0, amount), 0, int.MaxValue));

    private void Count(LevelWin win)
    {
        if (win.Tutorial)
        {
            return;
        }

        var mode = win.Daily is null ? win.Mode.ToString() : DailyName;
        Add(mode, "Wins", 1);
        Add(mode, "Moves", win.Moves);
        Add(mode, "Hints", win.Hints);
        Add(mode, "Undos", win.Undos);
        Add(mode, "ExtraTubes", win.ExtraTube ? 1 : 0);
        Add(mode, "Seconds", float.IsFinite(win.Seconds) ? (int)Math.Clamp(MathF.Round(win.Seconds), 0f, 1e9f) : 0);

        // The best stars of every level of the mode, as the recorder has just left them.
        var prefix = win.Daily is null ? string.Create(CultureInfo.InvariantCulture, $"{mode}_Level_") : "Daily_";
        int solved = 0, atPar = 0, stars = 0;
        foreach (var key in _prefs.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith("_Stars", StringComparison.Ordinal) && PrefRules.For(key) == PrefRules.Stars
                && _prefs.GetInt(key, 0) is > 0 and var best)
            {
                solved++;
                stars += best;
                atPar += best == 3 ? 1 : 0;
            }
        }

        _prefs.SetInt(GamePrefs.Stat(mode, "Solved").Name, solved);
        _prefs.SetInt(GamePrefs.Stat(mode, "AtPar").Name, atPar);
        _prefs.SetInt(GamePrefs.Stat(mode, "Stars").Name, stars);
        if (win.Daily is not null && CurrentStreak > BestStreak)
        {
            _prefs.SetInt(GamePrefs.DailyBestStreak.Name, CurrentStreak);
        }
    }
}
