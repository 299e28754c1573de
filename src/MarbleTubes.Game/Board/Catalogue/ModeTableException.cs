namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>A mode table that cannot be used: it names the file and, where there is one, the row and key.</summary>
public sealed class ModeTableException(string file, string problem)
    : Exception($"modes file '{file}': {problem}")
{
    public string File { get; } = file;
}
