using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

/// <summary>The title's one-tap ways back into play (Continue, the daily puzzle) and the way on at the end of a mode.</summary>
public sealed class ProgressScreenTests
{
    private static string Levels(int n) => TestGame.LevelFile(Enumerable.Range(1, n).Select(_ => "0 0 0|1 1 1 1|0|").ToArray());

    private static TestGame Title(params string[] prefs) =>
        new(easy: Levels(3), normal: Levels(4), hard: Levels(2),
            args: ["--start-scene", "MainMenu", "--date", "2026-12-24", .. prefs.SelectMany(p => new[] { "--pref", p })]);

    private static bool Shown(TestGame game, string button) =>
        game.Dump()["buttons"]!.AsArray().Any(b => (string?)b!["name"] == button);

    [Theory]
    [InlineData("Normal", 2, "Continue – Normal 3", 3)]
    [InlineData("Easy", 0, "Continue – Easy 1", 1)]
    [InlineData("Hard", 2, null, 0)] // the mode played last is done
    [InlineData("", 0, null, 0)] // nothing played yet
    [InlineData("Daily", 0, null, 0)] // not a mode
    public void Continue_opens_the_next_open_level_of_the_mode_played_last(string lastMode, int completed, string? label, int opens)
    {
        var mode = lastMode is "Easy" or "Normal" or "Hard" ? lastMode : "Easy";
        using var game = Title($"Last_Mode={lastMode}", $"{mode}_Level_Complete={completed}");
        game.Frames(5);
        if (label is null)
        {
            Assert.False(Shown(game, "ContinueLevelButton"));
            return;
        }

        Assert.Equal(label, game.Button("ContinueLevelButton").Label);
        game.TapButton("ContinueLevelButton");
        game.Frames(90);
        var level = game.Dump()["level"]!;
        Assert.Equal(lastMode, (string?)level["mode"]);
        Assert.Equal(opens, (int)level["no"]!);
    }

    [Fact]
    public void Playing_a_level_makes_its_mode_the_one_to_continue()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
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
        using var game = new TestGame(easy: Levels(1), normal: Levels(4), hard: Levels(2), args: ["--level", "Easy:1"]);
        game.TapTube(2);
        game.TapTube(0);
        game.Frames(80);
        game.TapButton("ContinueButton");
        game.Frames(30);
        var popup = game.Dump()["popup"]!;
        Assert.Equal(global::MarbleTubes.Game.Screens.InGame.UIManager.ModeDoneTitle, (string?)popup["title"]);
        Assert.Equal(global::MarbleTubes.Game.Screens.InGame.UIManager.ModeDoneMessage, (string?)popup["message"]);
        game.TapButton("PopUpButton1");
        game.Frames(90);
        var level = game.Dump()["level"]!;
        Assert.Equal("Normal", (string?)level["mode"]);
        Assert.Equal(1, (int)level["no"]!);
    }
}
