namespace MarbleTubes.Game.Board;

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
}
