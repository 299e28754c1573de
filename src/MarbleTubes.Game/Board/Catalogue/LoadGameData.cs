using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>The mode and level handed from the menus to the game scene.</summary>
public struct LoadGameData
{
    public LoadGameData(GameMode mode, Level level)
    {
        GameMode = mode;
        Level = level;
    }

    public GameMode GameMode { get; set; }
    public Level Level { get; set; }

    /// <summary>The day whose daily puzzle this is; null for a level of a mode.</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>The code of the board when it was opened from one; null otherwise.</summary>
    public string? Code { get; set; }

    /// <summary>A board from its code, with its par (<see cref="Level.Optimal"/>) already proven.</summary>
    public static LoadGameData ForCode(string code, Level level) => new(default, level) { Code = code };

    /// <summary>The daily puzzle of <paramref name="day"/>; its board is dealt when the game scene opens.</summary>
    public static LoadGameData ForDaily(DateOnly day) => new(default, new Level(DailyPuzzle.LevelNo, Level.Empty.Board)) { Daily = day };

    /// <summary>
    /// Names a level by its number only (0 = the next open one), for openings that come before the
    /// catalogue is read, such as the command line; the game scene looks the board up.
    /// </summary>
    public static LoadGameData ByNumber(GameMode mode, int no) => new(mode, new Level(no, Level.Empty.Board));

    /// <summary>Where the board comes from: the mode's levels, or the day's puzzle.</summary>
    public readonly BoardSource Source => Code is { } code ? new CodeSource(code) : Daily is { } day ? new DailySource(day) : new ModeSource(GameMode);

    /// <summary>Whether the level still has to be looked up by number.</summary>
    public readonly bool IsByNumber => Daily is null && Code is null && (Level is null || Level.Board.TubeCount == 0);
}
