/*
 * Checks the shortcuts from the title into play: the continue button, the progress shown on the
 * mode buttons, the daily puzzle and the offer of the next mode. Title builds a game on the title
 * from three small modes and a fixed date, with progress passed in as preferences. The tests tap a
 * button, step enough frames for the scene change, and read the mode, number or date of the opened
 * level from the dump. One test instead plays a level and starts a second game on the same data
 * folder, to prove that progress is stored.
 */
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

/// <summary>The title's one-tap ways into play (its first button, the daily puzzle) and the way on at the end of a mode.</summary>
public sealed class ProgressScreenTests
{
    /// <summary>
    /// One pour from a win: tube 0 holds three balls of colour 0 and tube 2 the fourth, so tapping
    /// 2 and then 0 solves the level.
    /// </summary>
    private static string Levels(int n) => TestGame.LevelFile(Enumerable.Range(1, n).Select(_ => "0 0 0|1 1 1 1|0|").ToArray());

    /// <summary>
    /// Each string has the form key=value and becomes a "--pref" pair. The date is fixed so that
    /// the daily puzzle doesn't depend on the day the test runs.
    /// </summary>
    private static TestGame Title(params string[] prefs) =>
        new(easy: Levels(3), normal: Levels(4), hard: Levels(2),
            args: ["--start-scene", "MainMenu", "--date", "2026-12-24", .. prefs.SelectMany(p => new[] { "--pref", p })]);

    private static bool Shown(TestGame game, string button) =>
        game.Dump()["buttons"]!.AsArray().Any(b => (string?)b!["name"] == button);

    [Theory]
    [InlineData("Normal", 2, "Continue – Normal 3", "Normal", 3)]
    [InlineData("Easy", 0, "Continue – Easy 1", "Easy", 1)]
    [InlineData("Normal", 4, "Play – Hard 1", "Hard", 1)] // the mode played last is done: the one offered after it
    [InlineData("Hard", 2, "Play – Easy 1", "Easy", 1)] // done, and nothing comes after it: the first mode with a level open
    [InlineData("", 0, "Play – Easy 1", "Easy", 1)] // a first run: the first mode of the table
    [InlineData("Daily", 0, "Play – Easy 1", "Easy", 1)] // not a mode
    public void The_first_button_plays_on_in_one_tap(string lastMode, int completed, string label, string mode, int opens)
    {
        // The rows with an empty or unknown mode have no progress key of their own, so their count
        // is written under Easy.
        var played = lastMode is "Easy" or "Normal" or "Hard" ? lastMode : "Easy";
        using var game = Title($"Last_Mode={lastMode}", $"{played}_Level_Complete={completed}");
        game.Frames(5);
        // Takes the button with the smallest y, leaving out the five that don't lead into play, so
        // the continue button has to be the first of the rest.
        var first = game.Dump()["buttons"]!.AsArray().Where(b => (string?)b!["name"] is not ("OptionsButton" or "SoundButton" or "SymbolsButton" or "ThemesButton" or "StatsButton")).MinBy(b => (double)b!["rect"]![1]!)!;
        Assert.Equal("ContinueLevelButton", (string?)first["name"]);
        Assert.Equal(label, game.Button("ContinueLevelButton").Label);
        game.TapButton("ContinueLevelButton");
        game.Frames(90);
        var level = game.Dump()["level"]!;
        Assert.Equal(mode, (string?)level["mode"]);
        Assert.Equal(opens, (int)level["no"]!);
        Assert.Equal("Playing", (string?)level["state"]);
        Assert.Equal("Playing", (string?)game.Dump()["flow"]);
    }

    [Fact]
    public void With_every_mode_done_the_first_button_goes_and_choosing_a_level_is_still_one_tap()
    {
        // The counts equal the sizes of the three modes, 3, 4 and 2, so no level is left to offer.
        using var game = Title("Last_Mode=Hard", "Easy_Level_Complete=3", "Normal_Level_Complete=4", "Hard_Level_Complete=2");
        game.Frames(5);
        Assert.False(Shown(game, "ContinueLevelButton"));
        game.TapButton("PlayButton");
        game.Frames(30);
        Assert.True(Shown(game, "EasyButton"));
    }

    [Fact]
    public void Playing_a_level_makes_its_mode_the_one_to_continue()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The inner block disposes the first game before the second one opens the same data
        // folder. Winning Hard 1 there is what makes the title offer Hard 2.
        using (var play = new TestGame(easy: Levels(3), normal: Levels(4), hard: Levels(2), args: ["--level", "Hard:1"], dataDir: data))
        {
            play.TapTube(2);
            play.TapTube(0);
            play.Frames(5);
        }

        using var title = new TestGame(easy: Levels(3), normal: Levels(4), hard: Levels(2), args: ["--start-scene", "MainMenu"], dataDir: data);
        title.Frames(5);
        Assert.Equal("Continue – Hard 2", title.Button("ContinueLevelButton").Label);
    }

    [Fact]
    public void Each_mode_button_shows_levels_completed_of_all_and_the_stars_earned()
    {
        using var game = Title("Easy_Level_Complete=2", "Easy_Level_1_Stars=3", "Easy_Level_2_Stars=1");
        game.Frames(5);
        game.TapButton("PlayButton");
        game.Frames(30);
        string Detail(string button) => game.Engine.Find(button)!.Transform.Find("Detail")!.GameObject.GetComponent<UiText>()!.Text;
        // Levels 1 and 2 earned 3 + 1 = 4 stars. Just the end of the text is compared, since other
        // text may come before the numbers.
        Assert.EndsWith("2 / 3  ·  4 stars", Detail("EasyButton"), StringComparison.Ordinal);
        Assert.EndsWith("0 / 4  ·  0 stars", Detail("NormalButton"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_daily_button_opens_the_puzzle_of_the_day()
    {
        using var game = Title();
        game.Frames(5);
        game.TapButton("DailyButton");
        game.Frames(90);
        var level = game.Dump()["level"]!;
        Assert.Equal("Daily", (string?)level["mode"]);
        Assert.Equal("2026-12-24", (string?)level["date"]);
        Assert.False((bool)game.Dump()["daily"]!["solved"]!);
    }

    [Fact]
    public void The_end_of_a_mode_keeps_its_words_and_offers_the_next_mode()
    {
        // Easy has a single level, so winning it finishes the mode, and ContinueButton leads to
        // the pop-up instead of another level.
        using var game = new TestGame(easy: Levels(1), normal: Levels(4), hard: Levels(2), args: ["--level", "Easy:1"]);
        game.TapTube(2);
        game.TapTube(0);
        game.Frames(80);
        game.TapButton("ContinueButton");
        game.Frames(30);
        var popup = game.Dump()["popup"]!;
        Assert.Equal(global::MarbleTubes.Game.Screens.InGame.UIManager.ModeDoneTitle, (string?)popup["title"]);
        Assert.Equal(global::MarbleTubes.Game.Screens.InGame.UIManager.ModeDoneMessage, (string?)popup["message"]);
        // The second button accepts the offer; Easy is followed by Normal, which opens at its
        // level 1.
        game.TapButton("PopUpButton1");
        game.Frames(90);
        var level = game.Dump()["level"]!;
        Assert.Equal("Normal", (string?)level["mode"]);
        Assert.Equal(1, (int)level["no"]!);
    }
}
