namespace MarbleTubes.Game.Board;

/// <summary>
/// Authoring-time settings of the level generator; nothing in the running game reads them.
/// The level tool takes the same field names from its settings files.
/// </summary>
public sealed class LevelGenerator
{
    public IntRange _targetSwapRange;
    public IntRange _targetGroupRange;
    public IntRange _extraHolderRange;
    public int _targetLevelCount;
}

/// <summary>A minimum and a maximum, both included.</summary>
public struct IntRange
{
    public int min;
    public int max;

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }
}
