namespace MarbleTubes.Game.Looks;

/// <summary>A theme file that cannot be used; the message names the file and what is wrong.</summary>
public sealed class ThemeFileException(string file, string problem) : Exception($"theme file '{file}': {problem}")
{
    public string File { get; } = file;
}
