using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>
/// The game bar's skip and the level-complete panel's continue with the demo ads, in the real game
/// opened straight on a level (the boot bypassed), played by taps on the fixed clock.
/// </summary>
public sealed class SkipAndContinueTests
{
    private const string TwoLevels = """{"levels": [{"no": 1, "map": [{"values": [0, 0, 0]}, {"values": [1, 1, 1, 1]}, {"values": [0]}]}, {"no": 2, "map": [{"values": [1, 0]}, {"values": [0, 1]}, {"values": []}]}]}""";

    private static TestGame Game(TempFolder dir, string level = "Easy:1", string? easy = null)
    {
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 2, "adsTimer": 0, "adsMinLevelsBeforeFirst": 0 }""");
        return new TestGame(easy: easy, args: ["--level", level, "--pref", "IsFirstTime=0", "--settings", dir.File("ads.json")]);
    }

    [Fact]
    public void Skip_shows_the_rewarded_ad_over_a_game_that_takes_no_input_and_the_reward_opens_the_next_level()
    {
        using var dir = new TempFolder();
        using var game = Game(dir);
        game.TapButton("SkipButton");
        Assert.Null((string?)AdsState.Read(game.Engine)["ads"]!["showing"]); // nothing loaded yet: nothing shows, nothing skips
        game.Frames(100);
        var ads = AdsState.Read(game.Engine)["ads"]!;
        Assert.True((bool)ads["initialised"]! && (bool)ads["loaded"]!["rewarded"]! && (bool)ads["banner"]!);

        game.TapButton("SkipButton");
        game.Frames(1);
        Assert.Equal("demo-rewarded", (string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        Assert.Contains(game.Lines, l => l.Message == "WATERFALL: DISPLAY UNRESTRICTED RW AD");
        var board = game.Board;
        game.TapTube(0);
        game.Engine.Automation = new ScriptRunner([new ScriptCommand(game.Engine.Time.FrameCount + 1, ScriptAction.Key, 1) { Key = Key.Digit1 }], _ => "", game.DataDir);
        game.Frames(1);
        game.Engine.Automation = null;
        Assert.Equal(-1, (int)game.Dump()["level"]!["pending"]!); // neither the tap nor the key reached the board
        Assert.Equal(board, game.Board);
        Assert.Equal(1, game.Level.Level.No);

        game.Frames(2 * 60);
        Assert.Equal(1, ResourceManager.GetCompletedLevel(new GameMode("Easy"))); // the reward completed the level
        game.Frames(60);
        Assert.Equal(2, game.Level.Level.No); // and the next one opened under the ad
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(1);
        Assert.Null((string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        Assert.Equal("Playing", (string?)game.Dump()["level"]!["state"]);
        game.TapTube(0);
        Assert.Equal(0, (int)game.Dump()["level"]!["pending"]!);
    }

    [Fact]
    public void Continue_shows_an_interstitial_that_closes_only_after_its_countdown_while_the_next_level_loads()
    {
        using var dir = new TempFolder();
        using var game = Game(dir, easy: TwoLevels);
        ManagerAds.GameStart(); // as the menu's Play does; the level was opened past the menu
        game.Frames(100);
        game.TapTube(2);
        game.TapTube(0);
        game.Frames(80);
        game.TapButton("ContinueButton");
        game.Frames(1);
        Assert.Equal("demo-interstitial", (string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        Assert.False(game.Button(AdOverlay.CloseButtonName).Interactable);
        game.Frames(60);
        Assert.Equal(2, game.Level.Level.No);
        game.Frames(60);
        Assert.True(game.Button(AdOverlay.CloseButtonName).Interactable);
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(1);
        Assert.Null((string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        var state = AdsState.Read(game.Engine)["ads"]!;
        Assert.False((bool)state["loaded"]!["interstitial"]!); // the hidden ad asks for the next one
        Assert.Contains(game.Lines.SkipWhile(l => l.Message != "WATERFALL: DISPLAY UNRESTRICTED INTER AD"), l => l.Message == "WATERFALL: LOADING UNRESTRICTED INTER AD");
    }
}
