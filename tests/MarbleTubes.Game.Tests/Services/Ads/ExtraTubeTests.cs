using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>The game bar's extra tube: one empty tube more after a watched rewarded ad, once per level.</summary>
public sealed class ExtraTubeTests
{
    private static TestGame Game(TempFolder dir)
    {
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 2, "adsTimer": 0, "adsMinLevelsBeforeFirst": 0 }""");
        return new TestGame(easy: TestGame.LevelFile("0 0 0|1 1 1 1|0|", "0|0"), args: ["--level", "Easy:1", "--pref", "IsFirstTime=0", "--settings", dir.File("ads.json")]);
    }

    private static void WatchRewarded(TestGame game)
    {
        game.Frames(100); // a rewarded ad loads
        game.TapButton("ExtraTubeButton");
        game.Frames(1);
        Assert.Equal("demo-rewarded", (string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        game.Frames(3 * 60);
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(2);
    }

    [Fact]
    public void A_watched_ad_adds_one_empty_tube_once_the_win_earns_one_star_and_restart_takes_it_away()
    {
        using var dir = new TempFolder();
        using var game = Game(dir);
        game.TapButton("ExtraTubeButton");
        Assert.Equal(4, game.Dump()["level"]!["tubes"]!.AsArray().Count); // no ad loaded yet: nothing is given
        game.TapTube(2);
        game.TapTube(3); // a move made before the tube comes stays undoable after
        game.TapTube(1); // and a ball left lifted comes to rest in its tube's new place
        WatchRewarded(game);

        var level = game.Dump()["level"]!;
        var tubes = level["tubes"]!.AsArray();
        Assert.Equal(5, tubes.Count);
        Assert.Empty(tubes[4]!["ids"]!.AsArray());
        Assert.True((bool)level["extraTube"]!);
        Assert.False(game.Button("ExtraTubeButton").Interactable);
        Assert.Equal("0 0 0|1 1 1 1||0|", game.Board);
        game.Frames(60);
        foreach (var tube in game.Dump()["level"]!["tubes"]!.AsArray())
        {
            var x = (double)tube!["world"]![0]!;
            Assert.All(tube["ballWorld"]!.AsArray(), b => Assert.Equal(x, (double)b![0]!, 2));
        }

        Assert.Equal(-1, (int)game.Dump()["level"]!["pending"]!);

        game.Press(Key.R);
        game.Frames(5);
        level = game.Dump()["level"]!;
        Assert.Equal(4, level["tubes"]!.AsArray().Count);
        Assert.False((bool)level["extraTube"]!);
        Assert.True(game.Button("ExtraTubeButton").Interactable);

        WatchRewarded(game);
        game.TapTube(2);
        game.TapTube(4); // the new tube takes balls like any other
        game.TapButton("UndoButton");
        Assert.Equal("0 0 0|1 1 1 1|0||", game.Board);
        game.TapTube(2);
        game.TapTube(0);
        game.Frames(5);
        level = game.Dump()["level"]!;
        Assert.Equal(1, (int)level["moves"]!);
        Assert.Equal(1, (int)level["stars"]!); // at par, but helped
    }
}
