/*
 * Turns the JSON text of a theme into a Theme, or stops with a ThemeFileException at the first
 * thing that does not fit. Parse takes the theme's id from the file name, checks the root object
 * and its keys, then hands the root to one reader per kind of value. The readers change no shared
 * state and take the file name only to put it in the message. A missing required key is an error,
 * while a missing optional key gets its default; a key that is present must hold a proper value
 * either way.
 */
using System.Text.Json;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// Reads one theme file:
/// <c>{"name": {"en": "Flat"}, "balls": ["#RRGGBB", … 16], "symbols": false, "finish": "flat",
/// "tubes": "plain", "background": ["#top", "#bottom"], "accent": "#RRGGBB", "ring": false}</c>.
/// <c>symbols</c>, <c>finish</c>, <c>tubes</c>, <c>accent</c> and <c>ring</c> may be left out.
/// </summary>
public static class ThemeFile
{
    public const int BallCount = 16;

    /// <summary>
    /// Keys are matched by exact case, so "Balls" is unknown. A new key must be added here as well
    /// as read in Parse, or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal) { "name", "balls", "symbols", "finish", "tubes", "background", "accent", "ring" };

    /// <summary>The theme a file of that name holds; a <see cref="ThemeFileException"/> naming the file when it cannot be used.</summary>
    public static Theme Parse(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var id = Path.GetFileNameWithoutExtension(fileName);
        // Only the last extension is dropped, so "dark.v2.json" gives "dark.v2" and fails on the
        // dot. The id also becomes part of a button name in ThemesPanel.
        if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new ThemeFileException(fileName, "the name must be letters, digits, '-' or '_'");
        }

        JsonDocument json;
        try
        {
            // Comments are skipped, but a trailing comma is still a JsonException.
            json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ThemeFileException(fileName, $"not JSON ({e.Message})");
        }

        // Elements read from the document are unusable once it is disposed, so the whole theme is
        // built inside this block.
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ThemeFileException(fileName, "not a JSON object");
            }

            // Without this check a misspelt optional key, say "rings", would silently leave the
            // default in place.
            foreach (var p in root.EnumerateObject())
            {
                if (!Known.Contains(p.Name))
                {
                    throw new ThemeFileException(fileName, $"unknown key '{p.Name}'");
                }
            }

            var names = ReadNames(fileName, root);
            var balls = ReadColours(fileName, root, "balls", BallCount);
            var background = ReadColours(fileName, root, "background", 2);
            // Only an absent accent gets the default colour; "accent": null counts as present and
            // fails in Colour.
            return new Theme(
                id,
                names,
                balls,
                ReadBool(fileName, root, "symbols"),
                ReadChoice(fileName, root, "finish", BallFinish.Glossy),
                ReadChoice(fileName, root, "tubes", TubeStyle.Glass),
                background[0],
                background[1],
                root.TryGetProperty("accent", out var accent) ? Colour(fileName, "accent", accent) : Rgb.FromHex("#FFB347"),
                ReadBool(fileName, root, "ring"));
        }
    }

    private static Dictionary<string, string> ReadNames(string file, JsonElement root)
    {
        if (!root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.Object)
        {
            throw new ThemeFileException(file, "'name' must be an object of names by language, e.g. {\"en\": \"Flat\"}");
        }

        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in name.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { Length: > 0 and <= 40 } text)
            {
                throw new ThemeFileException(file, $"name '{p.Name}' must be a text of 1 to 40 characters");
            }

            // A language given twice keeps its last text, where Add would throw.
            names[p.Name] = text;
        }

        return names.Count > 0 ? names : throw new ThemeFileException(file, "'name' holds no name");
    }

    private static Rgb[] ReadColours(string file, JsonElement root, string key, int count)
    {
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != count)
        {
            throw new ThemeFileException(file, $"'{key}' must be an array of {count} colours \"#RRGGBB\"");
        }

        // The index goes into the message, so a bad fifth ball is reported as "balls[4]".
        return [.. list.EnumerateArray().Select((e, i) => Colour(file, $"{key}[{i}]", e))];
    }

    private static Rgb Colour(string file, string where, JsonElement e)
    {
        // Shape is checked first, so FromHex only sees seven characters starting with '#'; a
        // FormatException from it ends in the same message as a wrong shape.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 7 } s && s[0] == '#')
        {
            try
            {
                return Rgb.FromHex(s);
            }
            catch (FormatException)
            {
                // Named below with the rest.
            }
        }

        throw new ThemeFileException(file, $"{where} is not a colour \"#RRGGBB\"");
    }

    private static bool ReadBool(string file, JsonElement root, string key) =>
        !root.TryGetProperty(key, out var v) ? false
        : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean()
        : throw new ThemeFileException(file, $"'{key}' must be true or false");

    private static T ReadChoice<T>(string file, JsonElement root, string key, T fallback)
        where T : struct, Enum
    {
        if (!root.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        // TryParse also accepts numerals, so "1" would pass as a defined value without the digit
        // check. That check can index the first character because TryParse has already failed on
        // an empty string.
        return v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var choice) && Enum.IsDefined(choice)
            && !char.IsAsciiDigit(v.GetString()![0])
            ? choice
            : throw new ThemeFileException(file, $"'{key}' must be one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
    }
}
