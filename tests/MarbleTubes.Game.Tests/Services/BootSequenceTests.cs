/*
 * Follows Loader through its boot steps and checks what it sets going on the way: the wait for the
 * partner id, the consent service, the scene hand-over and the review question. Most tests drive a
 * ServiceBed frame by frame, then compare logged lines, recorded calls and frame numbers; Ready,
 * Dismiss and Fail play the consent service's answers. Much of the tested state is static, on
 * Loader and ManagerParvio, and is used after a bed has been created. One test runs the game as a
 * separate process instead.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

/// <summary>The boot on the fixed 1/60 s clock: frame numbers below are exact.</summary>
public sealed class BootSequenceTests
{
    /// <summary>
    /// Must match the logged text, spelling included, because FramesOf uses it to find the frames
    /// of the wait.
    /// </summary>
    private const string Waiting = "ID not recieved yet, waiting";
    private static readonly ServiceConsent AdsYes = new(Loader.AdsTemplateId, true);
    private static readonly ServiceConsent AdsNo = new(Loader.AdsTemplateId, false);
    private static readonly ServiceConsent AnalyticsYes = new(Loader.AnalyticsTemplateId, true);

    /// <summary>Frame at which each boot step first ran.</summary>
    private static Dictionary<int, int> RunBoot(ServiceBed bed, Action<ServiceBed>? eachFrame = null, int frames = 170)
    {
        var steps = new Dictionary<int, int>();
        for (var i = 0; i < frames; i++)
        {
            bed.Frames(1);
            // TryAdd ignores a step already present, so a step that lasts many frames keeps its
            // first one: step 5 is current from frame 5 to 155 and stays recorded as 5. A step
            // passed within a single frame would be missing, which is how the once-per-frame rule
            // is checked.
            steps.TryAdd(bed.Loader.bootStep, bed.Frame);
            eachFrame?.Invoke(bed);
        }

        return steps;
    }

    [Fact]
    public void A_first_run_steps_once_per_frame_waits_five_half_seconds_writes_the_cookie_and_hands_over_without_review()
    {
        using var bed = new ServiceBed();
        var steps = RunBoot(bed);

        // Step 5 makes five waits of 30 frames, starting at 5, 35, 65, 95 and 125. The last ends
        // at 155, so step 6 comes at 156, and steps 7 and 8 follow one frame apart.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = 3, [4] = 4, [5] = 5, [6] = 156, [7] = 157, [8] = 158 }, steps);
        Assert.Equal([5, 35, 65, 95, 125], bed.FramesOf(Waiting));
        Assert.Equal([156], bed.Consent.InitializedAtFrames);
        Assert.Equal("Splash", bed.Engine.Scenes.ActiveSceneName);
        Assert.False(bed.Loader.wasCookie);
        Assert.Contains("cookie::t", bed.Engine.Prefs.GetString(ManagerSave.SaveKey, ""), StringComparison.Ordinal);
        Assert.False(bed.Engine.Find("LoadingScreen") is { ActiveInHierarchy: true });

        bed.Frames(200);
        Assert.Null(ManagerSave.GetVar("review")); // the review was never asked for
        Assert.Equal(8, bed.Services()["bootStep"]!.GetValue<int>());
    }

    /// <summary>
    /// An id set after frame n moves the consent start to n + 2: 10 gives 12, 40 gives 42. The
    /// number of waiting lines is the number of waits already begun, so 40 counts those at 5 and
    /// 35. With null the comparison with the frame is never true, and the full wait runs to 156.
    /// </summary>
    [Theory]
    [InlineData(null, 5, 156)]
    [InlineData(10, 1, 12)]
    [InlineData(40, 2, 42)]
    [InlineData(130, 5, 132)]
    public void The_partner_id_ends_the_wait_on_the_next_frame_and_the_wait_gives_up_after_five(int? arrivesAt, int waits, int consentFrame)
    {
        using var bed = new ServiceBed();
        RunBoot(bed, b =>
        {
            if (b.Frame == arrivesAt)
            {
                ManagerParvio.hasRecievedID = true;
            }
        });
        Assert.Equal(waits, bed.FramesOf(Waiting).Count);
        Assert.Equal([consentFrame], bed.Consent.InitializedAtFrames);
    }

    public static TheoryData<string, int, string> FinishedPings => new()
    {
        // how the ping ends: nobody listening, an HTTP error, an answer without an id, an id
        { "refused", 0, "" },
        { "answered", 404, "" },
        { "answered", 200, "{}" },
        { "answered", 200, "{\"id\":7}" },
    };

    [Theory]
    [MemberData(nameof(FinishedPings))]
    public void The_wait_for_the_partner_id_ends_as_soon_as_the_ping_is_over_whatever_its_outcome(string how, int status, string body)
    {
        using var partner = new Partner.PartnerBed(server: s =>
        {
            s.Status = status;
            s.Body = body;
        });
        if (how == "refused")
        {
            Settings.Instance.partnerApiBase = "http://127.0.0.1:" + ClosedPort();
        }

        var bed = partner.Bed;

        // Frames at about the real rate: the boot's five half-second waits then last as long on the
        // wall clock as the answer may take on a busy machine, so the ping, not the waits, ends them.
        bed.RunUntil(() => bed.Consent.InitializedAtFrames.Count > 0, pauseMs: 16);
        // The first error line or Result line is taken as the frame at which the ping was over.
        var over = bed.Lines.First(l => l.Level == LogLevel.Error || l.Message.StartsWith("Result: ", StringComparison.Ordinal)).Frame;
        // Consent cannot start before frame 6, since the boot enters step 5 at frame 5. After that
        // it may lag the end of the ping by two frames: a ping over at 20 allows up to 22, one
        // over at 3 still allows 6.
        Assert.InRange(bed.Consent.InitializedAtFrames[0], 6, Math.Max(6, over + 2));
        Assert.InRange(bed.FramesOf(Waiting).Count, 0, 5);
    }

    [Theory]
    [InlineData("https://api.parvio.example")]
    [InlineData("https://partner.example.com/v1")]
    [InlineData("https://EXAMPLE.ORG")]
    [InlineData("https://ping.games.invalid")]
    [InlineData("https://api.test.")]
    public void A_partner_address_on_a_reserved_example_domain_is_no_partner_the_boot_goes_on_at_once_with_one_line(string address)
    {
        using var bed = new ServiceBed();
        Settings.Instance.partnerApiBase = address; // the boot's ping has not gone yet
        bed.RunTo(160);
        ManagerParvio.CallApi(); // and none during play either
        bed.Frames(5);
        // The whole log is searched, so the boot and the extra CallApi together may write this
        // line just once.
        Assert.Single(bed.Lines, l => l.Message.Contains("is a reserved example domain: the partner service is not configured", StringComparison.Ordinal));
        Assert.DoesNotContain(bed.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(bed.FramesOf(Waiting));
        Assert.InRange(bed.Consent.InitializedAtFrames.Single(), 1, 8);
        Assert.False(ManagerParvio.IsPinging);
    }

    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("https://www.example.net", true)]
    [InlineData("https://a.b.example", true)]
    [InlineData("https://x.invalid:8443/p", true)]
    [InlineData("https://test", true)]
    [InlineData("https://example.co", false)]
    [InlineData("https://myexample.com", false)]
    [InlineData("https://example.com.evil.io", false)]
    [InlineData("https://testing.dev", false)]
    [InlineData("http://127.0.0.1:8787", false)]
    [InlineData("", false)]
    public void Reserved_example_domains_are_told_apart_from_real_ones(string address, bool reserved) =>
        Assert.Equal(reserved, ManagerParvio.IsReservedExample(address));

    [Fact]
    public void The_game_started_against_a_refusing_partner_is_at_the_consent_dialog_within_a_second_of_real_play()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("partner.json"), $$"""{ "partnerApiBase": "http://127.0.0.1:{{ClosedPort()}}" }""");
        // Sixty frames at 1/60 s make the one second. The full partner wait would reach step 8 at
        // frame 158, so a dump at 60 that shows step 8 proves the refusal cut it short.
        File.WriteAllText(dir.File("run.txt"), "60 dump one-second.json\n61 quit\n");
        var (code, output) = AppProcess.Run(["--headless", "--realtime", "--data-dir", dir.File("data"), "--settings", dir.File("partner.json"), "--script", dir.File("run.txt")]);
        Assert.True(code == 0, output);
        var dump = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dir.File("one-second.json")))!;
        Assert.True((bool)dump["services"]!["consentDialog"]! || (string?)dump["scene"] == "MainMenu", dump.ToJsonString());
        Assert.Equal(8, (int)dump["services"]!["bootStep"]!);
    }

    /// <summary>A loopback port nothing listens on: taken from the system, then let go.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port, which is known after Start. Once Stop has run,
        // a connection to it is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void A_later_run_asks_for_the_review_one_second_after_the_scene_load()
    {
        using var dir = new TempFolder();
        // The first bed is disposed before the second opens the same folder, so the second run,
        // one day later, starts from what the first one saved, the cookie included.
        using (var first = new ServiceBed(dir.Path, now: FakeClockDay(112)))
        {
            RunBoot(first);
        }

        using var bed = new ServiceBed(dir.Path, now: FakeClockDay(113));
        // Stopping at exactly 158 frames leaves the bed on the frame of the scene load, from which
        // the one second is counted: 158 + 60 = 218, so the menu is still hidden at 217.
        var steps = RunBoot(bed, frames: 158);
        Assert.Equal(158, steps[8]); // the scene loads at the end of frame 158
        Assert.True(bed.Loader.wasCookie);
        bed.OpenTitle(); // the question only ever comes on the title the run starts on
        bed.RunTo(217);
        Assert.False(bed.Services()["reviewMenu"]!.GetValue<bool>());
        bed.Frames(1);
        Assert.True(bed.Services()["reviewMenu"]!.GetValue<bool>());
        Assert.True(ManagerSave.GetBool("review", false));
    }

    /// <summary>
    /// Without a required banner the collect flag makes no difference, so the first two rows expect
    /// the same. An empty array means no call was made at all, not a call with false.
    /// </summary>
    public static TheoryData<bool, bool, string, string, int, bool[], bool[]> ReadyTable => new()
    {
        // banner required, must collect → log, debug line, first layers shown, ads started with, analytics switched to
        { false, true, "Geo Loc False", "GEO LOC FALSE", 0, [true], [] },
        { false, false, "Geo Loc False", "GEO LOC FALSE", 0, [true], [] },
        { true, true, "Show first Layer", "SHOULD COLLECT DATA", 1, [], [] },
        { true, false, "Apply Consent", "SHOULD APPLY CONSENT", 0, [true], [true] },
    };

    [Theory]
    [MemberData(nameof(ReadyTable))]
    public void The_ready_answer_decides_between_starting_the_ads_unasked_the_first_layer_and_applying_the_stored_consent(
        bool banner, bool mustCollect, string log, string debug, int layers, bool[] ads, bool[] analytics)
    {
        using var bed = new ServiceBed();
        // Frame 156 is where the boot initializes the consent service, so its ready answer can be
        // given from here on.
        RunBoot(bed, frames: 156);
        bed.Consent.Ready(mustCollect, banner, AdsYes, AnalyticsYes);

        Assert.Contains(log, bed.Lines.Select(l => l.Message));
        Assert.Equal(debug, Loader.debugTextStatic!.Text);
        Assert.Equal(layers, bed.Consent.FirstLayerShown);
        Assert.Equal(ads, bed.AdsInits);
        Assert.Equal(analytics, bed.Analytics.CollectionSwitches);
    }

    [Fact]
    public void The_first_layers_answer_is_applied_when_dismissed_and_again_when_reopened_from_the_options()
    {
        using var bed = new ServiceBed();
        RunBoot(bed);
        bed.Consent.Ready(mustCollect: true, bannerRequired: true);
        bed.Consent.Dismiss(AdsNo, AnalyticsYes);
        // AdsInits and CollectionSwitches keep the history of calls, so the second answer below
        // adds an entry and leaves this one in place.
        Assert.Equal([false], bed.AdsInits);
        Assert.Equal([true], bed.Analytics.CollectionSwitches);
        Assert.Contains("Ads consent : False", bed.Lines.Select(l => l.Message));
        Assert.Contains("Analytics consent : True", bed.Lines.Select(l => l.Message));

        UI_Menu.Open("OptionsMenu");
        bed.Frames(1);
        bed.Tap("PrivacySettingsButton");
        bed.Tap("ConsentSettingsButton");
        Assert.Equal(2, bed.Consent.FirstLayerShown);
        bed.Consent.Dismiss(AdsYes, new ServiceConsent(Loader.AnalyticsTemplateId, false));
        Assert.Equal([false, true], bed.AdsInits); // the ad manager is started again with the new answer
        Assert.Equal([true, false], bed.Analytics.CollectionSwitches);
    }

    /// <summary>
    /// The repeated id starts the ads twice, so entries are neither merged nor skipped as
    /// duplicates; the two ids of the first row start nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "86rHlnesO63B-E", "someOtherService" }, new bool[0])]
    [InlineData(new[] { "yKyoEYqO7", "yKyoEYqO7" }, new[] { true, true })]
    public void Consents_act_per_template_id_in_list_order(string[] ids, bool[] adsStarts)
    {
        using var bed = new ServiceBed();
        Loader.applyConsent(ids.Select(id => new ServiceConsent(id, true)).ToList());
        Assert.Equal(adsStarts, bed.AdsInits);
    }

    [Fact]
    public void A_consent_service_that_cannot_start_or_reports_an_error_starts_the_ads_without_consent()
    {
        using (var bed = new ServiceBed())
        {
            // Here the failure comes as an exception out of Initialize while the boot is running;
            // the second half reports it through Fail after the boot is done. Both must end with
            // one ads start without consent.
            bed.Consent.ThrowOnInitialize = new InvalidOperationException("no network stack");
            RunBoot(bed);
            Assert.Equal([false], bed.AdsInits);
            Assert.Equal("CONSENT SERVICE FAILED TO INITIALISE", Loader.debugTextStatic!.Text);
            Assert.Equal("Splash", bed.Engine.Scenes.ActiveSceneName); // the boot goes on
        }

        using var failing = new ServiceBed();
        RunBoot(failing);
        failing.Consent.Fail("template list unavailable");
        Assert.Equal([false], failing.AdsInits);
        Assert.Contains(failing.Lines, l => l.Message.Contains("Consent service", StringComparison.Ordinal) && l.Message.Contains("template list unavailable", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_ResumeAdsStatic_clears_the_ad_flag_one_second_later_even_after_the_hand_over()
    {
        using var bed = new ServiceBed();
        RunBoot(bed);
        Assert.Equal("Splash", bed.Engine.Scenes.ActiveSceneName);
        Loader.SetAdsStatic();
        Assert.True(bed.Services()["isAds"]!.GetValue<bool>());

        var start = bed.Frame;
        Loader.ResumeAdsStatic();
        bed.Frames(30);
        // The second request comes 30 frames into the first one's delay and must neither cancel
        // nor restart it: the lines fall at start + 60 and start + 30 + 60 = start + 90. The 130
        // frames run in all cover both.
        Loader.ResumeAdsStatic();
        bed.Frames(100);
        // The partner start-up's waterfall choice asked for ads at boot, which resumed once already.
        Assert.Equal([start + 60, start + 90], bed.FramesOf("ADS RESUME").Where(f => f > start));
        Assert.False(Loader.isAds);
    }

    [Fact]
    public void The_app_resume_menu_shows_on_request_and_its_button_closes_it()
    {
        using var bed = new ServiceBed();
        RunBoot(bed);
        Loader.MenuAppResume();
        bed.Frames(1);
        Assert.True(bed.Services()["appResumeMenu"]!.GetValue<bool>());
        bed.Tap("AppResumeContinueButton");
        Assert.False(bed.Services()["appResumeMenu"]!.GetValue<bool>());
    }

    [Fact]
    public void The_timer_reports_the_seconds_to_two_places_in_plain_decimals()
    {
        using var bed = new ServiceBed();
        Loader.TimerInit();
        bed.Frames(83); // 1.3833 s on the fixed clock
        Loader.TimerStop();
        Assert.Equal("Time Elapsed 1.38 seconds", bed.Lines[^1].Message);
        Assert.Equal("Time Elapsed 1.38 seconds", Loader.debugTextStatic!.Text);
    }

    [Fact]
    public void The_dump_lists_the_save_store_in_order_and_the_service_screens()
    {
        using var bed = new ServiceBed();
        RunBoot(bed);
        var services = bed.Services();
        // The comparison includes order, so adding a key, or saving one earlier in the boot,
        // changes this expectation.
        Assert.Equal(["ParvioID", "cookie", "ParvReset", "ParvTimer", "reviewDate"], services["save"]!.AsObject().Select(p => p.Key).ToArray());
        Assert.Equal("t", services["save"]!["cookie"]!.GetValue<string>());
        Assert.Equal("112", services["save"]!["reviewDate"]!.GetValue<string>());
        foreach (var flag in new[] { "isAds", "consentDialog", "reviewMenu", "noInternetMenu", "appResumeMenu" })
        {
            Assert.False(services[flag]!.GetValue<bool>(), flag);
        }

        Assert.Equal("", services["menu"]!.GetValue<string>());
    }

    private static DateTimeOffset FakeClockDay(int day) => Fakes.FakeClock.Day(day);
}
