namespace MarbleTubes.Game.Looks;

/// <summary>The words of the statistics and theme screens, in one place.</summary>
public static class LooksTexts
{
    public const string StatsTitle = "Statistics";
    public const string ThemesTitle = "Themes";
    public const string Back = "Back";
    public const string DailyColumn = "Daily";
    public const string Solved = "Solved";
    public const string Stars = "Stars";
    public const string AtPar = "At par";
    public const string Moves = "Moves";
    public const string Hints = "Hints";
    public const string Undos = "Undos";
    public const string ExtraTubes = "Extra tubes";
    public const string Time = "Time played";
    public const string Streak = "Daily streak";
    public const string BestStreak = "Best streak";
    public const string InUse = "In use";
}
