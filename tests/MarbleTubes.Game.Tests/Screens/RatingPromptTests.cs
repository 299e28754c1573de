using System.Text.Json.Nodes;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

/// <summary>When the one rating dialog may come, in the real game on the fixed clock, ads kept from loading.</summary>
public sealed class RatingPromptTests
{
    private const string TwoLevels = """{"levels": [{"no": 1, "map": [{"values": [0, 0, 0]}, {"values": [1, 1, 1, 1]}, {"values": [0]}]}, {"no": 2, "map": [{"values": [1, 0]}, {"values": [0, 1]}, {"values": []}]}]}""";

    private static TestGame Game(TempFolder dir, int gamesWon)
    {
        File.WriteAllText(dir.File("slow-ads.json"), """{ "demoAdLoadSeconds": 100000 }""");
        return new TestGame(easy: TwoLevels, args: ["--level", "Easy:1", "--settings", dir.File("slow-ads.json"), "--pref", $"TOTAL_GAME_COUNT={gamesWon}"]);
    }

    private static JsonNode? Panel(TestGame game, string name) =>
        game.Dump()["panels"]!.AsArray().FirstOrDefault(p => (string?)p!["name"] == name && p["showing"]!.GetValue<bool>());

    private static void RunUntil(TestGame game, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            game.Frames(1);
        }

        Assert.True(done(), "the game never got there");
    }

    [Fact]
    public void With_the_invitation_due_continue_tapped_as_the_complete_panel_settles_opens_the_next_level_and_rates_nothing()
    {
        using var dir = new TempFolder();
        using var game = Game(dir, gamesWon: RatingPopUp.MIN_GAME_COUNT_AT_START); // this win makes it due
        game.Frames(5);
        Assert.Null(Panel(game, "RatingPopUp"));
        game.TapTube(2);
        game.TapTube(0);
        RunUntil(game, () => (string?)Panel(game, "LevelCompletePanel")?["state"] == "Show", 200);
        Assert.True(RatingPopUp.Available);
        Assert.False(SharedUIManager.RatingPopUp!.CanOffer); // never over the complete panel

        game.TapButton("ContinueButton");
        RunUntil(game, () => game.Level.Level.No == 2 && Panel(game, "LoadingPanel") is null, 300);
        Assert.False(game.Engine.Prefs.HasKey("Rated"));
        Assert.Empty(game.Engine.Platform.OpenedUrls);

        // The invitation comes as the new level opens, and holds its buttons back for half a second.
        RunUntil(game, () => Panel(game, "RatingPopUp") is not null, 5);
        Assert.False(game.Button("RateButton").Interactable);
        game.TapButton("RateButton");
        Assert.False(game.Engine.Prefs.HasKey("Rated"));
        game.Frames(30);
        Assert.True(game.Button("RateButton").Interactable);
        Assert.Throws<InvalidOperationException>(() => game.Button("ReviewYesButton")); // the invitation's own buttons only
    }

    [Theory]
    [InlineData("MainMenu", 10, true)]
    [InlineData("Main", 10, true)]
    [InlineData("MainMenu", 3, false)] // not due yet
    public void The_invitation_comes_as_the_menu_or_a_level_opens_when_due(string scene, int gamesWon, bool offered)
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--start-scene", scene, "--pref", $"TOTAL_GAME_COUNT={gamesWon}"]);
        game.Frames(5);
        Assert.Equal(offered, Panel(game, "RatingPopUp") is not null);
        Assert.False(game.Engine.Prefs.HasKey("Rated"));
    }

    [Fact]
    public void One_prompt_a_run_whichever_comes_first()
    {
        using (var dir = new TempFolder())
        using (var game = Game(dir, gamesWon: 10))
        {
            game.Frames(5);
            var dialog = SharedUIManager.RatingPopUp!;
            Assert.Equal(RatingPrompt.Invitation, dialog.Prompt);
            Assert.NotNull(Panel(game, "RatingPopUp")); // due at the level's start: offered there
            game.Frames(30);
            game.TapButton("LaterButton");
            game.Frames(30);
            Assert.False(dialog.TryOfferReview(null, null));
            Assert.Null(Panel(game, "RatingPopUp"));
        }

        using (var dir = new TempFolder())
        using (var game = Game(dir, gamesWon: 0))
        {
            game.Frames(5);
            var dialog = SharedUIManager.RatingPopUp!;
            Assert.Null(Panel(game, "RatingPopUp"));
            var answered = false;
            Assert.True(dialog.TryOfferReview(null, () => answered = true));
            game.Frames(30);
            game.TapButton("ReviewNoButton");
            Assert.True(answered);
            MarbleTubes.Game.Flow.GameManager.TOTAL_GAME_COUNT = 100;
            game.Frames(30);
            Assert.False(dialog.TryOfferInvitation());
        }
    }

    [Fact]
    public void The_pause_panel_the_speaker_and_the_board_share_one_sound_switch()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1|", "0|0"));
        game.Frames(2);
        Assert.True(game.Dump()["sound"]!.GetValue<bool>());
        AudioManager.IsSoundEnable = false; // as the menu's speaker or the options' switch would, while the pause panel is hidden

        game.TapButton("PauseButton");
        game.Frames(20);
        var pauseSound = game.Button("PauseSoundButton").GetComponent<SoundButton>()!;
        Assert.Equal(1, pauseSound.ShownIndex);
        game.TapButton("PauseSoundButton");
        Assert.True(game.Dump()["sound"]!.GetValue<bool>());
        Assert.Equal(0, pauseSound.ShownIndex);
        game.TapButton("PauseSoundButton");
        Assert.False(game.Dump()["sound"]!.GetValue<bool>());
        game.TapButton("PauseCloseButton");
        game.Frames(20);

        game.Engine.Audio.Recorded!.Clear();
        game.TapTube(0);
        Assert.Equal(0, (int)game.Dump()["level"]!["pending"]!);
        Assert.Empty(game.Engine.Audio.Recorded);
    }
}
