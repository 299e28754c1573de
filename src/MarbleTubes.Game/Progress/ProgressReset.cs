using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Progress;

/// <summary>
/// Erases what play has earned — every mode's progress, the best stars, the daily puzzles, the streak
/// and the statistics, and the mode played last — and keeps the settings, the consent and the
/// service layer's save string.
/// </summary>
public static class ProgressReset
{
    public static int Erase(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var earned = prefs.Keys.Where(IsEarned).ToList();
        foreach (var key in earned)
        {
            prefs.DeleteKey(key);
        }

        return earned.Count;
    }

    private static bool IsEarned(string key) =>
        PrefRules.For(key) is { } rule && (rule == PrefRules.Stars || rule == PrefRules.Progress || key.StartsWith("Stats_", StringComparison.Ordinal))
        || key == GamePrefs.DailyStreak.Name || key == GamePrefs.DailyLastSolved.Name || key == GamePrefs.LastMode.Name;
}
