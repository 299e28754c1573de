namespace MarbleTubes.Game.Board;

// Enumerable by pattern (foreach) rather than through IEnumerable, so the JSON reader
// still reads it as an object with named fields.
/// <summary>One tube of a level: colour group ids, bottom ball first. An absent list is an empty tube.</summary>
public struct LevelColumn
{
    public List<int>? values;

    public LevelColumn(params int[] ids) => values = [.. ids];

    public readonly IEnumerator<int> GetEnumerator() => (values ?? []).GetEnumerator();
}
