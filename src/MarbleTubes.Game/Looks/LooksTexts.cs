namespace MarbleTubes.Game.Looks;

/// <summary>The keys of the words of the statistics and theme screens in the language tables, in one place.</summary>
public static class LooksTexts
{
    public const string StatsTitle = "stats.title";
    public const string ThemesTitle = "themes.title";
    public const string Back = "stats.back";
    public const string ThemesBack = "themes.back";
    public const string DailyColumn = "stats.daily";
    public const string Solved = "stats.solved";
    public const string Stars = "stats.stars";
    public const string AtPar = "stats.atPar";
    public const string Moves = "stats.moves";
    public const string Hints = "stats.hints";
    public const string Undos = "stats.undos";
    public const string ExtraTubes = "stats.extraTubes";
    public const string Time = "stats.time";
    public const string Streak = "stats.streak";
    public const string BestStreak = "stats.bestStreak";
}
