namespace MarbleTubes.Game.Board;

// Enumerable by pattern (foreach) rather than through IEnumerable, so the JSON reader
// still reads it as an object with named fields.
/// <summary>The contents of one level file: its levels in file order.</summary>
public struct LevelGroup
{
    public List<Level>? levels;

    public readonly IEnumerator<Level> GetEnumerator() => (levels ?? []).GetEnumerator();
}
