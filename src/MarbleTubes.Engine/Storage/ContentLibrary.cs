namespace MarbleTubes.Engine.Storage;

/// <summary>
/// The packaged content folder shipped beside the binary. Names are relative paths inside it;
/// a name that would reach outside the folder is refused.
/// </summary>
public sealed class ContentLibrary(string root)
{
    /// <summary>Largest document read: the biggest level file is a fraction of this.</summary>
    public const int MaxDocumentBytes = 16 << 20;

    public string Root { get; } = Path.GetFullPath(root);

    public string PathOf(string name)
    {
        var full = Path.GetFullPath(Path.Combine(Root, name));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new ArgumentException($"content name '{name}' leaves the content folder", nameof(name));
        }

        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Reads a document (regular files only, up to a cap); a missing or unreadable file is an <see cref="IOException"/> naming it.</summary>
    public TextDocument LoadText(string name)
    {
        var path = PathOf(name);
        try
        {
            return new TextDocument(name, OutsideFile.ReadAllText(path, MaxDocumentBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"content '{name}' ({path}) cannot be read: {e.Message}", e);
        }
    }
}
