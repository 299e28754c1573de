namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// A difficulty mode, known by its name: the name picks its row of the mode table
/// (<c>content/modes.json</c>) and is part of its progress and stars keys, so a mode is added by
/// adding a row, and a store written by an earlier build keeps meaning the same modes.
/// </summary>
public readonly record struct GameMode(string Name)
{
    public override string ToString() => Name ?? "";
}
