using System.Text.Json;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Toolkit.Ui;
namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// The difficulty modes, one row each, in the order the chooser shows them: read from
/// <c>content/modes.json</c> at start-up and checked whole there, so a typo stops the game with the
/// file, row and key named instead of a menu that quietly lacks a mode. Every mode is open from the
/// start; the first row is the one a new player begins in.
/// </summary>
public sealed class ModeTable
{
    public const string FileName = "modes.json";

    /// <summary>As many as the chooser's card lays out at a readable size.</summary>
    public const int MaxModes = 6;

    /// <summary>Longest mode name: it is shown on a button and is part of every progress key.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Stands for the daily puzzle on the command line and in the dump, so no mode may take it.</summary>
    public const string DailyName = "Daily";

    // The chooser's button colours by the names a row gives: the palette's pairs, whose labels are
    // already checked for contrast, rather than any colour a file could name.
    private static readonly Dictionary<string, (Color Face, Color Bottom)> ButtonColours = new(StringComparer.Ordinal)
    {
        ["primary"] = (UiPalette.Primary, UiPalette.PrimaryBottom),
        ["secondary"] = (UiPalette.Secondary, UiPalette.SecondaryBottom),
        ["accent"] = (UiPalette.Accent, UiPalette.AccentBottom),
    };

    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { "name", "levels", "detail", "colour", "next" };

    private readonly Dictionary<GameMode, ModeRow> _byMode;

    private ModeTable(IReadOnlyList<ModeRow> rows)
    {
        Rows = rows;
        _byMode = rows.ToDictionary(r => r.Mode);
    }

    /// <summary>A table without modes, for an engine that was never given one.</summary>
    public static ModeTable Empty { get; } = new([]);

    public IReadOnlyList<ModeRow> Rows { get; }

    public IEnumerable<GameMode> Modes => Rows.Select(r => r.Mode);

    /// <summary>The mode a new player starts in (the first row); the default mode of an empty table.</summary>
    public GameMode First => Rows.Count > 0 ? Rows[0].Mode : default;

    public bool Contains(GameMode mode) => mode.Name is not null && _byMode.ContainsKey(mode);

    public ModeRow? RowOf(GameMode mode) => mode.Name is not null && _byMode.TryGetValue(mode, out var row) ? row : null;

    /// <summary>The mode of that exact name (case counts, as in the progress keys), or null.</summary>
    public GameMode? Find(string? name) => name is not null && _byMode.ContainsKey(new GameMode(name)) ? new GameMode(name) : null;

    /// <summary>The modes that follow <paramref name="mode"/>, nearest first, by each row's <c>next</c>.</summary>
    public IEnumerable<GameMode> After(GameMode mode)
    {
        // The table's checks leave no loop, so the walk ends.
        for (var next = RowOf(mode)?.Next; next is { } n; next = RowOf(n)?.Next)
        {
            yield return n;
        }
    }

    /// <summary>Whether <paramref name="name"/> could name a mode: a letter, then letters and digits.</summary>
    public static bool IsModeName(string name) =>
        name.Length is > 0 and <= MaxNameLength && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit);

    /// <summary>Reads and checks the table in <paramref name="content"/>; a problem is a <see cref="ModeTableException"/> naming the file.</summary>
    public static ModeTable Load(ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var path = content.PathOf(FileName);
        TextDocument doc;
        try
        {
            doc = content.LoadText(FileName);
        }
        catch (IOException e)
        {
            throw new ModeTableException(path, $"cannot be read: {e.InnerException?.Message ?? e.Message}");
        }

        return Parse(path, doc.Text, content);
    }

    /// <summary>Checks a table's text; <paramref name="content"/>, when given, is where its level paths must stay.</summary>
    public static ModeTable Parse(string file, string text, ContentLibrary? content = null)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ModeTableException(file, $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}");
        }

        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("modes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new ModeTableException(file, "is not an object with a \"modes\" list");
            }

            var count = list.GetArrayLength();
            if (count is 0 or > MaxModes)
            {
                throw new ModeTableException(file, $"\"modes\" holds {count} rows; between 1 and {MaxModes} are shown");
            }

            var rows = new List<(ModeRow Row, string? Next)>();
            var index = 0;
            foreach (var element in list.EnumerateArray())
            {
                index++;
                rows.Add(ReadRow(file, index, element, content, rows.Select(r => r.Row.Mode.Name)));
            }

            var names = rows.Select(r => r.Row.Mode.Name).ToHashSet(StringComparer.Ordinal);
            var known = string.Join(", ", names);
            var table = new List<ModeRow>(rows.Count);
            for (var i = 0; i < rows.Count; i++)
            {
                var (row, next) = rows[i];
                if (next is not null && (!names.Contains(next) || next == row.Mode.Name))
                {
                    throw new ModeTableException(file, $"mode {i + 1} (\"{row.Mode.Name}\"), key \"next\": \"{Log.Escape(next)}\" is no other mode (known: {known})");
                }

                table.Add(next is null ? row : row with { Next = new GameMode(next) });
            }

            var checkedTable = new ModeTable(table);
            foreach (var row in table)
            {
                // A loop would offer the modes of a finished player round and round.
                var seen = new HashSet<GameMode> { row.Mode };
                for (var next = row.Next; next is { } n; next = checkedTable.RowOf(n)!.Next)
                {
                    if (!seen.Add(n))
                    {
                        throw new ModeTableException(file, $"mode \"{row.Mode.Name}\", key \"next\": the modes that follow it come round to \"{n.Name}\" again");
                    }
                }
            }

            return checkedTable;
        }
    }

    private static (ModeRow Row, string? Next) ReadRow(string file, int index, JsonElement element, ContentLibrary? content, IEnumerable<string> earlier)
    {
        string Where(string key) => $"mode {index}, key \"{key}\"";
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new ModeTableException(file, $"mode {index} is not an object");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw new ModeTableException(file, $"{Where(Log.Escape(p.Name))} appears twice");
            }

            if (!Keys.Contains(p.Name))
            {
                throw new ModeTableException(file, $"{Where(Log.Escape(p.Name))} is not a mode key (known: {string.Join(", ", Keys)})");
            }
        }

        string? Text(string key, bool required)
        {
            if (!element.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                return required ? throw new ModeTableException(file, $"{Where(key)} is missing") : null;
            }

            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ModeTableException(file, $"{Where(key)} is not a text");
        }

        var name = Text("name", true)!;
        if (!IsModeName(name) || name == DailyName)
        {
            throw new ModeTableException(file, $"{Where("name")}: \"{Log.Escape(name)}\" is not a mode name (a letter, then letters and digits, at most {MaxNameLength}; not \"{DailyName}\")");
        }

        if (earlier.Contains(name, StringComparer.Ordinal))
        {
            throw new ModeTableException(file, $"{Where("name")}: \"{name}\" is a second mode of that name");
        }

        var levels = Text("levels", true)!;
        // Checked here, so a path out of the content folder is the table's fault, not one missing mode.
        if (levels.Length == 0 || !InsideContent(content, levels))
        {
            throw new ModeTableException(file, $"{Where("levels")}: \"{Log.Escape(levels)}\" is not a path inside the content folder");
        }

        var colour = Text("colour", false) ?? "primary";
        if (!ButtonColours.TryGetValue(colour, out var colours))
        {
            throw new ModeTableException(file, $"{Where("colour")}: \"{Log.Escape(colour)}\" is no button colour (known: {string.Join(", ", ButtonColours.Keys)})");
        }

        var row = new ModeRow(new GameMode(name), levels, Text("detail", false) ?? "", colours.Face, colours.Bottom, null);
        return (row, Text("next", false));
    }

    private static bool InsideContent(ContentLibrary? content, string path)
    {
        if (content is null)
        {
            return true;
        }

        try
        {
            content.PathOf(path);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
