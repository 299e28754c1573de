/*
 * Checks when the ad manager lets an interstitial, a coffee break or a partner ping through, by
 * setting its static clocks and counters and then calling its entry points. Most tests boot an
 * AdsBed, call Init so the recording service reports ready, and read the outcome from the calls
 * that service recorded, the log lines or the state dump. The close-to-next-ad test runs a whole
 * TestGame with the demo overlay instead. Order matters: GameStart changes the interval clock, so
 * a test that needs an exact value writes it after that call. Sixty frames count as one second
 * throughout.
 */
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.Services.Partner;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>The pacing side of the ad manager: clocks, game start, timed interstitials, the coffee break and the ball-move hook.</summary>
public sealed class AdPacingTests
{
    /// <summary>The interval rule alone, as the code's default has it (the shipped file asks for won levels first).</summary>
    private static AdsBed IntervalOnly() => new(s => s.adsMinLevelsBeforeFirst = 0);

    /// <summary>
    /// Two gates have to open together. With a minimum of 3, two wins fail even at 60 s, and three
    /// wins still fail at 44 s because the default interval is 45 s. With a minimum of 0, the 45 s
    /// row shows an ad without a win.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 60f, 0)] // a new player: no ad, however long the play
    [InlineData(3, 2, 60f, 0)]
    [InlineData(3, 3, 60f, 1)] // the third win passed: the interval decides again
    [InlineData(3, 3, 44f, 0)]
    [InlineData(0, 0, 45f, 1)]
    public void Timed_interstitials_wait_for_enough_won_levels_in_this_installation(int minLevels, int won, float timer, int shown)
    {
        using var ads = new AdsBed(s => s.adsMinLevelsBeforeFirst = minLevels);
        ads.Init();
        // The unit is ready in each row, so a count of zero can only come from the pacing rules
        // and not from a missing ad.
        ads.Sdk.Ready.Add("demo-interstitial");
        for (var i = 0; i < won; i++)
        {
            ManagerAds.LevelWon();
        }

        ManagerAds.GameStart();
        // Written after GameStart, because a start may take ten seconds off the clock and would
        // spoil the row's value.
        ManagerAds.interTimer = timer;
        ManagerAds.TryShowInterstitial();
        Assert.Equal(shown, ads.Sdk.Count("show interstitial"));
        Assert.Equal(won, (int)AdsState.Read(ads.Engine)["ads"]!["levelsWon"]!);
    }

    [Fact]
    public void The_won_levels_outlive_the_run()
    {
        using var dir = new MarbleTubes.TestSupport.TempFolder();
        // The first bed is disposed before the second boots on the same folder, so the count of 2
        // can only come from what was saved there.
        using (var first = new AdsBed(dataDir: dir.Path))
        {
            ManagerAds.LevelWon();
            ManagerAds.LevelWon();
        }

        using var second = new AdsBed(dataDir: dir.Path);
        Assert.Equal(2, (int)AdsState.Read(second.Engine)["ads"]!["levelsWon"]!);
    }

    [Fact]
    public void The_ad_timer_waits_for_the_first_game_start_and_each_later_start_takes_ten_seconds_off_never_below_zero()
    {
        using var ads = IntervalOnly();
        ads.Init();
        // Two seconds pass before any game start: apiTimer runs through them while interTimer
        // stays at zero.
        ads.Frames(120);
        Assert.Equal(0f, ManagerAds.interTimer);
        Assert.True(ManagerAds.apiTimer > 2);

        ManagerAds.GameStart();
        Assert.Equal(0f, ManagerAds.interTimer);
        ads.Frames(60);
        Assert.Equal(1f, ManagerAds.interTimer, 3);

        // From 25 the three starts give 15, 5 and then 0, where a plain subtraction would give -5.
        ManagerAds.interTimer = 25;
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            ManagerAds.GameStart();
            seen.Add(ManagerAds.interTimer);
        }

        Assert.Equal([15f, 5f, 0f], seen);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_interval_stands_still_while_a_full_screen_ad_is_on_screen_and_starts_again_when_it_closes(AdFormat format)
    {
        using var ads = IntervalOnly();
        ads.Init();
        ManagerAds.GameStart();
        // Puts 1.5 s on the clock, so the zero read during the rewarded ad shows a reset and not a
        // clock that had never run.
        ads.Frames(90);
        ads.Sdk.Ready.UnionWith(["demo-interstitial", "demo-rewarded"]);
        if (format == AdFormat.Interstitial)
        {
            ManagerAds.interTimer = 45;
            ManagerAds.TryShowInterstitial();
        }
        else
        {
            ManagerAds.ShowRewardedAd(null);
        }

        // The fake service only records the show call; the displayed and hidden events have to be
        // raised by hand for the manager to hold and release the clock.
        ads.Sdk.RaiseDisplayed(format);
        ads.Frames(7 * 60); // the player watches for seven seconds
        Assert.Equal(0f, ManagerAds.interTimer);

        ads.Sdk.RaiseHidden(format);
        Assert.Equal(0f, ManagerAds.interTimer);
        ads.Frames(60);
        Assert.Equal(1f, ManagerAds.interTimer, 3);
    }

    [Fact]
    public void After_a_demo_interstitial_the_next_one_waits_the_whole_interval_from_its_close()
    {
        using var dir = new MarbleTubes.TestSupport.TempFolder();
        // A fail rate of 0 makes the load certain, and the interval is cut to 10 s, which the 11 s
        // of play below exceeds.
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 0.2, "demoAdSeconds": 5, "adsTimer": 10, "adsMinLevelsBeforeFirst": 0 }""");
        using var game = new MarbleTubes.Game.TestSupport.TestGame(args: ["--level", "Easy:1", "--settings", dir.File("ads.json")]);
        ManagerAds.GameStart();
        game.Frames(11 * 60);
        ManagerAds.TryShowInterstitial();
        game.Frames(1);
        Assert.Equal("demo-interstitial", (string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        game.Frames(6 * 60); // past the countdown, the ad held open a second longer
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(2);
        Assert.Null((string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
        // Only the two frames after the close may have counted, about 0.03 s. A clock that ran on
        // behind the ad would stand at six seconds or more.
        Assert.InRange((double)AdsState.Read(game.Engine)["ads"]!["interTimer"]!, 0, 0.05);

        // 590 frames plus the two after the close make about 9.9 s, just short of the interval.
        // The 16 further frames bring it to about 10.1 s, so the last attempt shows an ad.
        game.Frames((9 * 60) + 50);
        ManagerAds.TryShowInterstitial();
        game.Frames(1);
        Assert.Null((string?)AdsState.Read(game.Engine)["ads"]!["showing"]); // under ten seconds since the close
        game.Frames(15);
        ManagerAds.TryShowInterstitial();
        game.Frames(1);
        Assert.Equal("demo-interstitial", (string?)AdsState.Read(game.Engine)["ads"]!["showing"]);
    }

    [Theory]
    [InlineData(false, 50f, 0)] // before the game start: only starts play
    [InlineData(true, 44.9f, 0)]
    [InlineData(true, 45f, 1)] // at exactly the interval it may show
    public void A_timed_interstitial_needs_play_started_and_the_interval_passed(bool started, float timer, int shown)
    {
        using var ads = IntervalOnly();
        ads.Init();
        ads.Sdk.Ready.Add("demo-interstitial");
        // The flag is set directly, not through GameStart, so the row with false reaches
        // TryShowInterstitial as a call made before play began.
        ManagerAds.isGameStarted = started;
        ManagerAds.interTimer = timer;
        // Marks the end of the log, so that the search below sees only lines written by this one
        // call.
        var lines = ads.LineCount;
        ManagerAds.TryShowInterstitial();
        Assert.Equal(shown, ads.Sdk.Count("show interstitial"));
        Assert.Equal(!started, ads.LinesFrom(lines).Contains("Coffee Break Appelé avant le Game Start"));
        // True in the false row as well: a call that comes too early shows nothing but sets the
        // flag itself, so play counts as started from then on.
        Assert.True(ManagerAds.isGameStarted);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_seventh_coffee_break_attempt_of_a_partner_user_stops_the_clock_for_two_real_seconds_around_an_interstitial(bool partner, bool breaks)
    {
        using var ads = IntervalOnly();
        ads.Init();
        if (partner)
        {
            // Saves a partner id. Without one the attempts are not even counted, which is why
            // ActionCount stays 0 in the other row.
            ads.Partner();
        }

        ManagerAds.GameStart();
        ManagerAds.interTimer = 45;
        ads.Sdk.Ready.Add("demo-interstitial");
        var panel = CoffeeBreak.instance!.menuCoffeeBreak!;
        // Six attempts bring a partner user's count to 6, one short of a break, although the
        // interval has passed and an ad is ready.
        for (var i = 0; i < 6; i++)
        {
            ManagerAds.TryShowCoffeeBreak();
        }

        Assert.False(panel.ActiveSelf);
        Assert.Equal(partner ? 6 : 0, ManagerAds.ActionCount);

        var lines = ads.LineCount;
        ManagerAds.TryShowCoffeeBreak();
        Assert.Equal(breaks, panel.ActiveSelf);
        Assert.Equal(breaks ? 0f : 1f, ads.Engine.Time.TimeScale);
        Assert.Equal(breaks, ads.LinesFrom(lines).Contains("WATERFALL: CALL COFFEE UNRESTRICTED"));
        if (!breaks)
        {
            return;
        }

        var api = ManagerAds.apiTimer;
        // Frames still advance real time while TimeScale is 0. The ad is asked for on frame 60 and
        // the panel closes on frame 120, so each pair of 59 and 1 frames pins the exact frame.
        ads.Frames(59);
        Assert.Equal(0, ads.Sdk.Count("show interstitial"));
        ads.Frames(1);
        Assert.Equal(1, ads.Sdk.Count("show interstitial")); // one real second in
        Assert.Equal(api, ManagerAds.apiTimer); // the game clock stood still
        ads.Frames(59);
        Assert.True(panel.ActiveSelf);
        ads.Frames(1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, ads.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_coffee_break_with_no_interstitial_ready_does_not_start_and_the_count_keeps_its_value()
    {
        using var ads = IntervalOnly();
        ads.Init();
        ads.Partner();
        ManagerAds.GameStart();
        ManagerAds.interTimer = 60;
        // Stands in for six earlier attempts, so the next call is the seventh. As it fails for
        // want of an ad without resetting the count, the call after it can open the break at once.
        ManagerAds.ActionCount = 6;
        ManagerAds.TryShowCoffeeBreak();
        Assert.Equal(7, ManagerAds.ActionCount);
        Assert.False(CoffeeBreak.instance!.menuCoffeeBreak!.ActiveSelf);
        ads.Sdk.Ready.Add("demo-interstitial");
        ManagerAds.TryShowCoffeeBreak();
        Assert.True(CoffeeBreak.instance.menuCoffeeBreak!.ActiveSelf);
    }

    [Fact]
    public void The_ball_move_hook_pings_for_partner_users_on_the_second_move_after_30_seconds_and_starts_counting_again()
    {
        using var ads = IntervalOnly();
        ads.Init();
        // Already past 30 s, so the first two calls are held back only by the missing partner id.
        ManagerAds.apiTimer = 40;
        // The ping counter is static and may carry a value from earlier, so the checks compare
        // with this start value.
        var asked = ManagerParvio.pingsAsked;
        ManagerAds.TryShowPopup();
        ManagerAds.TryShowPopup();
        Assert.Equal((0, asked), (ManagerAds.popupActionCount, ManagerParvio.pingsAsked)); // not a partner user: nothing moves

        ads.Partner();
        ManagerAds.TryShowPopup();
        Assert.Equal((1, asked), (ManagerAds.popupActionCount, ManagerParvio.pingsAsked)); // the first move after a ping never pings
        ManagerAds.TryShowPopup();
        Assert.Equal((0, asked + 1, 0f), (ManagerAds.popupActionCount, ManagerParvio.pingsAsked, ManagerAds.apiTimer));

        // The ping set apiTimer back to 0 and no frame has run since, so three moves only raise
        // the count to 3.
        ManagerAds.TryShowPopup();
        ManagerAds.TryShowPopup();
        ManagerAds.TryShowPopup();
        Assert.Equal((3, asked + 1), (ManagerAds.popupActionCount, ManagerParvio.pingsAsked)); // under 30 s: the count grows
    }

    [Fact]
    public void The_self_reward_button_asks_for_a_rewarded_ad_whose_reward_does_nothing()
    {
        using var ads = IntervalOnly();
        ads.Init();
        var button = ads.Engine.CreateObject("SelfReward").AddComponent<SelfRewardButton>();
        button.OnClickReward();
        Assert.NotNull(ManagerAds.rewardedAction); // nothing was ready: the callback waits
        ads.Sdk.Ready.Add("demo-rewarded");
        button.OnClickReward();
        Assert.Equal("show rewarded demo-rewarded", ads.Sdk.Calls[^1]);
        // The reward runs the waiting callback and clears it, so a later reward cannot run it a
        // second time.
        ads.Sdk.RaiseReward();
        Assert.Null(ManagerAds.rewardedAction);
    }
}
