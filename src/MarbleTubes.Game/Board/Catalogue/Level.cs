namespace MarbleTubes.Game.Board;

/// <summary>One level: its number within the mode (from 1) and its tubes in board order.</summary>
public struct Level
{
    public int no;
    public List<LevelColumn>? map;

    public Level(int no, List<LevelColumn>? map)
    {
        this.no = no;
        this.map = map;
    }

    /// <summary>The record handed out when a level does not exist: number 0, no tubes.</summary>
    public static Level Empty => new(0, []);

    public readonly int ColumnCount => map?.Count ?? 0;
}
