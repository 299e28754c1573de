using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Toolkit;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The themes of <c>content/themes/</c>, read once per run, and the one in use. A file that cannot
/// be read is refused with a log line naming it and costs only itself; one that misses the palette's
/// figures is still offered, with a warning. The theme in use is the <c>Theme</c> preference; while
/// that is empty (or names no theme), the older <c>HighContrast</c> switch picks <c>contrast</c>.
/// </summary>
public sealed class ThemeBook
{
    public const string Folder = "themes";
    public const string DefaultId = "glass";
    public const string ContrastId = "contrast";

    private readonly PreferenceStore _prefs;
    private readonly Dictionary<string, Theme> _byId;

    private ThemeBook(PreferenceStore prefs, IReadOnlyList<Theme> themes, IReadOnlyDictionary<string, IReadOnlyList<string>> warnings)
    {
        _prefs = prefs;
        Themes = themes;
        Warnings = warnings;
        _byId = themes.ToDictionary(t => t.Id, StringComparer.Ordinal);
    }

    /// <summary>Every theme offered, the default first, the rest by id.</summary>
    public IReadOnlyList<Theme> Themes { get; }

    /// <summary>The figures each offered theme misses, by id (only themes that miss some).</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Warnings { get; }

    /// <summary>The theme in use now: read each time, so a change shows on the next frame, mid-level too.</summary>
    public Theme Current
    {
        get
        {
            var id = _prefs.GetString(GamePrefs.Theme.Name, "");
            if (id.Length > 0 && _byId.TryGetValue(id, out var chosen))
            {
                return chosen;
            }

            return PrefManager.GetBool(_prefs, GamePrefs.HighContrast.Name, false) && _byId.TryGetValue(ContrastId, out var contrast)
                ? contrast
                : Default;
        }
    }

    public Theme Default => _byId.TryGetValue(DefaultId, out var glass) ? glass : Themes[0];

    public Theme? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Makes <paramref name="id"/> the theme in use; the high-contrast switch follows, so older readers of it agree.</summary>
    public void Choose(string id)
    {
        if (!_byId.ContainsKey(id))
        {
            throw new ArgumentException($"no theme is named '{id}'", nameof(id));
        }

        _prefs.SetString(GamePrefs.Theme.Name, id);
        PrefManager.SetBool(_prefs, GamePrefs.HighContrast.Name, id == ContrastId);
    }

    /// <summary>The book of <paramref name="engine"/>, read from its content with the first use.</summary>
    public static ThemeBook Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<ThemeBook>() ?? Make(engine);
    }

    // Apart from Of, which every marble asks as it draws: a lambda capturing the engine there would
    // cost each call its closure, even once the book exists.
    private static ThemeBook Make(GameEngine engine) => engine.Services.GetOrAdd(() => Load(engine.Content, engine.Prefs, engine.Log));

    /// <summary>Reads every <c>*.json</c> of the themes folder; the built-in glass look stands in when none can be used.</summary>
    public static ThemeBook Load(ContentLibrary content, PreferenceStore prefs, Log log)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        var themes = new List<Theme>();
        var warnings = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var folder = content.PathOf(Folder);
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"themes: the folder {folder} cannot be listed ({e.Message}); only the built-in look is offered");
            files = [];
        }

        foreach (var path in files.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            try
            {
                var theme = ThemeFile.Parse(name, content.LoadText($"{Folder}/{name}").Text);
                var problems = ThemeFigures.Problems(theme);
                if (problems.Count > 0)
                {
                    warnings[theme.Id] = problems;
                    log.Warning($"theme '{theme.Id}' is offered but its marbles may be hard to tell apart: {string.Join("; ", problems.Take(3))}{(problems.Count > 3 ? $" (and {problems.Count - 3} more)" : "")}");
                }

                themes.Add(theme);
            }
            catch (Exception e) when (e is ThemeFileException or IOException)
            {
                log.Error($"{e.Message}; this theme is not offered");
            }
        }

        // The default look and the high-contrast one stay whatever the folder holds: the older
        // high-contrast switch must always have its theme.
        foreach (var builtIn in new[] { BuiltIn, BuiltInContrast })
        {
            if (!themes.Any(t => t.Id == builtIn.Id))
            {
                themes.Add(builtIn);
            }
        }

        themes.Sort((a, b) => a.Id == DefaultId ? -1 : b.Id == DefaultId ? 1 : string.CompareOrdinal(a.Id, b.Id));
        return new ThemeBook(prefs, themes, warnings);
    }

    /// <summary>
    /// Every character a theme file's names write beyond plain ASCII ("À plat"), so the font draws
    /// them; a file that cannot be read adds nothing here (the book says why when it loads).
    /// </summary>
    public static string Glyphs(ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var folder = content.PathOf(Folder);
        var seen = new SortedSet<int>();
        try
        {
            foreach (var path in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [])
            {
                var name = Path.GetFileName(path);
                try
                {
                    foreach (var text in ThemeFile.Parse(name, content.LoadText($"{Folder}/{name}").Text).Names.Values)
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
                catch (Exception e) when (e is ThemeFileException or IOException)
                {
                    // Refused again, and logged, when the book itself is read.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The book logs a folder it cannot list; the font goes without the names' letters.
        }

        return string.Concat(seen.Select(char.ConvertFromUtf32));
    }

    /// <summary>Today's glass look, for a content folder without it.</summary>
    public static Theme BuiltIn { get; } = new(
        DefaultId,
        new Dictionary<string, string> { ["en"] = "Glass" },
        MarbleTubes.Levels.Colours.BallColours.Colours,
        false,
        BallFinish.Glossy,
        TubeStyle.Glass,
        ToRgb(UiPalette.ScreenTop),
        ToRgb(UiPalette.ScreenBottom),
        ToRgb(UiPalette.Accent),
        false);

    /// <summary>The high-contrast look, for a content folder without it: a nearly black background, ringed marbles, symbols on.</summary>
    public static Theme BuiltInContrast { get; } = new(
        ContrastId,
        new Dictionary<string, string> { ["en"] = "High contrast" },
        MarbleTubes.Levels.Colours.BallColours.Colours,
        true,
        BallFinish.Glossy,
        TubeStyle.Glass,
        Rgb.FromHex("#101228"),
        Rgb.FromHex("#06070F"),
        Rgb.FromHex("#FFD84A"),
        true);

    private static Rgb ToRgb(Engine.Graphics.Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}
