using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>The ad manager against a recording ad service, on the fixed 1/60 s clock after a real boot.</summary>
public sealed class AdManagerTests
{
    /// <summary>Raises a failed load and counts the seconds until the manager asks for that format again.</summary>
    private static double SecondsUntilRetry(AdsBed ads, AdFormat format)
    {
        var load = format == AdFormat.Interstitial ? "load interstitial" : "load rewarded";
        var before = ads.Sdk.Count(load);
        ads.Sdk.RaiseLoadFailed(format);
        var frames = 0;
        // The limit of 70 seconds lies above the longest expected wait of 64, so a retry that
        // never comes ends in a wrong number and not in an endless loop.
        while (ads.Sdk.Count(load) == before && frames < 70 * 60)
        {
            ads.Frames(1);
            frames++;
        }

        // Whole frames over 60 give exact values for whole seconds, such as 120 frames for 2.0, so
        // callers can compare without a tolerance.
        return frames / 60.0;
    }

    [Fact]
    public void Init_configures_the_service_in_order_and_its_start_loads_the_three_formats()
    {
        using var ads = new AdsBed();
        // Called on the manager itself, so that what happens before the service reports its start
        // can be checked apart from what that report sets off.
        ManagerAds.Init(true);
        // The list is compared in order: key, user id and consent must all reach the service
        // before it is initialised.
        Assert.Equal(
        [
            "key demo-sdk-key", "user " + InstallationId.Get(ads.Engine), "consent True",
            "initialise demo-banner,demo-interstitial,demo-rewarded,demo-banner-restricted,demo-interstitial-restricted,demo-rewarded-restricted",
        ], ads.Sdk.Calls);
        Assert.Equal("ManagerAds", ManagerAds.instance!.GameObject.Name);
        Assert.Equal("Managers", ManagerAds.instance.Transform.Parent!.GameObject.Name);

        // Emptied so that the next comparison holds only the calls caused by the start callback.
        ads.Sdk.Calls.Clear();
        var lines = ads.LineCount;
        ads.Sdk.RaiseInitialised();
        Assert.Equal(["create banner demo-banner BottomCenter", "banner colour demo-banner 1 1 1 1", "load interstitial demo-interstitial", "load rewarded demo-rewarded"], ads.Sdk.Calls);
        Assert.Equal(["WATERFALL: LOADING UNRESTRICTED BANNER", "WATERFALL: LOADING UNRESTRICTED INTER AD", "WATERFALL: LOADING UNRESTRICTED RW AD"], ads.LinesFrom(lines));

        // The banner was created earlier but is shown only now, when its load is reported.
        ads.Sdk.RaiseBannerLoaded();
        Assert.Equal("show banner demo-banner", ads.Sdk.Calls[^1]);
        Assert.Equal("WATERFALL: SHOWING UNRESTRICTED BANNER", ads.Bed.Lines[^1].Message);
    }

    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_64_64_across_both_formats_and_a_success_starts_again_at_2()
    {
        using var ads = new AdsBed();
        ads.Init();
        // The entries are evaluated from top to bottom, so each failure is raised only after the
        // retry before it has been seen.
        var waits = new List<double>
        {
            SecondsUntilRetry(ads, AdFormat.Interstitial),
            SecondsUntilRetry(ads, AdFormat.Interstitial),
            SecondsUntilRetry(ads, AdFormat.Interstitial),
            SecondsUntilRetry(ads, AdFormat.Rewarded), // one counter for both formats
            SecondsUntilRetry(ads, AdFormat.Interstitial),
            SecondsUntilRetry(ads, AdFormat.Rewarded),
            SecondsUntilRetry(ads, AdFormat.Interstitial),
        };
        // Attempt n waits 2 to the power n seconds up to the sixth. The seventh would be 128 but
        // stays at 64, although the counter itself goes on to 7.
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);
        Assert.Equal(7, ManagerAds.retryAttempt);

        // A rewarded success resets the wait of the interstitial too, because the two share the
        // counter.
        ads.Sdk.RaiseLoaded(AdFormat.Rewarded);
        Assert.Equal(0, ManagerAds.retryAttempt);
        Assert.Equal(2, SecondsUntilRetry(ads, AdFormat.Interstitial));
    }

    [Fact]
    public void The_latest_reward_callback_runs_exactly_once_and_every_reward_asks_for_a_ping()
    {
        using var ads = new AdsBed();
        ads.Init();
        var runs = new List<string>();
        ManagerAds.ShowRewardedAd(() => runs.Add("first"));
        // The second request replaces the first callback, so "first" must never run, even though
        // no ad could be shown for either request.
        ManagerAds.ShowRewardedAd(() => runs.Add("second"));
        Assert.DoesNotContain(ads.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal)); // nothing was ready
        Assert.True(Loader.isAds);
        Assert.NotNull(ManagerAds.rewardedAction);

        // The counter may already hold pings from earlier work, so only the difference is checked.
        var pings = ManagerParvio.pingsAsked;
        ads.Sdk.RaiseReward();
        // The first reward ran the callback and cleared it. This one finds nothing to run but must
        // still ask for a ping, which makes two.
        ads.Sdk.RaiseReward();
        Assert.Equal(["second"], runs);
        Assert.Null(ManagerAds.rewardedAction);
        Assert.Equal(pings + 2, ManagerParvio.pingsAsked);
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, AdFormat.Interstitial)]
    [InlineData(AdFormat.Interstitial, AdFormat.Rewarded)]
    public void The_ad_flag_stays_up_while_an_ad_is_on_screen_though_the_other_format_retries_meanwhile(AdFormat shown, AdFormat retried)
    {
        using var ads = new AdsBed();
        ads.Init();
        // Both units are marked ready, so the show call really puts an ad on screen and the flag
        // stands for a visible ad.
        ads.Sdk.Ready.UnionWith(["demo-interstitial", "demo-rewarded"]);
        if (shown == AdFormat.Rewarded)
        {
            ManagerAds.ShowRewardedAd(null);
        }
        else
        {
            ManagerAds.ShowInterstitial();
        }

        ads.Sdk.RaiseLoadFailed(retried);
        // Retry and resume take about 3 seconds together, so 300 frames leave some 2 seconds in
        // which a wrongly lowered flag would be noticed.
        ads.Frames(5 * 60); // the retry after 2 s, and its resume a second later
        Assert.Contains(retried == AdFormat.Interstitial ? "load interstitial demo-interstitial" : "load rewarded demo-rewarded", ads.Sdk.Calls);
        Assert.True(Loader.isAds);

        ads.Sdk.RaiseHidden(shown);
        // 59 frames are just short of the second and the next 2 go past it, which pins the moment
        // the flag drops to a narrow window.
        ads.Frames(59);
        Assert.True(Loader.isAds); // the closing ad's reload lowers it a second later, as before
        ads.Frames(2);
        Assert.False(Loader.isAds);
    }

    [Fact]
    public void A_show_with_nothing_ready_lowers_the_ad_flag_a_second_later_so_the_next_return_counts()
    {
        using var ads = new AdsBed();
        ads.Init();
        ManagerAds.ShowInterstitial();
        Assert.True(Loader.isAds);
        // One frame more than a second. The flag went up although no ad appeared, and no hidden
        // event will come to lower it.
        ads.Frames(61);
        Assert.False(Loader.isAds);
    }

    /// <summary>
    /// In the rows with an empty restricted unit the ordinary unit is shown, yet the log still says
    /// RESTRICTED: the line follows the waterfall in force, not the unit that was used.
    /// </summary>
    public static TheoryData<AdFormat, bool, string, string, string> Waterfalls => new()
    {
        // format, restricted, restricted unit in the settings → unit shown, log line
        { AdFormat.Interstitial, false, "inter-limit", "show interstitial inter", "WATERFALL: DISPLAY UNRESTRICTED INTER AD" },
        { AdFormat.Interstitial, true, "inter-limit", "show interstitial inter-limit", "WATERFALL: DISPLAY RESTRICTED INTER AD" },
        { AdFormat.Interstitial, true, "", "show interstitial inter", "WATERFALL: DISPLAY RESTRICTED INTER AD" },
        { AdFormat.Rewarded, false, "rw-limit", "show rewarded rw", "WATERFALL: DISPLAY UNRESTRICTED RW AD" },
        { AdFormat.Rewarded, true, "rw-limit", "show rewarded rw-limit", "WATERFALL: DISPLAY RESTRICTED RW AD" },
        { AdFormat.Rewarded, true, "", "show rewarded rw", "WATERFALL: DISPLAY RESTRICTED RW AD" },
    };

    [Theory]
    [MemberData(nameof(Waterfalls))]
    public void A_show_picks_the_unit_of_the_waterfall_in_force_and_an_empty_restricted_unit_falls_back(AdFormat format, bool restricted, string limitUnit, string shown, string log)
    {
        using var ads = new AdsBed(s =>
        {
            (s.adINTER_ID, s.adRW_ID) = ("inter", "rw");
            (s.adINTER_LIMIT_ID, s.adRW_LIMIT_ID) = format == AdFormat.Interstitial ? (limitUnit, "") : ("", limitUnit);
        });
        ads.Init();
        ManagerAds.isLimit = restricted;
        // Both values start away from zero, so the check at the end can see that showing an ad
        // resets them, whichever format it was.
        ManagerAds.interTimer = 12;
        ManagerAds.ActionCount = 3;
        // Every unit is ready, so the choice depends on the waterfall and the settings alone, not
        // on what happens to be loaded.
        ads.Sdk.Ready.UnionWith(["inter", "rw", "inter-limit", "rw-limit"]);
        ads.Sdk.Calls.Clear();
        var lines = ads.LineCount;

        if (format == AdFormat.Interstitial)
        {
            ManagerAds.ShowInterstitial();
        }
        else
        {
            ManagerAds.ShowRewardedAd(null);
        }

        Assert.Equal([shown], ads.Sdk.Calls);
        // An interstitial logs one line of its own before the waterfall line, and a rewarded ad
        // does not.
        Assert.Equal(format == AdFormat.Interstitial ? ["IS INTERSTITIAL OK", log] : [log], ads.LinesFrom(lines));
        Assert.True(Loader.isAds);
        Assert.Equal((0f, 0), (ManagerAds.interTimer, ManagerAds.ActionCount));
    }

    [Fact]
    public void Setting_the_restricted_waterfall_twice_rebuilds_the_banner_and_asks_for_fresh_ads_both_times()
    {
        using var ads = new AdsBed();
        ads.Init();
        ads.Sdk.Calls.Clear();
        var lines = ads.LineCount;
        ManagerAds.SetRestrictedWaterfall();
        // The flag is already set by now, but the second call must not be skipped as a repeat.
        ManagerAds.SetRestrictedWaterfall();

        // The part common to both calls. The restricted banner gets a grey background of 0.5,
        // where the unrestricted one has white.
        string[] rebuild =
        [
            "create banner demo-banner-restricted BottomCenter", "banner colour demo-banner-restricted 0.5 0.5 0.5 1",
            "load interstitial demo-interstitial-restricted", "load rewarded demo-rewarded-restricted",
        ];

        // The first time only the unrestricted banner exists: hiding the restricted one fails and is let go.
        Assert.Equal(
        [
            "hide banner demo-banner-restricted", "hide banner demo-banner", "destroy banner demo-banner", .. rebuild,
            "hide banner demo-banner-restricted", "destroy banner demo-banner-restricted", "hide banner demo-banner", .. rebuild,
        ], ads.Sdk.Calls);
        // Both calls log the switch, which again shows that neither was passed over.
        Assert.Equal(2, ads.LinesFrom(lines).Count(l => l == "WATERFALL : RESTRICTED = TRUE"));
        Assert.True(ManagerAds.isLimit);

        // Going back ends with a load of the ordinary rewarded unit, so fresh ads are requested in
        // this direction as well.
        ManagerAds.UnRestrictWaterFall();
        Assert.Equal("load rewarded demo-rewarded", ads.Sdk.Calls[^1]);
        Assert.Contains("WATERFALL : RESTRICTED = FALSE", ads.LinesFrom(lines));
        Assert.False(ManagerAds.isLimit);
    }

    /// <summary>
    /// The number is the rise in pings that the event causes. Only a displayed interstitial asks
    /// for one here; for rewarded ads the ping comes with the reward, not with the display.
    /// </summary>
    public static TheoryData<string, string, int> Events => new()
    {
        // event → the service call it leads to (none: ""), pings asked
        { "interstitial hidden", "load interstitial demo-interstitial", 0 },
        { "interstitial display failed", "load interstitial demo-interstitial", 0 },
        { "interstitial displayed", "", 1 },
        { "rewarded hidden", "load rewarded demo-rewarded", 0 },
        { "rewarded display failed", "load rewarded demo-rewarded", 0 },
        { "rewarded displayed", "", 0 },
        { "the listened-to-only ones", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Closing_or_failing_to_show_reloads_at_once_and_a_shown_interstitial_asks_for_a_ping(string raised, string call, int pings)
    {
        using var ads = new AdsBed();
        ads.Init();
        ads.Sdk.Calls.Clear();
        var asked = ManagerParvio.pingsAsked;
        // The last row of the table has no arm of its own and falls to the default. A misspelt
        // event name would land there too, so new rows need a matching arm.
        Action raise = raised switch
        {
            "interstitial hidden" => () => ads.Sdk.RaiseHidden(AdFormat.Interstitial),
            "interstitial display failed" => () => ads.Sdk.RaiseDisplayFailed(AdFormat.Interstitial),
            "interstitial displayed" => () => ads.Sdk.RaiseDisplayed(AdFormat.Interstitial),
            "rewarded hidden" => () => ads.Sdk.RaiseHidden(AdFormat.Rewarded),
            "rewarded display failed" => () => ads.Sdk.RaiseDisplayFailed(AdFormat.Rewarded),
            "rewarded displayed" => () => ads.Sdk.RaiseDisplayed(AdFormat.Rewarded),
            _ => ads.Sdk.RaiseTheQuietOnes,
        };
        raise();
        // No frame has run since the event, so a reload found here was made at once and not by a
        // timer.
        Assert.Equal(call.Length == 0 ? [] : [call], ads.Sdk.Calls);
        Assert.Equal(asked + pings, ManagerParvio.pingsAsked);
        // A failure to display is not a failure to load: it must not lengthen the wait before
        // later retries.
        Assert.Equal(0, ManagerAds.retryAttempt);
    }

    [Fact]
    public void A_second_Init_replaces_the_manager_and_its_handlers_instead_of_adding_to_them()
    {
        using var ads = new AdsBed();
        ads.Init();
        // Kept because the second Init puts another manager in the static field, and the old one
        // has to be checked for destruction.
        var first = ManagerAds.instance!;
        ads.Init(consent: false);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Single(ads.Engine.Objects, o => o.Name == ManagerAds.ObjectName);
        // One listener each shows that the first manager's handlers were removed. Left in place,
        // they would count every failure and reward twice.
        Assert.Equal((1, 1), (ads.Sdk.InterstitialLoadFailedListeners, ads.Sdk.RewardedReceivedRewardListeners));
        Assert.False(ads.Sdk.Consent);

        // One failure counts once, not once per Init.
        ads.Sdk.RaiseLoadFailed(AdFormat.Interstitial);
        Assert.Equal(1, ManagerAds.retryAttempt);
    }

    /// <summary>
    /// A null expectation means the installation's id. A saved partner id of "-1" counts as having
    /// none.
    /// </summary>
    [Theory]
    [InlineData("-1", null)]
    [InlineData("p-1234", "p-1234")]
    public void The_service_user_id_is_the_partner_id_or_else_the_installations_id_until_the_next_Init(string saved, string? expected)
    {
        using var ads = new AdsBed();
        ManagerSave.SetString("ParvioID", saved, true);
        ads.Init();
        // Read from the file in the data folder, so the expected id does not come from the code
        // that handed it to the service.
        var installation = File.ReadAllText(Path.Combine(ads.Bed.DataDir, InstallationId.FileName)).Trim();
        Assert.Equal(expected ?? installation, ads.Sdk.UserId);
        // The log tells ids apart but never shows one whole: the installation's id is the advertising id here.
        Assert.Contains("USER ID: " + Log.Fingerprint(expected ?? installation), ads.Bed.Lines.Select(l => l.Message));
        Assert.DoesNotContain(ads.Bed.Lines, l => l.Message.Contains(installation, StringComparison.Ordinal));

        // Saving a new partner id does not reach the service by itself. It takes the next Init to
        // pass it on.
        ManagerSave.SetString("ParvioID", "p-later", true);
        Assert.Equal(expected ?? installation, ads.Sdk.UserId);
        ads.Init();
        Assert.Equal("p-later", ads.Sdk.UserId);
    }

    /// <summary>
    /// At 60 frames a second, 1799 frames are 29.98 s and stay below the limit, while 1800 are
    /// exactly 30 s and count. FOCUS is logged on leaving and again on returning. With the ad flag
    /// up, both are followed by isAds and no time away is reported, so even 40 s opens no menu.
    /// </summary>
    [Theory]
    [InlineData(1799, false, true, new[] { "FOCUS", "FOCUS", "away 29.98 s" }, false)] // a window switch, however long the play before it
    [InlineData(1800, false, true, new[] { "FOCUS", "FOCUS", "away 30 s", "Ads On App Resume: False" }, true)]
    [InlineData(2400, true, true, new[] { "FOCUS", "isAds", "FOCUS", "isAds" }, false)] // an ad just covered the game
    [InlineData(2400, false, false, new[] { "FOCUS", "FOCUS", "away 40 s", "no welcome back: no level on screen", "Ads On App Resume: False" }, false)] // on the title: no tubes to greet the player back to
    public void Coming_back_after_30_seconds_away_to_a_level_shows_the_resume_menu_unless_an_ad_just_covered_the_game(int framesAway, bool isAds, bool overLevel, string[] log, bool menu)
    {
        using var ads = new AdsBed();
        ads.Init();
        if (overLevel)
        {
            ads.Bed.OpenLevel();
        }

        ads.Frames(3600); // a minute of play first: the time before leaving is no matter
        // Set after the minute of play and just before leaving, so it describes the moment of
        // departure.
        Loader.isAds = isAds;
        var lines = ads.LineCount;
        // The next frame to run. Focus is lost there and comes back framesAway later, so
        // framesAway + 1 frames take in both commands.
        var at = ads.Bed.Frame + 1;
        ads.Engine.Automation = new ScriptRunner(
            [new ScriptCommand(at, ScriptAction.Focus, 1) { Focus = false }, new ScriptCommand(at + framesAway, ScriptAction.Focus, 2) { Focus = true }], _ => "", ads.Bed.DataDir);
        ads.Frames(framesAway + 1);
        ads.Engine.Automation = null;

        // Only the hook's own lines: the analytics start-up may still be talking.
        Assert.Equal(log, ads.LinesFrom(lines).Where(l => l is "FOCUS" or "isAds" or "Ads On App Resume: False" or "no welcome back: no level on screen" || l.StartsWith("away ", StringComparison.Ordinal)));
        Assert.Equal(menu, ads.Bed.Services()["appResumeMenu"]!.GetValue<bool>());
    }

    [Fact]
    public void Leaving_twice_counts_from_the_first_leave_and_each_return_starts_afresh()
    {
        using var ads = new AdsBed();
        ads.Init();
        ads.Bed.OpenLevel();
        var at = ads.Bed.Frame + 1;
        // Frames are given relative to the first leave, so the numbers in the script read directly
        // as time since then.
        ScriptCommand Focus(int frame, bool focus, int line) => new(at + frame, ScriptAction.Focus, line) { Focus = focus };
        ads.Engine.Automation = new ScriptRunner(
            [Focus(0, false, 1), Focus(1200, false, 2), Focus(1900, true, 3), Focus(1960, false, 4), Focus(2020, true, 5)], _ => "", ads.Bed.DataDir);
        ads.Frames(1901);
        Assert.True(ads.Bed.Services()["appResumeMenu"]!.GetValue<bool>()); // unfocused, then minimised: away since the first
        ads.Bed.Loader.OnClickCloseAppResume();
        // With the 1901 frames already run, this reaches offset 2020, the second return. Had the
        // first leave still counted, that would be 33.7 s and the menu would have opened again.
        ads.Frames(120);
        ads.Engine.Automation = null;
        Assert.False(ads.Bed.Services()["appResumeMenu"]!.GetValue<bool>()); // the next short switch is only a switch
    }

    [Fact]
    public void Without_a_resume_menu_the_focus_hook_says_so_and_goes_on()
    {
        // A plain TestGame without the ad bed, with a level open, so a missing menu is what stops
        // the greeting here and not a missing level.
        using var game = new TestGame(args: ["--level", "Easy:1"]);
        game.Frames(2);
        var at = game.Engine.Time.FrameCount + 1;
        game.Engine.Automation = new ScriptRunner(
            [new ScriptCommand(at, ScriptAction.Focus, 1) { Focus = false }, new ScriptCommand(at + 1860, ScriptAction.Focus, 2) { Focus = true }], _ => "", game.DataDir);
        game.Frames(1861);
        var tail = game.Lines.Select(l => l.Message).Where(m => m is "FOCUS" or "App Resume not implented yet" or "Ads On App Resume: False" || m.StartsWith("away ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["FOCUS", "FOCUS", "away 31 s", "App Resume not implented yet", "Ads On App Resume: False"], tail);
    }
}
