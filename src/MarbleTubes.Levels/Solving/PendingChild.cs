namespace MarbleTubes.Levels.Solving;

/// <summary>A child position planned during an expansion: the move that makes it and its order-free hash sum.</summary>
internal struct PendingChild
{
    public int From;
    public int To;
    public uint Popped;
    public uint Pushed;
    public ulong Mix;
}
