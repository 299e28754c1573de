/*
 * Plays the whole game by taps and stepped frames, and judges it by the JSON that Dump returns and
 * by the log lines. Three tests start with FirstBoot, which goes from the consent dialog to a
 * playable level 1; the others build their own game, with settings that suit one case. Win and
 * ContinueToNext then carry a test from level to level, and must alternate in that order. Until
 * does the waiting for them, stepping one frame at a time until a dump meets a condition. Frame
 * counts stand for time at 60 frames a second, so 30 frames are half a second.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>
/// The ads as a new player meets them, in the real game from the first boot: consent, menu, Easy,
/// one-move levels won by taps and Continue, with demo ads that load in 0.2 s and never fail. The
/// rating invitation, which has rules of its own, is taken as answered so it covers nothing here.
/// </summary>
public sealed class FairAdsTests
{
    /// <summary>
    /// Three 0s in tube 0 and the fourth in tube 2: lifting from tube 2 and dropping on tube 0 wins
    /// at once. Win taps exactly these two tubes, so a change to this board needs a change there
    /// too.
    /// </summary>
    private const string OneMove = "0 0 0|1 1 1 1|0";

    private static TestGame FirstBoot(TempFolder dir, string extra = "")
    {
        // The extra text lands inside the JSON object right after the last value, so it must start
        // with a comma, as in , "adsTimer": 0. Empty text leaves the game's own pacing in force.
        File.WriteAllText(dir.File("ads.json"), $$"""{ "demoAdFailRate": 0, "demoAdLoadSeconds": 0.2, "demoAdSeconds": 2 {{extra}} }""");
        var levels = TestGame.LevelFile(OneMove, OneMove, OneMove, OneMove, OneMove, OneMove);
        var game = new TestGame(easy: levels, normal: levels, hard: levels, args: ["--start-scene", "Boot", "--settings", dir.File("ads.json"), "--pref", "Rated=1"]);
        Until(game, d => (bool)d["services"]!["consentDialog"]!, "the consent dialog");
        game.TapButton("ConsentAcceptAllButton");
        Until(game, d => (string?)d["scene"] == "MainMenu", "the menu");
        foreach (var button in new[] { "PlayButton", "EasyButton", "LevelTile1" })
        {
            // Each button belongs to a later screen than the one before, so the wait for it to be
            // interactable also waits for the change of screen.
            Until(game, d => Has(d, button), button);
            game.Frames(40); // the screen's own entrance ends before the player taps
            game.TapButton(button);
        }

        Until(game, d => (string?)d["level"]?["state"] == "Playing", "level 1");
        return game;
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. With the
    /// default limit a test waits at most 600 frames, or ten seconds of game time, before it fails.
    /// </summary>
    private static void Until(TestGame game, Func<JsonObject, bool> done, string what, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done(game.Dump()))
            {
                return;
            }

            game.Frames(1);
        }

        // A timeout alone would say little, so the message carries the last eight log lines and
        // every button, with " (off)" after those that can't be pressed.
        Assert.Fail($"no {what} after {maxFrames} frames; the log ends: {string.Join(" | ", game.Lines.TakeLast(8).Select(l => l.Message))}; buttons: {string.Join(", ", game.Dump()["buttons"]!.AsArray().Select(b => (string?)b!["name"] + ((bool)b["interactable"]! ? "" : " (off)")))}");
    }

    /// <summary>
    /// A button that is present but not interactable counts as missing, so a tap that follows this
    /// check is not lost on a disabled button.
    /// </summary>
    private static bool Has(JsonObject dump, string button) =>
        dump["buttons"]!.AsArray().Any(b => (string?)b!["name"] == button && (bool)b["interactable"]!);

    /// <summary>
    /// Both parts are needed: the panel must have reached its Show state and its Continue button
    /// must accept a tap.
    /// </summary>
    private static bool Settled(JsonObject dump) =>
        dump["panels"]!.AsArray().Any(p => (string?)p!["name"] == "LevelCompletePanel" && (string?)p["state"] == "Show") && Has(dump, "ContinueButton");

    /// <summary>
    /// Takes a new dump on each call, so a value read before a step has to be read again after it.
    /// </summary>
    private static JsonNode Ads(TestGame game) => game.Dump()["ads"]!;

    /// <summary>Wins the one-move level on screen and waits for the complete panel.</summary>
    private static void Win(TestGame game)
    {
        game.Frames(60); // the board's entrance
        game.TapTube(2);
        game.TapTube(0);
        // Returns once the state is Over, which can be well before the panel has settled. The test
        // of the celebration works in that gap, and ContinueToNext does its own waiting for the
        // panel.
        Until(game, d => (string?)d["level"]!["state"] == "Over", "win");
    }

    private static void ContinueToNext(TestGame game, int next)
    {
        Until(game, Settled, "complete panel");
        game.TapButton("ContinueButton");
        // The level may be absent from the dump while scenes change, hence the null-tolerant read
        // of its number. The state is read only once the number has matched, so the level is there
        // by then.
        Until(game, d => (int?)d["level"]?["no"] == next && (string?)d["level"]!["state"] == "Playing", $"level {next}", 900);
    }

    [Fact]
    public void The_first_three_quick_wins_bring_no_ad_and_after_the_interval_a_fourth_win_does()
    {
        using var dir = new TempFolder();
        using var game = FirstBoot(dir);
        for (var level = 1; level <= 3; level++)
        {
            Win(game);
            ContinueToNext(game, level + 1);
            Assert.Null((string?)Ads(game)["showing"]);
        }

        // Three wins counted and no ad shown. Together with the loaded interstitial below, this
        // rules out a missing ad as the reason for the silence.
        Assert.Equal((0, 3), ((int)Ads(game)["shownCount"]!, (int)Ads(game)["levelsWon"]!));
        Assert.True((bool)Ads(game)["loaded"]!["interstitial"]!); // ads were there all along: the pacing held them back

        // 46 seconds of play on level 4, added to the time the first three levels took, carry the
        // game past the interval between ads.
        game.Frames(46 * 60);
        Win(game);
        Until(game, Settled, "complete panel");
        game.TapButton("ContinueButton");
        game.Frames(1);
        Assert.Equal("demo-interstitial", (string?)Ads(game)["showing"]);
        Assert.Equal((1, 4), ((int)Ads(game)["shownCount"]!, (int)Ads(game)["levelsWon"]!));
    }

    [Fact]
    public void No_interstitial_between_the_winning_move_and_the_settled_complete_panel()
    {
        using var dir = new TempFolder();
        // Zero for both settings takes away the timer and the minimum of levels, so only the rule
        // about the win itself can still hold an ad back.
        using var game = FirstBoot(dir, """, "adsTimer": 0, "adsMinLevelsBeforeFirst": 0""");
        var shownDuringWin = 0;
        Win(game);
        while (!Settled(game.Dump()))
        {
            // Asks directly instead of waiting for the game to ask, so a single unguarded frame
            // between the win and the settled panel would show up in the count.
            ManagerAds.TryShowInterstitial(); // any caller of the pacing rule, every frame of the celebration
            shownDuringWin += Ads(game)["showing"] is null ? 0 : 1;
            game.Frames(1);
        }

        Assert.Equal(0, shownDuringWin);
        // The log line shows that the requests were turned down because of the win. The ad that
        // follows the Continue tap shows that one was available.
        Assert.Contains(game.Lines, l => l.Message == "ADS: no interstitial during the win");
        game.TapButton("ContinueButton");
        game.Frames(1);
        Assert.Equal("demo-interstitial", (string?)Ads(game)["showing"]);
    }

    [Fact]
    public void Welcome_back_needs_half_a_minute_away_not_a_window_switch_after_a_minute_of_play()
    {
        using var dir = new TempFolder();
        using var game = FirstBoot(dir);
        // A full minute of play comes first, so a rule that measured time since the start instead
        // of time away would fail the two-second case below.
        game.Frames(60 * 60);
        bool Away(int frames)
        {
            // Focus goes on the next frame and comes back the given number of frames later. For
            // 120 frames from frame F that is F+1 and F+121, and the run of 122 frames ends one
            // frame after the return, when the menu can be read.
            var at = game.Engine.Time.FrameCount + 1;
            game.Engine.Automation = new ScriptRunner(
                [new ScriptCommand(at, ScriptAction.Focus, 1) { Focus = false }, new ScriptCommand(at + frames, ScriptAction.Focus, 2) { Focus = true }], _ => "", game.DataDir);
            game.Frames(frames + 2);
            game.Engine.Automation = null;
            return (bool)game.Dump()["services"]!["appResumeMenu"]!;
        }

        // The short absence has to come first: both run in the same game, and a menu opened by the
        // long one could still be there.
        Assert.False(Away(2 * 60));
        Assert.True(Away(31 * 60));
    }

    [Fact]
    public void The_tutorial_win_is_not_counted_and_the_real_first_level_is()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1 0|", "1 0|0 1|"), args: ["--level", "Easy:1"], firstRun: true);
        game.Frames(20);
        game.TapButton("TutorialCloseButton");
        game.Frames(20);
        // Taps pair up as lift and drop: 0 to 2, 1 to 0, 2 to 1. That leaves each colour together
        // in one tube and tube 2 empty.
        foreach (var t in new[] { 0, 2, 1, 0, 2, 1 })
        {
            game.TapTube(t);
        }

        Assert.Equal("Over", (string?)game.Dump()["level"]!["state"]);
        Assert.Equal(0, (int)Ads(game)["levelsWon"]!);
        ContinueToNext(game, 1); // the tutorial's board is played again as level 1
        game.Frames(60);
        // The last move goes from 1 to 2 this time, so the second colour gathers in tube 2 and
        // tube 1 ends empty, which wins just as well.
        foreach (var t in new[] { 0, 2, 1, 0, 1, 2 })
        {
            game.TapTube(t);
        }

        Until(game, d => (string?)d["level"]!["state"] == "Over", "win");
        Assert.Equal(1, (int)Ads(game)["levelsWon"]!);
    }

    [Fact]
    public void Skip_without_a_video_says_so_and_stays_usable_and_a_rewarded_skip_says_the_level_was_skipped()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 2 }""");
        using var game = new TestGame(easy: TestGame.LevelFile(OneMove, OneMove), args: ["--level", "Easy:1", "--settings", dir.File("ads.json")]);
        // Tapped at the very start, while a demo ad needs a second to load, so the request finds
        // no video.
        game.TapButton("SkipButton");
        game.Frames(1);
        Assert.Equal("No video ready, try again in a moment", (string?)game.Dump()["toast"]);
        Assert.True(Has(game.Dump(), "SkipButton"));
        Assert.False((bool)Ads(game)["rewardPending"]!); // nothing waits to skip a level behind the player's back
        Assert.False((bool)game.Dump()["services"]!["isAds"]!);

        // Three seconds are enough both for the toast to leave and for the one-second load of the
        // video that the next tap needs.
        game.Frames(180);
        Assert.Null((string?)game.Dump()["toast"]); // it goes away by itself
        game.TapButton("SkipButton");
        game.Frames(1);
        Assert.Equal("demo-rewarded", (string?)Ads(game)["showing"]);
        // Three seconds outlast the two-second video, so closing it afterwards counts as watched
        // to the end.
        game.Frames(3 * 60);
        Assert.Null((string?)game.Dump()["toast"]); // not under the ad, where nobody would see it
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(2);
        Assert.Equal("Level skipped", (string?)game.Dump()["toast"]);
        Assert.Equal(2, (int)game.Dump()["level"]!["no"]!);
        Assert.Equal(0, (int)Ads(game)["levelsWon"]!); // a skip is not a win
    }

    [Fact]
    public void A_rewarded_video_closed_early_says_no_reward_was_given_and_gives_none()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 2 }""");
        using var game = new TestGame(easy: TestGame.LevelFile(OneMove, OneMove), args: ["--level", "Easy:1", "--settings", dir.File("ads.json")]);
        Until(game, d => (bool)Ads(game)["loaded"]!["rewarded"]!, "a rewarded video");
        game.TapButton("SkipButton");
        game.Frames(1);
        Assert.Equal("demo-rewarded", (string?)Ads(game)["showing"]);
        game.Frames(30); // half a second of a two-second video
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(2);
        Assert.Null((string?)Ads(game)["showing"]);
        Assert.Equal(AdWaterfall.ClosedEarlyText, (string?)game.Dump()["toast"]);
        Assert.Equal(1, (int)game.Dump()["level"]!["no"]!);
        Assert.False((bool)Ads(game)["rewardPending"]!); // nothing is left to be granted by a later video

        // Watched to the end, the same button does skip.
        Until(game, d => (bool)Ads(game)["loaded"]!["rewarded"]! && Has(d, "SkipButton"), "the next rewarded video");
        game.TapButton("SkipButton");
        game.Frames((3 * 60) + 1);
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(2);
        Assert.Equal(2, (int)game.Dump()["level"]!["no"]!);
    }

    [Fact]
    public void The_title_is_laid_out_around_the_banner_strip_from_its_first_frame_so_nothing_moves_when_the_banner_arrives()
    {
        using var dir = new TempFolder();
        // The two-second load keeps the banner away from the first menu frame, so there is a
        // layout without it to compare.
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 2 }""");
        using var game = new TestGame(args: ["--start-scene", "Boot", "--settings", dir.File("ads.json"), "--pref", "Rated=1"]);
        Until(game, d => (string?)d["scene"] == "MainMenu", "the menu");
        var first = Rects(game.Dump());
        Assert.False((bool)Ads(game)["banner"]!);
        Until(game, d => (bool)d["services"]!["consentDialog"]!, "the consent dialog");
        game.TapButton("ConsentAcceptAllButton");
        Until(game, d => (bool)Ads(game)["banner"]!, "the banner", 900);
        game.Frames(2);
        var after = Rects(game.Dump());
        // Guards the comparison below, which would pass on an empty set of buttons.
        Assert.Contains("ContinueLevelButton", first.Keys);
        // Compares every button seen at first with its later rectangle. One that has gone makes
        // the lookup throw, while one that is new is ignored.
        Assert.Equal(first, first.Keys.ToDictionary(name => name, name => after[name]));
    }

    /// <summary>Where the title's buttons are.</summary>
    private static Dictionary<string, string> Rects(JsonObject dump) =>
        dump["buttons"]!.AsArray().Where(b => !((string)b!["name"]!).StartsWith("Consent", StringComparison.Ordinal)).ToDictionary(b => (string)b!["name"]!, b => b!["rect"]!.ToJsonString());
}
