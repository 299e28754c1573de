using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Text;

/// <summary>
/// Each language as its own speakers name it, read from its own table (<c>language.name</c>), so a
/// table laid beside the others names itself with no code changed.
/// </summary>
public static class LanguageNames
{
    public const string Key = "language.name";

    /// <summary>Every table of the content by code, each with its own name (its code where it has none or cannot be read).</summary>
    public static IReadOnlyList<(string Code, string Name)> Read(ContentLibrary content, Log? log)
    {
        ArgumentNullException.ThrowIfNull(content);
        var source = GameText.Source(content);
        var names = new List<(string, string)>();
        foreach (var code in GameText.Known(content))
        {
            string name;
            try
            {
                name = StringTable.Load(source, code).TryGet(Key, out var own) && own.Trim().Length > 0 ? own.Trim() : code;
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                log?.Warning($"options: the language table '{code}' cannot be read for its name ({e.Message}); it is offered by its code");
                name = code;
            }

            names.Add((code, name));
        }

        return names;
    }
}
