/*
 * Follows the path from the consent answer to a rewarded video that pays out. The first test boots
 * the services with a recording ad service, feeds in one consent answer and checks the consent
 * flag the ads were started with, then plays the service's part by raising its events. The second
 * plays a whole TestGame with the demo ads, from the boot through the menus to the extra tube and
 * the skip. It moves on by polling the state dump with Until, since loads and screen entrances
 * take a varying number of frames.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>
/// Whatever the consent service answers, the boot ends with ads running: personalised where the
/// player agreed or no consent is required, non-personalised where the service cannot answer.
/// </summary>
public sealed class AdsStartTests
{
    private static readonly ServiceConsent AdsYes = new(Loader.AdsTemplateId, true);

    /// <summary>
    /// Each row's text selects a branch in the test below. The flag is true only for a granted
    /// consent or where none is required; a refusal, an error and a failed start give false.
    /// </summary>
    public static TheoryData<string, bool> Answers => new()
    {
        // what the consent service does → the consent the ad service is started with
        { "required and granted", true },
        { "required and asked, refused", false },
        { "not required", true },
        { "reports an error", false },
        { "cannot start", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_boot_starts_the_ads_on_every_consent_answer_and_a_rewarded_video_then_rewards(string answer, bool consent)
    {
        var sdk = new FakeAdMediation();
        // Both hooks have to be in place before the boot starts, so that its consent step leads to
        // ManagerAds.Init and that call reaches the recording service.
        using var bed = new ServiceBed(beforeStart: () =>
        {
            Loader.AdsInit = ManagerAds.Init;
            ManagerAds.Mediation = sdk;
        });
        if (answer == "cannot start")
        {
            // Set before the boot runs, because the exception must be thrown while the boot
            // initialises the consent service. This answer needs no branch in the switch.
            bed.Consent.ThrowOnInitialize = new InvalidOperationException("no network stack");
        }

        bed.RunTo(160);
        switch (answer)
        {
            case "required and granted":
                // Nothing has to be collected, so the stored yes is used without showing the
                // banner.
                bed.Consent.Ready(mustCollect: false, bannerRequired: true, AdsYes);
                break;
            case "required and asked, refused":
                // Here the player has to be asked, so the ads get their answer only when the
                // banner is dismissed with a refusal.
                bed.Consent.Ready(mustCollect: true, bannerRequired: true);
                bed.Consent.Dismiss(new ServiceConsent(Loader.AdsTemplateId, false));
                break;
            case "not required":
                bed.Consent.Ready(mustCollect: true, bannerRequired: false);
                Assert.Equal(0, bed.Consent.FirstLayerShown); // nobody is asked
                break;
            case "reports an error":
                bed.Consent.Fail("template list unavailable");
                break;
        }

        Assert.Equal(consent, sdk.Consent);
        // Exactly one start: a second initialise call would fail here even if it carried the right
        // consent.
        Assert.Single(sdk.Calls, c => c.StartsWith("initialise ", StringComparison.Ordinal));
        // The first rewarded load is expected once the service has reported that it is ready.
        sdk.RaiseInitialised();
        Assert.Contains("load rewarded demo-rewarded", sdk.Calls);

        // What the skip and the extra tube ask for: a ready video, shown, whose reward runs the action.
        sdk.Ready.Add("demo-rewarded");
        Assert.True(ManagerAds.IsRewardedReady);
        var rewarded = 0;
        ManagerAds.ShowRewardedAd(() => rewarded++);
        Assert.Equal("show rewarded demo-rewarded", sdk.Calls[^1]);
        sdk.RaiseReward();
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void Where_no_consent_banner_is_required_the_first_boot_asks_nothing_and_the_extra_tube_and_the_skip_work()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "consentBannerRequired": false, "demoAdFailRate": 0, "demoAdLoadSeconds": 0.2, "demoAdSeconds": 2 }""");
        // Level 1 has four tubes, the last one empty, so the extra tube must make five. A second
        // level is supplied for the skip to lead to.
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0|1 1 1 1|0|", "0|0"), args: ["--start-scene", "Boot", "--settings", dir.File("ads.json"), "--pref", "Rated=1"]);
        var asked = false;
        Until(game, d =>
        {
            // Gathered on each polled frame, since a dialog that opened and closed before the menu
            // would be missed by one check at the end.
            asked |= (bool)d["services"]!["consentDialog"]!;
            return (string?)d["scene"] == "MainMenu";
        }, "the menu");
        Assert.False(asked);
        foreach (var button in new[] { "PlayButton", "EasyButton", "LevelTile1" })
        {
            Until(game, d => Has(d, button), button);
            game.Frames(40); // the screen's own entrance ends before the player taps
            game.TapButton(button);
        }

        Until(game, d => (string?)d["level"]?["state"] == "Playing" && (bool)d["ads"]!["loaded"]!["rewarded"]!, "level 1 with a video loaded");
        Assert.True((bool)game.Dump()["ads"]!["initialised"]!);

        game.Frames(60); // the board's entrance
        game.TapButton("ExtraTubeButton");
        WatchThrough(game);
        Assert.Equal(5, game.Dump()["level"]!["tubes"]!.AsArray().Count);

        // The extra tube used up the loaded video, so the skip has to wait until another one has
        // loaded.
        Until(game, d => Has(d, "SkipButton") && (bool)d["ads"]!["loaded"]!["rewarded"]!, "the next video");
        game.TapButton("SkipButton");
        WatchThrough(game);
        Until(game, d => (int?)d["level"]?["no"] == 2, "level 2");
        // The skipped level counts as completed, which is what opens level 2.
        Assert.Equal(1, ResourceManager.GetCompletedLevel(new GameMode("Easy")));
    }

    /// <summary>Watches the rewarded video on screen to its end and closes it.</summary>
    private static void WatchThrough(TestGame game)
    {
        Assert.Equal("demo-rewarded", (string?)game.Dump()["ads"]!["showing"]);
        // Three seconds outlast the two-second video set in the settings, so the reward is earned
        // before the close. A longer demoAdSeconds would need more frames here.
        game.Frames(3 * 60);
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(2);
        Assert.Null((string?)game.Dump()["ads"]!["showing"]);
    }

    /// <summary>
    /// Tests the condition before running a frame, so a state already reached costs no time. The
    /// limit of 600 frames is ten seconds of game time; on a timeout the last eight log lines go
    /// into the failure message.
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

        Assert.Fail($"no {what} after {maxFrames} frames; the log ends: {string.Join(" | ", game.Lines.TakeLast(8).Select(l => l.Message))}");
    }

    /// <summary>
    /// A button that is present but not interactable does not count, because a tap on it would do
    /// nothing.
    /// </summary>
    private static bool Has(JsonObject dump, string button) =>
        dump["buttons"]!.AsArray().Any(b => (string?)b!["name"] == button && (bool)b["interactable"]!);
}
