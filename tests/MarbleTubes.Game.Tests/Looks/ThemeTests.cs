/*
 * Checks theme files from parsing to play. ThemeFile.Parse turns text into a theme or throws,
 * ThemeFigures.Problems lists where its colours are too close, and ThemeBook holds the choice in a
 * running game. The first tests use the parser and the figures alone, on the content folder beside
 * the test binaries. The later ones start a TestGame, one of them on a temporary copy of that
 * folder so that files can be added without touching what other tests read.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels.Colours;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Looks;

/// <summary>Themes are files: every shipped one keeps the palette's figures, a new file is offered without code, a broken one costs only itself.</summary>
public sealed class ThemeTests
{
    private static string ShippedThemes => Path.Combine(AppContext.BaseDirectory, "content", ThemeBook.Folder);

    [Fact]
    public void Every_shipped_theme_reads_and_keeps_its_marbles_apart_for_every_eye_and_from_its_background()
    {
        var files = Directory.GetFiles(ShippedThemes, "*.json");
        // The file name without its extension serves as the theme's id. Four ids are required by
        // name and the count must reach five, so at least one more has to be there, whichever it
        // is.
        var ids = files.Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();
        Assert.Superset(new HashSet<string> { "glass", "flat", "night", "contrast" }, ids);
        Assert.True(ids.Count >= 5, $"five themes at least, found {string.Join(", ", ids)}");
        foreach (var file in files)
        {
            var theme = ThemeFile.Parse(Path.GetFileName(file), File.ReadAllText(file));
            // An empty list means the theme passes. The list is worked out again for the message,
            // so a failure names the theme and all its problems together.
            Assert.True(ThemeFigures.Problems(theme).Count == 0, $"{theme.Id}: {string.Join("; ", ThemeFigures.Problems(theme))}");
            Assert.Equal(16, theme.BallColours.Count);
        }

        var glass = ThemeFile.Parse("glass.json", File.ReadAllText(Path.Combine(ShippedThemes, "glass.json")));
        // Compared in order, since a ball's number is its index in the list: the same colours in
        // another order would fail.
        Assert.Equal(BallColours.Colours, glass.BallColours);
        var contrast = ThemeFile.Parse("contrast.json", File.ReadAllText(Path.Combine(ShippedThemes, "contrast.json")));
        Assert.True(contrast.Symbols && contrast.Ring, "high contrast shows the symbols and rings the marbles");
    }

    [Fact]
    public void The_figures_catch_two_marbles_too_alike_and_a_marble_lost_in_the_background()
    {
        var glass = ThemeFile.Parse("glass.json", File.ReadAllText(Path.Combine(ShippedThemes, "glass.json")));
        // Ball 3 gets the colour of ball 2 and the rest stay, so the pair has no difference at all
        // and must be reported by both numbers.
        var yellowSky = glass with { BallColours = [.. glass.BallColours.Select((c, i) => i == 3 ? glass.BallColours[2] : c)] };
        Assert.Contains(ThemeFigures.Problems(yellowSky), p => p.Contains("balls 2 and 3", StringComparison.Ordinal));
        // Both ends of the background take ball 4's colour. With only one end changed, the
        // distance need not come out as 0.0.
        var lost = glass with { BackgroundTop = glass.BallColours[4], BackgroundBottom = glass.BallColours[4] };
        Assert.Contains(ThemeFigures.Problems(lost), p => p.StartsWith("ball 4 is 0.0 from the background", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a file's text with words its error must contain. The last two start from the
    /// shipped glass theme with one value spoiled, so the fault lies in that value and not in
    /// something left out.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "{ not json", "not JSON" },
        { "{\"name\": {\"en\": \"X\"}, \"balls\": [\"#000000\"], \"background\": [\"#000000\", \"#000000\"]}", "'balls' must be an array of 16" },
        { "{\"name\": \"X\"}", "'name' must be an object" },
        { "{\"name\": {\"en\": \"X\"}, \"colour\": 1}", "unknown key 'colour'" },
        { Replace("\"finish\": \"glossy\"", "\"finish\": \"shiny\""), "'finish' must be one of glossy, flat, matte" },
        { Replace("\"#DC0F02\"", "\"red\""), "balls[0] is not a colour" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_theme_file_is_refused_naming_the_file_and_its_fault(string text, string fault)
    {
        var e = Assert.Throws<ThemeFileException>(() => ThemeFile.Parse("mine.json", text));
        // The prefix carries the file name handed to Parse, which is how a player with several
        // themes learns which one to mend.
        Assert.StartsWith("theme file 'mine.json': ", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_theme_file_dropped_beside_the_shipped_ones_is_offered_and_chosen_by_its_name_while_a_broken_one_is_named_and_left_out()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        // The whole content folder is copied, not just the themes, because the game is started on
        // this folder and loads its other content from there too.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var themes = Path.Combine(content, ThemeBook.Folder);
        // The flat theme serves as the base, so the keys that are not replaced below stay valid
        // and only the name and the balls are new.
        var mine = JsonNode.Parse(File.ReadAllText(Path.Combine(themes, "flat.json")))!.AsObject();
        mine["name"] = new JsonObject { ["en"] = "Mine" };
        string[] colours = ["#E6194B", "#3CB44B", "#FFE119", "#4363D8", "#F58231", "#911EB4", "#46F0F0", "#F032E6", "#BCF60C", "#FABEBE", "#008080", "#E6BEFF", "#9A6324", "#FFFAC8", "#800000", "#AAFFC3"];
        mine["balls"] = new JsonArray([.. colours.Select(c => (JsonNode)c)]);
        File.WriteAllText(Path.Combine(themes, "mine.json"), mine.ToJsonString());
        // Cut off in the middle of an object, so it cannot be parsed. It sits beside a good new
        // file to show that one failure does not stop the other from loading.
        File.WriteAllText(Path.Combine(themes, "broken.json"), "{ \"name\": ");

        // The preference holds the id taken from mine.json, not the display name "Mine".
        using var game = new TestGame(contentDir: content, args: ["--level", "Easy:1", "--pref", "Theme=mine"]);
        game.Frames(3);
        var dump = game.Dump();
        Assert.Equal("mine", (string?)dump["theme"]);
        var offered = dump["themes"]!.AsArray().Select(t => (string?)t!["id"]).ToList();
        Assert.Contains("mine", offered);
        Assert.DoesNotContain("broken", offered);
        Assert.Contains("glass", offered);
        // Compared as text, so the dump must give the colours back in the same order and the same
        // upper-case form.
        Assert.Equal(colours, dump["palette"]!.AsArray().Select(c => (string?)c));
        Assert.Contains(game.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("theme file 'broken.json'", StringComparison.Ordinal));

        // These colours miss the figures: still offered, with a warning that says so.
        Assert.Contains(game.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("theme 'mine' is offered but", StringComparison.Ordinal));
    }

    [Fact]
    public void The_older_high_contrast_switch_picks_the_contrast_theme_until_a_theme_is_chosen()
    {
        using var game = new TestGame(args: ["--level", "Easy:1", "--pref", "HighContrast=1"]);
        game.Frames(2);
        Assert.Equal("contrast", (string?)game.Dump()["theme"]);
        Assert.Equal(["#101228", "#06070F"], game.Dump()["background"]!.AsArray().Select(c => (string?)c));
        ThemeBook.Of(game.Engine).Choose("night");
        // The fallback of -1 tells a written 0 from a missing key: choosing a theme must set the
        // old switch to 0, or it would still be there to compete with the choice.
        Assert.Equal(("night", 0), ((string?)game.Dump()["theme"], game.Engine.Prefs.GetInt("HighContrast", -1)));
    }

    /// <summary>
    /// Text that is not found leaves the file as it was. A row built that way would then parse
    /// without an error and fail its test, so the searched text must match glass.json exactly,
    /// spaces included.
    /// </summary>
    private static string Replace(string from, string to) =>
        File.ReadAllText(Path.Combine(ShippedThemes, "glass.json")).Replace(from, to, StringComparison.Ordinal);

    /// <summary>
    /// Folders come first because File.Copy does not create them. Paths are mapped by swapping the
    /// leading source path for the target, and the target must be new, since File.Copy throws when
    /// a file already exists.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
