using System.Globalization;
using System.Text;
using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Levels.Codes;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// My puzzles: one small JSON file a board in <c>puzzles/</c> of the data folder
/// (<c>{"name": "Puzzle 3", "saved": "2026-12-24", "code": "MT1-…", "par": 12}</c>), each written
/// atomically like the store. A file that does not read (not JSON, no valid code, too big) is left
/// where it is, named in the log, and not listed.
/// </summary>
public static class PuzzleStore
{
    public const string FolderName = "puzzles";

    /// <summary>Far above any puzzle's file; a bigger one is not ours.</summary>
    public const int MaxFileBytes = 4096;

    public static string Folder(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Path.Combine(engine.Platform.DataFolder, FolderName);
    }

    /// <summary>The saved puzzles, newest first.</summary>
    public static IReadOnlyList<SavedPuzzle> List(GameEngine engine)
    {
        var folder = Folder(engine);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var found = new List<SavedPuzzle>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            if (Read(engine, file) is { } puzzle)
            {
                found.Add(puzzle);
            }
        }

        return found.OrderByDescending(p => p.Saved).ThenByDescending(p => Number(p.Id)).ToList();
    }

    /// <summary>
    /// Keeps a proven board under the next free number, named by <paramref name="name"/> from it
    /// ("Puzzle 3" when none is given); throws what the file system throws.
    /// </summary>
    public static SavedPuzzle Save(GameEngine engine, string code, int par, DateOnly today, Func<int, string>? name = null)
    {
        var folder = Folder(engine);
        AtomicFile.CreateFolder(folder);
        var next = 1;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            next = Math.Max(next, Number(Path.GetFileNameWithoutExtension(file)) + 1);
        }

        var id = next.ToString(CultureInfo.InvariantCulture);
        var puzzle = new SavedPuzzle(id, name?.Invoke(next) ?? "Puzzle " + id, today, code, par);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", puzzle.Name);
            w.WriteString("saved", puzzle.Saved.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            w.WriteString("code", puzzle.Code);
            w.WriteNumber("par", puzzle.Par);
            w.WriteEndObject();
        }

        AtomicFile.WriteAllBytes(Path.Combine(folder, id + ".json"), buffer.ToArray());
        return puzzle;
    }

    public static void Delete(GameEngine engine, SavedPuzzle puzzle)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        File.Delete(Path.Combine(Folder(engine), puzzle.Id + ".json"));
    }

    private static int Number(string id) => int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static SavedPuzzle? Read(GameEngine engine, string file)
    {
        var id = Path.GetFileNameWithoutExtension(file);
        try
        {
            using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(OutsideFile.ReadAllBytes(file, MaxFileBytes)));
            var root = doc.RootElement;
            var name = root.GetProperty("name").GetString() ?? id;
            var saved = DateOnly.ParseExact(root.GetProperty("saved").GetString() ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture);
            var code = BoardCode.Normalise(root.GetProperty("code").GetString()) ?? throw new FormatException("its code does not read");
            var par = root.GetProperty("par").GetInt32();
            return new SavedPuzzle(id, name.Length > 40 ? name[..40] : name, saved, code, par);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
            or InvalidOperationException or FormatException)
        {
            engine.Log.Warning($"my puzzles: {Path.GetFileName(file)} is not listed: {e.Message}");
            return null;
        }
    }
}
