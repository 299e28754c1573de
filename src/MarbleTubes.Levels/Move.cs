namespace MarbleTubes.Levels;

/// <summary>One ball from the top of tube <see cref="From"/> onto tube <see cref="To"/> (board indices).</summary>
public readonly record struct Move(int From, int To)
{
    public override string ToString() => $"{From}->{To}";
}
