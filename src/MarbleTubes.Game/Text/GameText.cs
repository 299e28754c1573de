using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Board.Catalogue;

namespace MarbleTubes.Game.Text;

/// <summary>
/// Everything the player reads, in the language of the run: a key is looked up in that language's
/// table, then in English (warning once per key, so a table that lags behind still plays), and
/// "{name}" placeholders are filled in. Numbers and dates are written from the table too, because the
/// build carries no culture data.
/// </summary>
public sealed partial class GameText
{
    public const string English = "en";
    public const string Folder = "strings";

    private readonly StringTable _table;
    private readonly StringTable _english;
    private readonly Log? _log;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(Regex Pattern, string Key)>> _patterns = new(StringComparer.Ordinal);

    public GameText(StringTable table, StringTable english, Log? log)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        _english = english ?? throw new ArgumentNullException(nameof(english));
        _log = log;
    }

    /// <summary>The language code of the run ("fr", "pt-BR", …).</summary>
    public string Language => _table.Code;

    /// <summary>The text of <paramref name="key"/>; a key no table has shows as itself, so the gap is seen.</summary>
    public string Get(string key)
    {
        if (_table.TryGet(key, out var text))
        {
            return text;
        }

        if (_warned.Add(key))
        {
            _log?.Warning($"text '{key}' is missing from {_table.Code}.json; English is shown");
        }

        return _english.TryGet(key, out var fallback) ? fallback : key;
    }

    /// <summary>The text of <paramref name="key"/> with each "{name}" replaced; a whole number is written as the language writes it.</summary>
    public string Format(string key, params ReadOnlySpan<(string Name, object Value)> values)
    {
        var text = Get(key);
        var sb = new StringBuilder(text);
        foreach (var (name, value) in values)
        {
            sb.Replace("{" + name + "}", value switch
            {
                int n => Number(n),
                long n => Number(n),
                _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
            });
        }

        return sb.ToString();
    }

    /// <summary>A text the content may name but need not translate (a mode added by a row): the table's if it has one, else <paramref name="whenAbsent"/>, without a warning.</summary>
    public string Optional(string key, string whenAbsent) =>
        _table.TryGet(key, out var text) ? text : _english.TryGet(key, out var en) ? en : whenAbsent;

    /// <summary>A mode's name as shown: translated where the table knows the mode, else as the mode table spells it.</summary>
    public string ModeName(GameMode mode) => Optional("modes." + mode.Name + ".name", mode.Name);

    /// <summary>The line under a mode's name on its button.</summary>
    public string ModeDetail(GameMode mode, string detail) => Optional("modes." + mode.Name + ".detail", detail);

    /// <summary>
    /// A whole number with the language's thousands separator; a four-digit one stays whole unless
    /// <paramref name="groupFour"/> (a column of figures reads better grouped alike).
    /// </summary>
    public string Number(long n, bool groupFour = false)
    {
        var digits = Math.Abs(n).ToString(CultureInfo.InvariantCulture);
        var group = Get("format.thousands");
        if (digits.Length <= (groupFour ? 3 : 4) || group.Length == 0)
        {
            return (n < 0 ? "-" : "") + digits;
        }

        var sb = new StringBuilder();
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0)
            {
                sb.Append(group);
            }

            sb.Append(digits[i]);
        }

        return (n < 0 ? "-" : "") + sb;
    }

    /// <summary>A day written out ("24 December 2026", "24. Dezember 2026"), the month names from the table.</summary>
    public string Date(DateOnly day) => DateBy("format.date", "format.months.", day);

    /// <summary>A day written short ("24 Dec 2026", "24. Dez. 2026"), the short month names from the table.</summary>
    public string ShortDate(DateOnly day) => DateBy("format.shortDate", "format.shortMonths.", day);

    private string DateBy(string formatKey, string monthsPrefix, DateOnly day) => Get(formatKey)
        .Replace("{day}", day.Day.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{month}", Get(monthsPrefix + (day.Month - 1).ToString(CultureInfo.InvariantCulture)), StringComparison.Ordinal)
        .Replace("{year}", day.Year.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// An English sentence written elsewhere (the rules library's reasons, which the tools print as
    /// they are) in the run's language: the first text of <paramref name="group"/> whose English
    /// reads the same, its placeholders standing for any words, is filled in with the words found
    /// there, each passed through <paramref name="inner"/> (name, words) first. A sentence no text
    /// of the group reads stays as it came, with one warning.
    /// </summary>
    public string Reword(string group, string english, Func<string, string, string>? inner = null)
    {
        ArgumentNullException.ThrowIfNull(english);
        foreach (var (pattern, key) in PatternsOf(group))
        {
            var m = pattern.Match(english);
            if (!m.Success)
            {
                continue;
            }

            var text = Get(key);
            foreach (var g in pattern.GetGroupNames().Where(n => !char.IsDigit(n[0])))
            {
                var words = m.Groups[g].Value;
                text = text.Replace("{" + g + "}", inner is null ? words : inner(g, words), StringComparison.Ordinal);
            }

            return text;
        }

        if (_warned.Add(group + ": " + english))
        {
            _log?.Warning($"no text of '{group}' reads \"{english}\"; it is shown as it is");
        }

        return english;
    }

    // Longest first, so a text is not taken for a shorter one its placeholder could swallow.
    private List<(Regex Pattern, string Key)> PatternsOf(string group)
    {
        if (_patterns.TryGetValue(group, out var found))
        {
            return found;
        }

        var prefix = group + ".";
        found = [.. _english.Texts
            .Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderByDescending(p => p.Value.Length).ThenBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => (new Regex("^" + Placeholder().Replace(Regex.Escape(p.Value), m => "(?<" + m.Groups[1].Value + ">.+?)") + "$", RegexOptions.Singleline | RegexOptions.CultureInvariant), p.Key))];
        _patterns[group] = found;
        return found;
    }

    // A placeholder as Regex.Escape leaves it: "\{name}".
    [GeneratedRegex(@"\\\{(\w+)}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Where the tables are read from: the content's own <c>strings/</c>, or for a content folder
    /// without one (a test's few level files) the tables shipped beside the program.
    /// </summary>
    public static ContentLibrary Source(ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Directory.Exists(content.PathOf(Folder)) ? content : new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"));
    }

    /// <summary>A day of this year written short ("24 December", "24. Dezember").</summary>
    public string DayMonth(DateOnly day) => Get("format.dayMonth")
        .Replace("{day}", day.Day.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{month}", Get("format.months." + (day.Month - 1).ToString(CultureInfo.InvariantCulture)), StringComparison.Ordinal);

    /// <summary>The languages shipped in the content: every <c>strings/&lt;code&gt;.json</c>, sorted.</summary>
    public static IReadOnlyList<string> Known(ContentLibrary content)
    {
        var folder = Source(content).PathOf(Folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return [.. Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The known language a wish names: exactly ("pt-BR", any case, "_" for "-", without an encoding
    /// such as ".UTF-8"), else the first of the same language ("pt_PT" finds "pt-BR"); null for none.
    /// </summary>
    public static string? Match(string? wish, IReadOnlyList<string> known)
    {
        ArgumentNullException.ThrowIfNull(known);
        if (string.IsNullOrWhiteSpace(wish))
        {
            return null;
        }

        var code = wish.Split('.', '@')[0].Replace('_', '-').Trim();
        if (code.Length == 0 || code is "C" or "POSIX")
        {
            return null;
        }

        var exact = known.FirstOrDefault(k => string.Equals(k, code, StringComparison.OrdinalIgnoreCase));
        if (exact is not null)
        {
            return exact;
        }

        var language = code.Split('-')[0];
        return known.FirstOrDefault(k => string.Equals(k, language, StringComparison.OrdinalIgnoreCase))
            ?? known.FirstOrDefault(k => string.Equals(k.Split('-')[0], language, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Every character any shipped table writes, so the font has a glyph for each.</summary>
    public static string Glyphs(ContentLibrary content)
    {
        var seen = new SortedSet<int>();
        foreach (var code in Known(content))
        {
            foreach (var text in StringTable.Load(Source(content), code).Texts.Values)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value > 126)
                    {
                        seen.Add(rune.Value);
                    }
                }
            }
        }

        return string.Concat(seen.Select(char.ConvertFromUtf32));
    }

    /// <summary>Loads <paramref name="code"/> with English behind it.</summary>
    public static GameText Load(ContentLibrary content, string code, Log? log)
    {
        var source = Source(content);
        var english = StringTable.Load(source, English);
        return new GameText(code == English ? english : StringTable.Load(source, code), english, log);
    }

    /// <summary>The texts of <paramref name="engine"/>'s run; English until the composition root chose.</summary>
    public static GameText Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<GameText>() ?? Make(engine);
    }

    // Apart from Of, which screens ask every frame: a lambda capturing the engine there would cost each call its closure.
    private static GameText Make(GameEngine engine) => engine.Services.GetOrAdd(() => Load(engine.Content, English, engine.Log));

    /// <summary>Makes <paramref name="text"/> the run's texts; for the composition root.</summary>
    public static void Use(GameEngine engine, GameText text)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(text);
    }
}
