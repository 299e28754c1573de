namespace MarbleTubes.Levels;

/// <summary>
/// A level file read for play: its levels in file order when it passed, or no levels and every issue
/// that made it fail.
/// </summary>
public sealed record LevelFileContents(string File, IReadOnlyList<Level> Levels, IReadOnlyList<LevelIssue> Issues)
{
    public bool Passed => Issues.Count == 0;
}
