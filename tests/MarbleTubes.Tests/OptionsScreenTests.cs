/*
 * Drives the game from its boot scene through the options, theme and language screens as a player
 * would, and checks the outcome in the JSON dump, the saved preferences and the live interface
 * objects. Booted brings each game past the consent question to the title, and the tests go on
 * from there with taps and key presses, running frames after each so that panels can settle. A
 * dump is a snapshot, so it has to be taken again after every action whose effect is checked. The
 * music test stands apart: it examines the synthesized samples without starting a game.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Art;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>
/// The player's choices as a player meets them: Options from the title and over a level, the theme
/// screen it opens, the languages by their own names, the theme's accent on the interface, the music.
/// </summary>
public sealed class OptionsScreenTests
{
    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_theme_screen_opens_from_Options_over_a_level_and_a_tile_changes_the_look_at_once_without_touching_the_board()
    {
        using var game = Booted(["--size", "1600x900"]);
        game.TapButton("ContinueLevelButton");
        RunUntil(game, () => game.Dump()["level"] is JsonObject level && (string?)level["state"] == "Playing");
        // The two key presses make one move, so the board differs from its starting state and the
        // move count is 1. A theme change that restarted the level would then show up below.
        game.Press(Key.Digit1);
        game.Press(Key.Digit4);
        game.Frames(60);
        var board = game.Board;

        game.Press(Key.Escape);
        game.Frames(30);
        game.TapButton("PauseOptionsButton");
        game.Frames(30);
        // Intersect drops panels that do not matter here and Order makes the comparison
        // independent of the dump's order. The pause panel is expected to stay up beneath Options.
        Assert.Equal(["OptionsPanel", "PausePanel"], Showing(game.Dump()).Intersect(["OptionsPanel", "PausePanel", "ThemesPanel"]).Order());
        game.TapButton("ThemeButton");
        game.Frames(30);
        var dump = game.Dump();
        Assert.Equal("PopUp", (string?)dump["flow"]);
        Assert.Contains("ThemesPanel", Showing(dump));
        // The theme screen replaces Options instead of lying over it, which is why Back has to
        // bring Options up again.
        Assert.DoesNotContain("OptionsPanel", Showing(dump));

        game.TapButton(ThemesPanel.ButtonName("night"));
        game.Frames(2);
        dump = game.Dump();
        var night = ThemeBook.Of(game.Engine).Find("night")!;
        // Checks both the look in use and the stored preference, since either could change without
        // the other.
        Assert.Equal(("night", "night"), ((string?)dump["theme"], game.Engine.Prefs.GetString("Theme")));
        Assert.Equal(Hex(night.Top), (string?)dump["background"]![0]);
        Assert.Equal(Hex(night.Balls[0]), (string?)dump["palette"]![0]);
        // Reads the colour from the live button, so a control already built before the change must
        // have been recoloured as well.
        Assert.Equal(Hex(night.AccentColor), Hex(game.Button("HintButton").Color));
        Assert.Equal((board, 1), (game.Board, (int)dump["level"]!["moves"]!));

        // Back returns to Options, which names the new look; closing both finds the level as it was.
        game.TapButton("ThemesBackButton");
        game.Frames(30);
        dump = game.Dump();
        Assert.Contains("OptionsPanel", Showing(dump));
        Assert.DoesNotContain("ThemesPanel", Showing(dump));
        Assert.Equal("Night", Label(dump, "ThemeButton"));
        game.TapButton("OptionsCloseButton");
        game.Frames(30);
        // With Options closed the pause panel is on top, and this Escape resumes the level.
        game.Press(Key.Escape);
        game.Frames(30);
        dump = game.Dump();
        Assert.Equal(("Playing", "night", board), ((string?)dump["flow"], (string?)dump["theme"], game.Board));
    }

    /// <summary>Esc goes back out of whatever lies on top, one screen a press, as its Back or Close button would.</summary>
    [Fact]
    public void Esc_goes_back_out_of_the_screen_on_top_one_at_a_time()
    {
        using var game = Booted(["--size", "1600x900"]);
        string[] watched = ["OptionsPanel", "ThemesPanel", "StatsPanel", "PlayCodePanel", "PausePanel"];
        // Takes a new dump on every call and returns only the watched panels, sorted, so each
        // expected list must be in alphabetical order.
        string[] Up() => [.. Showing(game.Dump()).Intersect(watched).Order()];
        void Esc()
        {
            game.Press(Key.Escape);
            // Gives the closing panel time to go; a second Escape or a dump taken too early could
            // meet it still on its way out.
            game.Frames(40);
        }

        game.TapButton("OptionsButton");
        game.Frames(30);
        game.TapButton("ThemeButton");
        game.Frames(30);
        Assert.Equal(["ThemesPanel"], Up());
        Esc();
        Assert.Equal(["OptionsPanel"], Up());
        Esc();
        // An empty list alone would also fit a game that had left the title, so the flow is
        // checked with it.
        Assert.Equal(("Menu", 0), ((string?)game.Dump()["flow"], Up().Length));

        foreach (var (button, panel) in new[] { ("StatsButton", "StatsPanel"), ("PlayCodeButton", "PlayCodePanel") })
        {
            game.TapButton(button);
            game.Frames(30);
            Assert.Equal([panel], Up());
            Esc();
            Assert.Empty(Up());
            Assert.True(Has(game.Dump(), "PlayButton"));
        }

        // Over a level: Options over the pause panel goes first, then the pause panel resumes play.
        game.TapButton("ContinueLevelButton");
        // The type test covers the time before a level exists, when the entry is no object and
        // cannot be asked for its state.
        RunUntil(game, () => game.Dump()["level"] is JsonObject level && (string?)level["state"] == "Playing");
        Esc();
        game.TapButton("PauseOptionsButton");
        game.Frames(30);
        Assert.Equal(["OptionsPanel", "PausePanel"], Up());
        Esc();
        Assert.Equal(["PausePanel"], Up());
        Esc();
        Assert.Equal(("Playing", 0), ((string?)game.Dump()["flow"], Up().Length));
    }

    /// <summary>
    /// Options stands near its full size in every window shape and every language: no row on another,
    /// all of it inside the window clear of the banner, the words at least 85 % of their size (a tall
    /// window has one column, a wide one two).
    /// </summary>
    [Theory]
    [InlineData("540x960", "en", 1)]
    [InlineData("540x960", "it", 1)]
    [InlineData("1600x900", "de", 2)]
    [InlineData("1280x720", "fr", 2)]
    [InlineData("3840x2160", "pt-BR", 2)]
    public void Options_fits_every_window_with_its_rows_apart_and_readable(string size, string code, int columns)
    {
        using var game = Booted(["--size", size, "--lang", code]);
        game.TapButton("OptionsButton");
        game.Frames(30);
        // Tapping this reveals the consent button, which adds a row; the card is therefore
        // measured at its fullest.
        game.TapButton("PrivacySettingsButton");
        game.Frames(30);
        var dump = game.Dump();
        var card = LayoutChecks.RectOf(dump["panels"]!.AsArray().Single(p => (string?)p!["name"] == "OptionsPanel")!["rect"]!);
        // The safe area is the bound here, not the whole window, so that the card also stays clear
        // of the banner.
        var safe = game.Engine.Screen.SafeArea;
        Assert.True(card.X >= safe.X && card.Y >= safe.Y && card.Right <= safe.Right && card.Bottom <= safe.Bottom, $"the card {card} leaves {safe}");
        var elements = new List<Engine.Ui.UiElement>();
        game.Engine.Find("OptionsMenu")!.GetComponentsInChildren(elements);
        // Rows are recognised by object names ending in "Block". A new setting that follows this
        // naming changes the count below and must be added to it.
        var rows = elements.Where(e => e.GameObject.Name.EndsWith("Block", StringComparison.Ordinal)).Select(e => (e.GameObject.Name, e.ScreenRect)).ToList();
        Assert.Equal(12, rows.Count); // every setting of a desktop, the consent button revealed
        foreach (var (a, ra) in rows)
        {
            Assert.True(ra.Y >= card.Y && ra.Bottom <= card.Bottom + 0.5f && ra.X >= card.X && ra.Right <= card.Right + 0.5f, $"{a} {ra} leaves the card {card}");
            foreach (var (b, rb) in rows.Where(r => r.Name != a))
            {
                // Rows that meet edge to edge are apart; rounding leaves them a hair over.
                Assert.False(LayoutChecks.Overlap(ra.Inset(0.5f), rb.Inset(0.5f)), $"{a} {ra} lies on {b} {rb}");
            }
        }

        // Rows in one column share a left edge, so the distinct rounded X values count the
        // columns: 40.1, 39.9 and 700.2 give 40 and 700, hence two.
        Assert.Equal(columns, rows.Select(r => MathF.Round(r.ScreenRect.X)).Distinct().Count());
        var scale = Engine.Ui.UiCanvas.ScaleFor(game.Engine.Screen.Width, game.Engine.Screen.Height, 1);
        var reset = dump["buttons"]!.AsArray().Single(b => (string?)b!["name"] == "ResetProgressButton")!;
        // 22 is the full font size before scaling, and 0.99 leaves one percent of slack. At scale
        // 1 the limit is 22 × 0.85 × 0.99, about 18.5 px; at scale 2 it is about 37 px.
        Assert.True((double)reset["fontSize"]! >= 22 * 0.85 * scale * 0.99, $"the words are drawn at {reset["fontSize"]} px, under 85 % of {22 * scale}");
    }

    /// <summary>
    /// Adds a language by file alone: a copy of the English table saved as xx.json under another
    /// display name must join the button's cycle, with the file's name as its code.
    /// </summary>
    [Fact]
    public void The_language_button_names_each_table_in_its_own_words_after_System_a_table_added_beside_them_too()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        foreach (var file in Directory.EnumerateFiles(ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var added = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "strings", "en.json")))!;
        added["language"]!["name"] = "Xenish";
        File.WriteAllText(Path.Combine(content, "strings", "xx.json"), added.ToJsonString());

        using var game = Booted([], content);
        game.TapButton("OptionsButton");
        game.Frames(30);
        var seen = new List<(string Label, string Pref, bool Note)>();
        // The cycle has eight stops, System and seven tables. Nine readings with eight taps
        // between them therefore end on System again, which shows that it wraps; a tap after the
        // last reading would leave the wrong language for the final check.
        for (var tap = 0; tap < 9; tap++)
        {
            var dump = game.Dump();
            // The third value is whether the block's extra line is shown, expected for every
            // chosen language and not for System.
            seen.Add((Label(dump, "LanguageButton")!, game.Engine.Prefs.GetString("Language", ""), game.Engine.Find("LanguageBlock")!.Transform.Find("Line")!.GameObject.ActiveSelf));
            if (tap < 8)
            {
                game.TapButton("LanguageButton");
                game.Frames(2);
            }
        }

        Assert.Equal(
            [("System", "", false), ("Deutsch", "de", true), ("English", "en", true), ("Español", "es", true), ("Français", "fr", true),
             ("Italiano", "it", true), ("Português (Brasil)", "pt-BR", true), ("Xenish", "xx", true), ("System", "", false)],
            seen);
        Assert.Equal("", (string?)game.Dump()["settings"]!["language"]);
    }

    /// <summary>
    /// One test case per theme file in the shipped folder, so a theme added there is checked
    /// without changing this class. The ordinal sort keeps the order of the cases the same on every
    /// machine.
    /// </summary>
    public static TheoryData<string> ShippedThemes() => [.. Directory.GetFiles(Path.Combine(ShippedContent, ThemeBook.Folder), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// The accent of each shipped theme reaches the accent buttons and the options' switches, and every
    /// label still reads on its fill: 4.5:1, or 3:1 from 24 px and for an icon.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedThemes))]
    public void Each_theme_s_accent_dresses_the_accent_controls_and_every_label_reads_on_its_fill(string theme)
    {
        using var game = Booted(["--pref", $"Theme={theme}"]);
        var accent = Hex(ThemeBook.Of(game.Engine).Current.AccentColor);
        // Each screen is dumped while it is up and judged only at the end, so the walk below must
        // add its dump before leaving a screen.
        var screens = new List<(string Where, JsonObject Dump)> { ("title", game.Dump()) };
        Assert.Equal(accent, Hex(game.Button("DailyButton").Color));
        game.TapButton("OptionsButton");
        game.Frames(30);
        screens.Add(("options", game.Dump()));
        Assert.Equal(accent, Hex(game.Engine.Find("AudioSwitch")!.Transform.Find("Knob")!.GameObject.GetComponent<Engine.Ui.UiImage>()!.Color));
        game.TapButton("ThemeButton");
        game.Frames(30);
        screens.Add(("themes", game.Dump()));
        game.TapButton("ThemesBackButton");
        game.Frames(30);
        game.TapButton("OptionsCloseButton");
        game.Frames(30);
        game.TapButton("PlayButton");
        game.Frames(30);
        screens.Add(("mode chooser", game.Dump()));
        Assert.Equal(accent, Hex(game.Button("HardButton").Color));
        game.Press(Key.Escape);
        game.Frames(30);
        game.TapButton("ContinueLevelButton");
        RunUntil(game, () => game.Dump()["level"] is JsonObject level && (string?)level["state"] == "Playing");
        screens.Add(("level", game.Dump()));
        Assert.Equal(accent, Hex(game.Button("HintButton").Color));
        // Shows the panel directly, which spares the test from playing the level into a dead end.
        game.Level._noMovesPanel!.Show(true, null);
        game.Frames(30);
        screens.Add(("no moves", game.Dump()));
        Assert.Equal(accent, Hex(game.Button("NoMovesRestartButton").Color));

        // Faults are gathered rather than asserted one by one, so a single run names every
        // unreadable label of the theme.
        var faults = new List<string>();
        foreach (var (where, dump) in screens)
        {
            // Buttons that cannot be pressed are left out of the contrast rule.
            foreach (var b in dump["buttons"]!.AsArray().Where(b => (bool)b!["interactable"]!))
            {
                var ratio = UiPalette.Contrast(Color.FromHex((string)b!["labelColour"]!), Color.FromHex((string)b["fillColour"]!));
                // An empty label marks an icon. A ratio of 4.0 passes for an icon or for words at
                // 24 px, but fails for words at 22 px, which need 4.5.
                var need = (double)b["fontSize"]! >= 24 || ((string?)b["label"])!.Length == 0 ? 3 : 4.5;
                if (ratio < need)
                {
                    // The invariant culture keeps the decimal point in the ratio whatever the
                    // machine's language.
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: {b["name"]} {b["labelColour"]} on {b["fillColour"]} is {ratio:0.00}:1, under {need}:1"));
                }
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void The_music_is_a_calm_loop_that_is_heard_and_joins_itself()
    {
        var clip = SoundSynth.Music();
        var s = clip.Samples;
        var seconds = s.Length / (float)clip.SampleRate;
        Assert.InRange(seconds, 8, 60);
        // The root mean square measures overall loudness, while the peak checked below catches
        // single loud samples that an average would hide.
        var rms = MathF.Sqrt(s.Sum(v => v * v) / s.Length);
        Assert.InRange(rms, 0.02f, 0.3f);
        Assert.InRange(s.Max(MathF.Abs), 0.05f, 0.6f);

        // No second of it is silence, and its ends meet at rest, so the loop is heard without a click.
        for (var second = 0; second + 1 <= seconds; second++)
        {
            // Only whole seconds are examined: a clip of 20.5 seconds is checked from second 0 to
            // 19, and the remaining half is skipped because a full slice would run past the end.
            var part = s.AsSpan(second * clip.SampleRate, clip.SampleRate).ToArray();
            Assert.True(part.Max(MathF.Abs) > 0.01f, $"second {second} of the music is silent");
        }

        // With both ends within 0.01 of zero, the jump from the last sample back to the first is
        // at most 0.02.
        Assert.InRange(MathF.Abs(s[0]), 0, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0, 0.01f);
    }

    /// <summary>
    /// Starts at the boot scene, answers the consent question with a refusal and returns once the
    /// title has settled. The caller's arguments follow the start scene, and the caller owns the
    /// game and must dispose it.
    /// </summary>
    private static TestGame Booted(string[] args, string? contentDir = null)
    {
        var game = new TestGame(args: ["--start-scene", "Boot", .. args], contentDir: contentDir);
        RunUntil(game, () => Has(game.Dump(), "ConsentDenyAllButton"));
        game.TapButton("ConsentDenyAllButton");
        RunUntil(game, () => Has(game.Dump(), "PlayButton"));
        game.Frames(30);
        return game;
    }

    private static IEnumerable<string> Showing(JsonObject dump) =>
        dump["panels"]!.AsArray().Where(p => (bool)p!["showing"]!).Select(p => (string)p!["name"]!);

    /// <summary>
    /// Takes the last button of that name and throws if there is none, so callers must be on the
    /// right screen first.
    /// </summary>
    private static string? Label(JsonObject dump, string name) =>
        (string?)dump["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!["label"];

    private static bool Has(JsonObject dump, string name) => dump["buttons"]!.AsArray().Any(b => (string?)b!["name"] == name);

    /// <summary>
    /// Alpha is left out, so two colours that differ only in opacity compare as equal.
    /// </summary>
    private static string Hex(Color c) => $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}";

    /// <summary>
    /// Steps the game ten frames at a time until the condition holds, for at most 80 rounds or 800
    /// frames. The condition is tested before each round, so one that already holds costs no
    /// frames, and once more at the end, so it must be free of side effects. Counting frames
    /// instead of time keeps the limit independent of the machine's speed.
    /// </summary>
    private static void RunUntil(TestGame game, Func<bool> done)
    {
        for (var i = 0; i < 80 && !done(); i++)
        {
            game.Frames(10);
        }

        Assert.True(done(), "the game did not get there");
    }
}
