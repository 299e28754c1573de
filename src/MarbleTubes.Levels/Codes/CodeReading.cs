namespace MarbleTubes.Levels.Codes;

/// <summary>
/// What a code says: its board, or why it is no board. <see cref="Code"/> is the code as the game
/// writes it (upper case, grouped), the same text for every way of typing it.
/// </summary>
public sealed record CodeReading(Board? Board, string? Problem, string? Code)
{
    public bool IsBoard => Board is not null;

    public static CodeReading Refused(string problem) => new(null, problem, null);
}
