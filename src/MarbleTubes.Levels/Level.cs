namespace MarbleTubes.Levels;

/// <summary>One level of a level file: its number (1-based, file order) and starting board.</summary>
public sealed record Level(int No, Board Board)
{
    /// <summary>The fewest moves that win the board, as the level file states it; null when the file leaves it out.</summary>
    public int? Optimal { get; init; }

    /// <summary>What the catalogue hands out for a number it does not hold: number 0, no tubes.</summary>
    public static Level Empty { get; } = new(0, new Board([]));
}

/// <summary>A level file that cannot be read; the message names the level and what is wrong.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException()
    {
    }

    public LevelFormatException(string message)
        : base(message)
    {
    }

    public LevelFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
