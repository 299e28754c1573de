/*
 * Checks the game's texts at three levels: the tables and GameText on their own, the system locale
 * and the options that choose a language, and the labels on screen in a running game. Tests that
 * alter a table work on a copy of the content folder, and the others read the one beside the test
 * build. The longest test walks through the screens in each shipped language at two window sizes
 * and calls Fits on each, which compares the measured words with their button. Shipped is the list
 * the tests share, and one of them holds it against the tables found on disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Scenes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>
/// The player reads the game in one language, chosen by the command line, the preferences or the
/// system, from the tables in <c>content/strings/</c>; every label fits its button in each of them.
/// </summary>
public sealed partial class LanguageTests
{
    /// <summary>
    /// Has to name exactly the tables in the content folder: a language added there and not here
    /// fails the test that compares the two. The order is free for that test, which sorts the list
    /// first.
    /// </summary>
    private static readonly string[] Shipped = ["en", "fr", "de", "es", "it", "pt-BR"];

    /// <summary>
    /// Makes a new library on each read, over the content folder copied beside the test build.
    /// </summary>
    private static ContentLibrary ShippedContent => new(Path.Combine(AppContext.BaseDirectory, "content"));

    [Theory]
    [InlineData("fr", "Jouer – Facile 1", "Choisir un niveau")]
    [InlineData("de", "Spielen – Leicht 1", "Level wählen")]
    [InlineData("es", "Jugar – Fácil 1", "Elegir nivel")]
    [InlineData("it", "Gioca – Facile 1", "Scegli un livello")]
    [InlineData("pt-BR", "Jogar – Fácil 1", "Escolher fase")]
    [InlineData("en", "Play – Easy 1", "Choose a level")]
    public void The_title_speaks_the_language_asked_for(string code, string play, string choose)
    {
        using var game = new TestGame(args: ["--start-scene", "MainMenu", "--lang", code]);
        game.Frames(10);
        var dump = game.Dump();
        Assert.Equal(code, (string?)dump["language"]);
        Assert.Equal(play, Label(dump, "ContinueLevelButton"));
        Assert.Equal(choose, Label(dump, "PlayButton"));
        // The two labels can be right while another text of the screen fell back to English; the
        // warning in the log would give that away.
        Assert.DoesNotContain(game.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("missing from", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", "Daily 24 December")]
    [InlineData("de", "Rätsel vom 24. Dezember")]
    [InlineData("fr", "Défi du 24 décembre")]
    [InlineData("es", "Reto del 24 de diciembre")]
    [InlineData("pt-BR", "Desafio de 24 de dezembro")]
    public void The_daily_puzzle_s_date_is_written_in_the_language(string code, string title)
    {
        // The date is fixed on the command line, so the title does not depend on the day the test
        // runs.
        using var game = new TestGame(args: ["--level", "Daily", "--date", "2026-12-24", "--lang", code]);
        game.Frames(10);
        // The title is not a button, so the test reads the text component itself and not a label
        // in the dump.
        Assert.Equal(title, game.Engine.Find("LevelTitle")!.GetComponent<Engine.Ui.UiText>()!.Text);
    }

    [Fact]
    public void The_preference_chooses_the_language_and_the_command_line_wins_over_it()
    {
        using (var game = new TestGame(args: ["--start-scene", "MainMenu", "--pref", "Language=de"]))
        {
            game.Frames(10);
            Assert.Equal("Level wählen", Label(game.Dump(), "PlayButton"));
        }

        // The same preference as above with --lang added, so the change of language can only come
        // from the command line.
        using (var game = new TestGame(args: ["--start-scene", "MainMenu", "--pref", "Language=de", "--lang", "it"]))
        {
            game.Frames(10);
            Assert.Equal("Scegli un livello", Label(game.Dump(), "PlayButton"));
        }
    }

    [Fact]
    public void A_table_laid_beside_the_others_is_offered_without_code()
    {
        using var folder = new TempFolder();
        var content = CopyOfContent(folder);
        var english = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "strings", "en.json")))!;
        // Changed puts "[xx] " before each text, except those that start with a placeholder or
        // have at most one character, which get a space at the end instead. Values that are not
        // strings stay as they are.
        File.WriteAllText(Path.Combine(content, "strings", "xx.json"), Changed(english).ToJsonString());

        using var game = new TestGame(args: ["--start-scene", "MainMenu", "--lang", "xx"], contentDir: content);
        game.Frames(10);
        var dump = game.Dump();
        Assert.Equal("xx", (string?)dump["language"]);
        // The mark appears twice because two texts of the table meet in this label: the sentence
        // and the name of the mode put into it.
        Assert.Equal("[xx] Play – [xx] Easy 1", Label(dump, "ContinueLevelButton"));
        Assert.Equal("[xx] Choose a level", Label(dump, "PlayButton"));
        Assert.Equal("[xx] Exit", Label(dump, "ExitButton"));

        // Known to the command line's check as well: an unknown code names every table, the new one too.
        var e = Assert.Throws<AppOptionsException>(() => GameApp.ReadModes(AppOptions.Parse(["--lang", "zz"]), content));
        Assert.Contains("--lang 'zz'", e.Message, StringComparison.Ordinal);
        Assert.Contains("de, en, es, fr, it, pt-BR, xx", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_language_is_an_option_error_and_exits_2()
    {
        using var data = new TempFolder();
        // Runs the real program, since the exit code belongs to the process and cannot be seen
        // through a TestGame.
        var run = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", data.Path, "--lang", "klingon"]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--lang 'klingon': no such language (known: de, en, es, fr, it, pt-BR)", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_key_falls_back_to_English_with_one_warning()
    {
        using var folder = new TempFolder();
        var content = CopyOfContent(folder);
        var path = Path.Combine(content, "strings", "fr.json");
        var french = JsonNode.Parse(File.ReadAllText(path))!;
        // Only one key of the pause panel goes, so the panel later shows both cases: Menu from the
        // English table, and its neighbour Reprendre still from the French one. The fallback works
        // key by key and does not drop the whole table.
        french["pause"]!.AsObject().Remove("menu");
        File.WriteAllText(path, french.ToJsonString());

        using var game = new TestGame(args: ["--level", "Easy:1", "--lang", "fr"], contentDir: content);
        game.Frames(5);
        game.Press(Key.Escape);
        game.Frames(30);
        var dump = game.Dump();
        Assert.Equal("Menu", Label(dump, "PauseMenuButton"));
        Assert.Equal("Reprendre", Label(dump, "PauseCloseButton"));
        // Filters by the key, so that an unrelated warning cannot upset the count.
        var warnings = game.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("'pause.menu'", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("fr.json", warnings[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lookups_fill_placeholders_write_numbers_and_dates_and_warn_once_per_missing_key()
    {
        // Two small tables made in memory: German lacks "only", and the two differ in separators,
        // month names and date patterns, so a result shows which table it came from.
        var english = StringTable.Parse("en", """{ "a": { "b": "Moves {moves} / {par}" }, "only": "English only", "format": { "thousands": ",", "date": "{month} {day}, {year}", "dayMonth": "{day} {month}", "months": ["January","February","March","April","May","June","July","August","September","October","November","December"] } }""", "en.json");
        var german = StringTable.Parse("de", """{ "a": { "b": "Züge {moves} / {par}" }, "format": { "thousands": ".", "date": "{day}. {month} {year}", "dayMonth": "{day}. {month}", "months": ["Januar","Februar","März","April","Mai","Juni","Juli","August","September","Oktober","November","Dezember"] } }""", "de.json");
        var warnings = new List<string>();
        using var log = new Log { ToConsole = false };
        log.Logged += (level, message) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        };
        // The first table is the language in use, the second the one to fall back on.
        var text = new GameText(german, english, log);

        // Numbers put into a placeholder are written in the language's way too: 12345 becomes
        // 12.345, and 9 stays as it is.
        Assert.Equal("Züge 12.345 / 9", text.Format("a.b", ("moves", 12345), ("par", 9)));
        Assert.Equal("24. Dezember 2026", text.Date(new DateOnly(2026, 12, 24)));
        Assert.Equal("3. März", text.DayMonth(new DateOnly(2027, 3, 3)));
        // Four digits stay ungrouped, although 12345 above gets its separator.
        Assert.Equal("1000", text.Number(1000));
        Assert.Equal("-1.234.567", text.Number(-1234567));
        // Asked for twice on purpose: both calls give the English text, but only the first may
        // warn. With the key found in neither table, which comes back as the key itself, that
        // makes the two warnings counted below.
        Assert.Equal("English only", text.Get("only"));
        Assert.Equal("English only", text.Get("only"));
        Assert.Equal("no.such.key", text.Get("no.such.key"));
        Assert.Equal(2, warnings.Count);
        Assert.Equal("Hard", text.ModeName(new Game.Board.Catalogue.GameMode("Hard")));
        // Neither table names the mode, and ModeName still returned "Hard" without a third
        // warning.
        Assert.Empty(warnings.Skip(2));

        // A text has to be a string and the root of a table an object; a number or an array in
        // their place is refused when the table is parsed, not at the first lookup.
        Assert.Throws<InvalidDataException>(() => StringTable.Parse("xx", """{ "a": 3 }""", "xx.json"));
        Assert.Throws<InvalidDataException>(() => StringTable.Parse("xx", """["a"]""", "xx.json"));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the @ do not count, nor do case and the
    /// choice of _ or -. A region without its own table takes the one for its language, so pt_PT
    /// gets pt-BR. C, POSIX, an empty wish and a language with no table give null.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("de_AT", "de")]
    [InlineData("pt_BR.utf8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("PT-br", "pt-BR")]
    [InlineData("es-MX", "es")]
    [InlineData("it_IT@euro", "it")]
    [InlineData("en_GB", "en")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("zh_CN", null)]
    [InlineData("", null)]
    public void A_system_locale_finds_its_table(string wish, string? expected) =>
        Assert.Equal(expected, GameText.Match(wish, Shipped));

    [Fact]
    public void The_system_language_is_read_in_the_order_the_C_library_reads_it()
    {
        // These variables belong to Unix systems, so on Windows the test ends here with nothing
        // checked.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // All three are set, and the one that wins is removed each time, which uncovers the next:
        // LC_ALL, then LC_MESSAGES, then LANG, then null. The lookup is passed in as a function,
        // so the real environment of the test run plays no part.
        Dictionary<string, string> env = new() { ["LANG"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "fr_FR", ["LC_ALL"] = "it_IT" };
        Assert.Equal("it_IT", SystemLanguage.Preferred(n => env.GetValueOrDefault(n)));
        env.Remove("LC_ALL");
        Assert.Equal("fr_FR", SystemLanguage.Preferred(n => env.GetValueOrDefault(n)));
        env.Remove("LC_MESSAGES");
        Assert.Equal("de_DE.UTF-8", SystemLanguage.Preferred(n => env.GetValueOrDefault(n)));
        env.Clear();
        Assert.Null(SystemLanguage.Preferred(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Every_shipped_table_has_every_key_with_the_same_placeholders_and_the_font_draws_it()
    {
        var content = ShippedContent;
        // Known returns the codes in ordinal order, so the list is sorted the same way before the
        // comparison; a table too many fails as well as one too few.
        Assert.Equal(Shipped.Order(StringComparer.Ordinal), GameText.Known(content));
        var english = StringTable.Load(content, "en").Texts;
        var glyphs = GameText.Glyphs(content);
        foreach (var code in Shipped)
        {
            var table = StringTable.Load(content, code).Texts;
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, text) in table)
            {
                // Both lists are sorted, so a translation may put its placeholders in another
                // order, but one that is missing, added or misspelt fails.
                Assert.Equal(Placeholders(english[key]), Placeholders(text));
                // Characters up to 126 are not looked up here; those above it, such as é or ç,
                // must be among the extra glyphs given to the font.
                Assert.All(text.EnumerateRunes().Where(r => r.Value > 126), r => Assert.Contains(r.ToString(), glyphs, StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void Every_theme_is_named_in_every_shipped_language_and_the_font_is_given_its_letters()
    {
        using var log = new Log { ToConsole = false };
        using var data = new TempFolder();
        // The theme book needs a preference store, which gets a file in a temporary folder so that
        // no real preferences are read.
        var book = Game.Looks.ThemeBook.Load(ShippedContent, new PreferenceStore(data.File("prefs.json"), log), log);
        var glyphs = Game.Looks.ThemeBook.Glyphs(ShippedContent);
        Assert.Contains("À", glyphs, StringComparison.Ordinal);
        foreach (var theme in book.Themes)
        {
            // A theme carries its own names, keyed by language, outside the string tables, so a
            // new language has to be added to each theme too.
            Assert.Equal(Shipped.Order(StringComparer.Ordinal), theme.Names.Keys.Order(StringComparer.Ordinal));
            Assert.All(theme.Names.Values.SelectMany(n => n.EnumerateRunes()).Where(r => r.Value > 126), r => Assert.Contains(r.ToString(), glyphs, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_English_words_the_code_still_names_are_the_English_table_s()
    {
        // Pairs each key with the constant in the code that holds the same English words. Changing
        // the words in one place only fails here, so the table and the constant must be edited
        // together.
        var english = StringTable.Load(ShippedContent, "en").Texts;
        (string Key, string Text)[] named =
        [
            ("toast.noVideo", Game.Screens.InGame.GamePlayPanel.NoVideoText),
            ("toast.skipped", Game.Screens.InGame.GamePlayPanel.SkippedText),
            ("toast.extraTubeUsed", Game.Screens.InGame.GamePlayPanel.ExtraTubeUsedText),
            ("toast.extraTubeAdded", Game.Screens.InGame.GamePlayPanel.ExtraTubeAddedText),
            ("toast.dailyNoSkip", Game.Board.Catalogue.DailySource.NoSkipText),
            ("toast.codeNoSkip", Game.Board.Catalogue.CodeSource.NoSkipText),
            ("toast.closedEarly", Game.Services.Ads.AdWaterfall.ClosedEarlyText),
            ("toast.linkNotOpened", Game.Screens.Shared.ToastMessage.LinkNotOpenedText),
            ("hint.hopeless", Game.Board.HintAdvisor.HopelessText),
            ("hint.unknown", Game.Board.HintAdvisor.UnknownText),
            ("hint.won", Game.Board.HintAdvisor.WonText),
            ("restart.title", Game.Board.LevelManager.RestartTitle),
            ("popup.modeDoneTitle", Game.Screens.InGame.UIManager.ModeDoneTitle),
            ("popup.modeDone", Game.Screens.InGame.UIManager.ModeDoneMessage),
            ("rating.invitation", Game.Screens.Shared.RatingPopUp.InvitationMessage),
            ("rating.review", Game.Screens.Shared.RatingPopUp.ReviewMessage),
            ("rating.thanksTitle", Game.Platform.RatingCard.ThanksTitle),
            ("rating.thanksMessage", Game.Platform.RatingCard.ThanksMessage),
            ("level.tutorialTitle", Game.Screens.InGame.GamePlayPanel.TutorialTitle),
            ("coach.lost", Game.Screens.InGame.GamePlayPanel.LostText),
        ];
        Assert.All(named, n => Assert.Equal(n.Text, english[n.Key]));
    }

    /// <summary>
    /// Each language with a tall and a wide window: six codes by two sizes give twelve runs.
    /// </summary>
    public static TheoryData<string, string> Walks()
    {
        var data = new TheoryData<string, string>();
        foreach (var code in Shipped)
        {
            foreach (var size in new[] { "540x960", "1600x900" })
            {
                data.Add(code, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_label_fits_its_button_on_every_screen(string code, string size)
    {
        using (var game = new TestGame(args: ["--size", size, "--start-scene", "Boot", "--lang", code]))
        {
            RunUntil(game, () => Has(game.Dump(), "ConsentDenyAllButton"));
            Fits(game, code, size, "consent");
            game.TapButton("ConsentDenyAllButton");
            RunUntil(game, () => Has(game.Dump(), "PlayButton"));
            Fits(game, code, size, "title");
            // Opens the options by menu name, so this step needs no button on the title screen.
            UI_Menu.Open(BootSceneBuilder.OptionsMenuName);
            game.Frames(30);
            Fits(game, code, size, "options");
            game.TapButton("PrivacySettingsButton");
            game.Frames(30);
            Fits(game, code, size, "options with the privacy settings");
            game.TapButton("OptionsCloseButton");
            game.Frames(30);
            game.TapButton("PlayButton");
            game.Frames(30);
            Fits(game, code, size, "mode chooser");
            game.TapButton("EasyButton");
            game.Frames(30);
            Fits(game, code, size, "level grid");
        }

        using (var game = new TestGame(args: ["--size", size, "--level", "Easy:1", "--lang", code]))
        {
            game.Frames(5);
            Fits(game, code, size, "a level");
            game.Press(Key.Escape);
            game.Frames(30);
            Fits(game, code, size, "pause");
            game.Press(Key.Escape);
            game.Frames(30);
            // Shows the panel directly, which spares playing the level into a dead end; it is
            // hidden again below because the level is then played to its end.
            game.Level._noMovesPanel!.Show(true, null);
            game.Frames(30);
            Fits(game, code, size, "no moves");
            game.Level._noMovesPanel!.Hide(true, null);
            game.Frames(30);

            // Easy:1 by the digit keys in its six moves and one wasted (a ball from one empty tube to
            // the other), so the complete panel offers both looks back.
            foreach (var key in new[] { Key.Digit1, Key.Digit5, Key.Digit5, Key.Digit4, Key.Digit2, Key.Digit4, Key.Digit3, Key.Digit1, Key.Digit3, Key.Digit4, Key.Digit3, Key.Digit4, Key.Digit3, Key.Digit2 })
            {
                // Two keys make a move, so the fourteen make seven: 1 to 5, 5 to 4 (the wasted
                // one), 2 to 4, 3 to 1, 3 to 4 twice, and 3 to 2.
                game.Press(key);
                game.Frames(30);
            }

            // Waits for all three buttons together, since the next steps tap two of them and the
            // fit is measured with the whole panel shown.
            RunUntil(game, () => Has(game.Dump(), "ContinueButton") && Has(game.Dump(), "SeeWhereButton") && Has(game.Dump(), "WatchBestButton"));
            Fits(game, code, size, "level complete with its looks back");
            game.TapButton("SeeWhereButton");
            game.Frames(30);
            Fits(game, code, size, "the costly move");
            game.TapButton("ReplayEndButton");
            game.Frames(30);
            game.TapButton("WatchBestButton");
            game.Frames(30);
            Fits(game, code, size, "the best watched");
            game.TapButton("ReplayPauseButton");
            game.Frames(30);
            Fits(game, code, size, "the best paused");
        }

        using (var game = new TestGame(args: ["--size", size, "--level", "Hard:1", "--lang", code]))
        {
            // Three moves known to lose Hard:1, two undos away from a board that can be won.
            game.Frames(5);
            // Tubes are counted from 0 here, unlike the digit keys above.
            foreach (var (from, to) in new[] { (0, 10), (4, 11), (1, 4) })
            {
                game.TapTube(from);
                game.TapTube(to);
            }

            RunUntil(game, () => Has(game.Dump(), "UndoToWinnableButton"));
            Fits(game, code, size, "the lost notice");
        }

        using (var game = new TestGame(args: ["--size", size, "--start-scene", "MainMenu", "--lang", code]))
        {
            game.Frames(30);
            game.TapButton("ThemesButton");
            game.Frames(30);
            Fits(game, code, size, "themes");
            game.TapButton("ThemesBackButton");
            game.Frames(30);
            game.TapButton("StatsButton");
            game.Frames(30);
            Fits(game, code, size, "statistics");
            game.TapButton("StatsBackButton");
            game.Frames(30);

            game.TapButton("PlayCodeButton");
            game.Frames(30);
            foreach (var key in new[] { Key.M, Key.T, Key.Digit1, Key.A, Key.B, Key.Enter })
            {
                game.Press(key);
            }

            game.Frames(30);
            // Makes sure the refusal is on show before the labels are measured; otherwise the step
            // would pass on a panel that had refused nothing.
            Assert.NotEqual("", game.Engine.FindObjectOfType<Game.Screens.Making.PlayCodePanel>()!.Message);
            Fits(game, code, size, "play a code, refused");
            game.TapButton("PlayCodeCloseButton");
            game.Frames(30);

            game.TapButton("MakePuzzleButton");
            game.Frames(30);
            game.TapButton("EditorTube1");
            game.TapButton("EditorTube1");
            game.Frames(30);
            Fits(game, code, size, "the editor");
            game.TapButton("EditorCloseButton");
            game.Frames(30);

            var easy1 = LevelJson.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Easy.json"))[0];
            // Puts the puzzle straight into the store, as the editor is not played through here.
            // This has to come before the list is opened, so that the list has an entry whose
            // buttons can be measured.
            Game.Screens.Making.PuzzleStore.Save(game.Engine, BoardCode.Encode(easy1.Board), 6, new DateOnly(2026, 12, 24), n => GameText.Of(game.Engine).Format("myPuzzles.name", ("number", n)));
            game.TapButton("MyPuzzlesButton");
            game.Frames(30);
            Assert.True(Has(game.Dump(), "PuzzlePlayButton1"), "the saved puzzle is listed");
            Fits(game, code, size, "my puzzles");
        }
    }

    /// <summary>
    /// Every reason the rules library gives for a code or a board it refuses (in English, for the
    /// tools) is found among the texts of the screens that show it, and written in each language.
    /// </summary>
    [Fact]
    public void Every_reason_a_code_or_a_board_is_refused_reads_in_every_language()
    {
        var valid = BoardCode.Encode(Board.Of([0, 0, 0, 0], []));
        // Changes the last symbol to a different one, whatever it was, so the code keeps its form
        // and only its check no longer agrees.
        var typo = valid[..^1] + (valid[^1] == '0' ? '1' : '0');
        // Each entry is made to fail for a reason of its own. In the calls to Code the first field
        // is the number of tubes in six bits, then the capacity in three, then a tube's number of
        // balls in three. The French check at the end picks entry 17, the board with three balls
        // of colour 0 and one of colour 1, so an entry put in before it moves that index.
        string?[] reasons =
        [
            BoardCode.Read("").Problem,
            BoardCode.Read("XX1-00000").Problem,
            BoardCode.Read("MTU-00000").Problem,
            BoardCode.Read("MT7-00000-00000-00000").Problem,
            BoardCode.Read("MT1X00000-00000-00000").Problem,
            BoardCode.Read("MT1-0000I-00000-00000").Problem,
            BoardCode.Read("MT1-0000#-00000-00000").Problem,
            BoardCode.Read("MT1-00--000").Problem,
            BoardCode.Read("MT1-00").Problem,
            BoardCode.Read(typo).Problem,
            BoardCode.Read(Code((0, 6), (4, 3))).Problem, // no tubes
            BoardCode.Read(Code((33, 6), (4, 3))).Problem, // too many for any board
            BoardCode.Read(Code((2, 6), (0, 3))).Problem, // no room
            BoardCode.Read(Code((1, 6), (4, 3), (5, 3))).Problem, // a tube over its capacity
            BoardCode.Read(Code((32, 6), (4, 3), (4, 3))).Problem, // cut short
            BoardCode.Read(Code((1, 6), (1, 3), (1, 3), (5, 4), (1, 1))).Problem, // runs on
            BoardCode.Check(Board.Of([], [])),
            BoardCode.Check(new Board([[0, 0, 0], [1]], 4)),
            Game.Board.Catalogue.CodeBoards.WhyNotPlayable(new Board([.. Enumerable.Range(0, 17).Select(i => i < 15 ? new[] { i, i, i, i } : [])], 4)),
            Game.Board.Catalogue.CodeBoards.WhyNotPlayable(new Board([[0, 0, 0], []], 3)),
        ];
        Assert.All(reasons, r => Assert.NotNull(r));
        // Two inputs that stopped at the same reason would leave another one untested, so all must
        // differ.
        Assert.Equal(reasons.Length, reasons.Distinct().Count());
        foreach (var code in Shipped)
        {
            var warnings = new List<string>();
            using var log = new Log { ToConsole = false };
            log.Logged += (level, message) =>
            {
                if (level == LogLevel.Warning)
                {
                    warnings.Add(message);
                }
            };
            var text = GameText.Load(ShippedContent, code, log);
            foreach (var reason in reasons)
            {
                var said = Game.Screens.Making.CodeProblems.Say(text, reason!);
                if (code == "en")
                {
                    // The reason is already English, so saying it in English must give back the
                    // same words; this ties the table's texts to those of the rules library.
                    Assert.Equal(reason, said);
                }
                else
                {
                    Assert.NotEqual(reason, said);
                    // A placeholder left in the sentence would mean that a value was not carried
                    // over from the English reason.
                    Assert.DoesNotMatch(PlaceholderPattern(), said);
                }
            }

            // A key missing from the language's table would have fallen back to English with a
            // warning.
            Assert.Empty(warnings);
        }

        // The colours a reason names are the language's.
        Assert.Contains("rouge (couleur 0) a 3 billes, vert (couleur 1) a 1 bille", Game.Screens.Making.CodeProblems.Say(GameText.Load(ShippedContent, "fr", null), reasons[17]!), StringComparison.Ordinal);
    }

    /// <summary>A version-1 code of the given fields (value, bits), with its check: what a hand-made code would be.</summary>
    private static string Code(params (int Value, int Bits)[] fields)
    {
        // Writes each field with its highest bit first: (4, 3) becomes 1, 0, 0.
        var bits = fields.SelectMany(f => Enumerable.Range(0, f.Bits).Select(b => ((f.Value >> (f.Bits - 1 - b)) & 1) != 0)).ToList();
        // Fills up with zeros to 65 bits, which makes 13 symbols; with the two check symbols that
        // is 15, or three groups of five. Longer input is not cut.
        while (bits.Count < 13 * 5)
        {
            bits.Add(false);
        }

        // Packs five bits into a value from 0 to 31, rounding the number of symbols up: 66 bits
        // would give 14, with the bits missing from the last one read as 0.
        var body = Enumerable.Range(0, (bits.Count + 4) / 5).Select(i => Enumerable.Range(0, 5).Aggregate(0, (v, b) => (v << 1) | (i * 5 + b < bits.Count && bits[(i * 5) + b] ? 1 : 0))).ToList();
        // The check covers the version and the body, so it is computed before its own two symbols
        // are added. With a check that agrees, reading gets as far as the faulty fields, which is
        // what the callers want to test.
        var (high, low) = CodeCheck.Split(CodeCheck.Of([BoardCode.Version, .. body]));
        body.Add(high);
        body.Add(low);
        var symbols = string.Concat(body.Select(v => CodeAlphabet.Symbols[v]));
        return "MT1-" + string.Join("-", symbols.Chunk(5).Select(c => new string(c)));
    }

    /// <summary>
    /// Measures the buttons in the current dump only, so the caller must have reached the screen
    /// and let its animation run first. The language is checked as well, since a fit in the wrong
    /// language would prove nothing. Half a pixel is allowed for rounding.
    /// </summary>
    private static void Fits(TestGame game, string code, string size, string what)
    {
        var dump = game.Dump();
        Assert.Equal(code, (string?)dump["language"]);
        foreach (var b in dump["buttons"]!.AsArray())
        {
            var rect = LayoutChecks.RectOf(b!["rect"]!);
            var label = b["labelSize"]!.AsArray();
            var (w, h) = ((float)label[0]!, (float)label[1]!);
            Assert.True(w <= rect.Width + 0.5f && h <= rect.Height + 0.5f, $"{b["name"]} '{b["label"]}': its words are {w}x{h}, its button {rect.Width}x{rect.Height}, {what} in {code} at {size}");
        }
    }

    /// <summary>
    /// Takes the last button of that name when there are several, and throws when there is none.
    /// </summary>
    private static string? Label(JsonObject dump, string name) =>
        (string?)dump["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!["label"];

    private static bool Has(JsonObject dump, string name) => dump["buttons"]!.AsArray().Any(b => (string?)b!["name"] == name);

    /// <summary>
    /// Looks before each step of 10 frames, for at most 800 frames. The condition is asked once
    /// more at the end, so it must be one that can be repeated without changing the game.
    /// </summary>
    private static void RunUntil(TestGame game, Func<bool> done)
    {
        for (var i = 0; i < 80 && !done(); i++)
        {
            game.Frames(10);
        }

        Assert.True(done(), "the game did not get there");
    }

    private static string CopyOfContent(TempFolder folder)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = folder.File("content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Only files are listed, so the folder of each one is made first; making one that
            // exists already does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }

    // Every text marked, its placeholders kept: a table no one would mistake for English.
    private static JsonNode Changed(JsonNode node) => node switch
    {
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)Changed(p.Value!)))),
        JsonArray a => new JsonArray([.. a.Select(x => Changed(x!))]),
        _ when node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is var s =>
            JsonValue.Create(s.StartsWith('{') || s.Length <= 1 ? s + " " : "[xx] " + s)!,
        _ => node.DeepClone(),
    };

    /// <summary>
    /// Keeps repeated placeholders and sorts them, so "Moves {moves} / {par}" gives {moves}, {par}
    /// in whatever order the sentence has them.
    /// </summary>
    private static List<string> Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{\w+\}")]
    private static partial Regex PlaceholderPattern();
}
