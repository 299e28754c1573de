/*
 * Tests how play time is counted in minutes and what the count sets off: the switch to restricted
 * ads and the offer of the partner app at twenty minutes, and a new window after twelve hours. It
 * also covers the balance pop-up and the Android route to the partner app and advertising id.
 * Tests boot a headless game, set the static counters in ManagerParvio and ManagerSave directly,
 * then run frames at 60 to the second. Those values must be set after the boot, which sets up the
 * window itself.
 */
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Tests.Services.Partner;

/// <summary>The partner minute counter, its twelve-hour window, the waterfall switch and the two pop-ups, after a real boot.</summary>
public sealed class PartnerTimerTests
{
    /// <summary>
    /// Frame 160 lies past the end of the boot. The partner id is stored only then, so the boot
    /// itself runs as for a player without one.
    /// </summary>
    private static ServiceBed Booted(string? partnerId = null)
    {
        var bed = new ServiceBed();
        bed.RunTo(160);
        if (partnerId is not null)
        {
            ManagerSave.SetString("ParvioID", partnerId, true);
        }

        return bed;
    }

    /// <summary>
    /// Reads the bed's clock, not the system's, so window times can be compared exactly.
    /// </summary>
    private static int Now(ServiceBed bed) => (int)bed.Clock.Now.ToUnixTimeSeconds();

    /// <summary>Runs the one frame that completes a minute of play.</summary>
    private static void Tick(ServiceBed bed)
    {
        // One frame adds 1/60 s: 59.99 + 0.0167 = 60.0067, just over the minute.
        ManagerParvio.currentTimer = 59.99f;
        bed.Frames(1);
    }

    [Fact]
    public void The_first_start_opens_the_window_now_at_zero_minutes_on_the_unrestricted_waterfall()
    {
        using var bed = Booted();
        Assert.True(ManagerParvio.isInit);
        // The pair holds the window's start in Unix seconds and the minutes counted in it.
        Assert.Equal((Now(bed), 0), (ManagerSave.Parvio20Reset, ManagerSave.Parvio20Timer));
        Assert.Contains("WATERFALL : RESTRICTED = FALSE", bed.Lines.Select(l => l.Message));
        Assert.False(ManagerAds.isLimit);
        Assert.False(ManagerParvio.HasRecievedID);
    }

    [Fact]
    public void A_minute_is_sixty_seconds_of_game_time_the_excess_is_dropped_and_a_stopped_clock_counts_nothing()
    {
        using var bed = Booted();
        ManagerParvio.currentTimer = 59.97f;
        bed.Frames(1);
        Assert.Equal(0, ManagerSave.Parvio20Timer);
        Assert.Equal(59.9867f, ManagerParvio.currentTimer, 3);

        bed.Frames(1); // 59.9867 → 60.0033: one tick, and the counter starts again from 0
        Assert.Equal(1, ManagerSave.Parvio20Timer);
        Assert.Equal(0f, ManagerParvio.currentTimer);
        // The new count is already in the stored save string at the tick, so a minute once counted
        // does not wait for a later save.
        Assert.Contains("ParvTimer::1", bed.Engine.Prefs.GetString(ManagerSave.SaveKey, ""), StringComparison.Ordinal);

        // At time scale 0 a frame adds no game time, so even a counter one frame short of the
        // minute stays there.
        bed.Engine.Time.TimeScale = 0;
        ManagerParvio.currentTimer = 59.99f;
        bed.Frames(30);
        Assert.Equal(1, ManagerSave.Parvio20Timer);
    }

    [Fact]
    public void Minutes_count_only_while_the_game_has_focus()
    {
        using var bed = Booted();
        var focus = new FocusSwitch();
        bed.Engine.Automation = focus;
        // Starting from 19 lets a single minute show the difference: it stays 19 in the background
        // and becomes 20 in front.
        ManagerSave.Parvio20Timer = 19;
        ManagerParvio.currentTimer = 0;

        focus.Next = false;
        bed.Frames(65 * 60); // 65 s in the background
        Assert.Equal(19, ManagerSave.Parvio20Timer);
        Assert.Equal(0f, ManagerParvio.currentTimer);

        focus.Next = true;
        // A minute is 3600 frames; the two extra leave room for the rounding of a float sum that
        // may end just short of 60.
        bed.Frames(60 * 60 + 2); // a minute back in front
        Assert.Equal(20, ManagerSave.Parvio20Timer);
    }

    /// <summary>Delivers a focus change through the input, as the window does.</summary>
    private sealed class FocusSwitch : IFrameAutomation
    {
        public bool? Next { get; set; }

        public void BeforeFrame(GameEngine engine, int frame, InputQueue input)
        {
            // Cleared after delivery, so each value set by the test sends one focus event and null
            // means no change.
            if (Next is { } focused)
            {
                input.Enqueue(InputEvent.FocusChanged(focused));
                Next = null;
            }
        }

        public void EndOfFrame(GameEngine engine, int frame)
        {
        }
    }

    /// <summary>
    /// The limit is 12 × 3600 = 43,200 seconds, and the comparison is strict. 21 is the full count;
    /// the minute that opens a new window is not counted in it, so the count becomes 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(43200, 21, false)] // exactly twelve hours: not yet
    [InlineData(43201, 0, true)]
    [InlineData(10, 21, false)] // a full counter never grows
    public void A_full_counter_starts_a_new_window_only_once_more_than_twelve_hours_have_passed(int elapsed, int timer, bool reset)
    {
        using var bed = Booted();
        ManagerSave.Parvio20Timer = 21;
        ManagerSave.Parvio20Reset = Now(bed) - elapsed;
        Tick(bed);
        Assert.Equal(timer, ManagerSave.Parvio20Timer);
        // Without a reset the start of the window must stay as it was; moving it at each tick
        // would put the twelve hours off for ever.
        Assert.Equal(reset ? Now(bed) : Now(bed) - elapsed, ManagerSave.Parvio20Reset);
        Assert.False(ManagerAds.isLimit); // a reset during the run does not switch back, nor does 21 switch again
    }

    [Theory]
    [InlineData("p-7", true)]
    [InlineData(null, false)]
    public void The_twentieth_minute_restricts_the_ads_for_everyone_and_offers_the_partner_app_to_partner_users(string? partnerId, bool offered)
    {
        using var bed = Booted(partnerId);
        ManagerSave.Parvio20Timer = 19;
        Tick(bed);
        Assert.Equal(20, ManagerSave.Parvio20Timer);
        Assert.True(ManagerAds.isLimit);
        // The boot has already logged a line with FALSE, so the last such line is the one that
        // tells the present state.
        Assert.Equal("WATERFALL : RESTRICTED = TRUE", bed.Lines.Last(l => l.Message.StartsWith("WATERFALL :", StringComparison.Ordinal)).Message);
        Assert.Equal(offered ? ["popup_20_show"] : [], bed.Analytics.Events);
        Assert.Equal(offered, ManagerParvio.instance!.popUp20Minutes!.ActiveSelf);

        // The restriction and the offer are tied to reaching exactly 20, so the step to 21 must
        // add no second event.
        Tick(bed); // 21: neither again
        Assert.Equal(offered ? 1 : 0, bed.Analytics.Events.Count);
    }

    /// <summary>
    /// The first bed saves the id and 20 minutes into a shared folder and is disposed before the
    /// second one boots from it. The restriction is thus restored from the saved count, while the
    /// pop-up stays away because no minute reached 20 in this run.
    /// </summary>
    [Fact]
    public void A_start_with_twenty_minutes_counted_is_restricted_at_once_without_the_pop_up()
    {
        using var dir = new MarbleTubes.TestSupport.TempFolder();
        using (var first = new ServiceBed(dir.Path))
        {
            first.RunTo(160);
            ManagerSave.SetString("ParvioID", "p-7", false);
            ManagerSave.Parvio20Timer = 20;
        }

        using var bed = new ServiceBed(dir.Path);
        bed.RunTo(160);
        Assert.True(ManagerAds.isLimit);
        Assert.Empty(bed.Analytics.Events);
        Assert.False(ManagerParvio.instance!.popUp20Minutes!.ActiveSelf);
    }

    [Fact]
    public void The_twenty_minute_pop_up_plays_once_while_shown_and_the_balance_pop_up_replays_each_time()
    {
        using var bed = Booted("p-7");
        var parvio = ManagerParvio.instance!;
        // The card's horizontal scale shows how far the opening animation is: 1 at its end,
        // smaller near its start.
        static float Scale(GameObject popUp) => popUp.GetComponent<MenuAnimation>()!.card!.LocalScale.X;

        parvio.SpawnPopUp20Minutes();
        bed.Frames(30);
        // A call while the pop-up is up still logs its event, hence two, but leaves the finished
        // animation alone.
        parvio.SpawnPopUp20Minutes();
        Assert.Equal(["popup_20_show", "popup_20_show"], bed.Analytics.Events);
        Assert.Equal(1f, Scale(parvio.popUp20Minutes!)); // not replayed

        ManagerParvio.CallBalancePopUp();
        bed.Frames(30);
        Assert.Equal(1f, Scale(parvio.popUpBalance!));
        ManagerParvio.CallBalancePopUp();
        // No frame has run since the call, so the smaller scale comes from the restart itself.
        Assert.True(Scale(parvio.popUpBalance!) < 0.95f); // replayed from its start
    }

    [Fact]
    public void The_balance_pop_ups_new_badge_goes_three_seconds_of_game_time_after_it_first_shows()
    {
        using var bed = Booted();
        ManagerParvio.CallBalancePopUp();
        bool Badge() => ManagerParvio.instance!.popUpBalance!.GetComponentInChildren<UIElement_PopUpBalance>() is not null;
        // Three seconds are 180 frames: the badge is checked at 175, still there, and at 185,
        // gone.
        bed.Frames(175);
        Assert.True(Badge());
        bed.Frames(10);
        Assert.False(Badge());
        bed.Tap("PartnerBalanceCloseButton");
        ManagerParvio.CallBalancePopUp();
        Assert.True(ManagerParvio.instance!.popUpBalance!.ActiveSelf); // shown again, without the badge
        Assert.False(Badge());
    }

    [Fact]
    public void Download_logs_the_click_and_on_the_desktop_opens_the_partners_store_page_leaving_the_pop_up_up()
    {
        using var bed = Booted("p-7");
        ManagerParvio.instance!.SpawnPopUp20Minutes();
        bed.Frames(1);
        bed.Tap("Parvio20DownloadButton");
        Assert.Equal(["popup_20_show", "popup_20_clicked"], bed.Analytics.Events);
        // The store page is opened through the platform layer, which records the address here, so
        // no browser starts.
        Assert.Equal([Settings.PartnerStoreUrl], bed.Engine.Platform.OpenedUrls);
        Assert.True(ManagerParvio.instance!.popUp20Minutes!.ActiveSelf);
        bed.Tap("Parvio20LaterButton");
        Assert.False(ManagerParvio.instance!.popUp20Minutes!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "launched", 0)]
    [InlineData(false, null, 1)]
    public void On_android_the_partner_app_is_launched_when_installed_and_its_store_page_opens_otherwise(bool installed, string? started, int opened)
    {
        using var bed = Booted("p-7");
        var bridge = new PartnerBridge(installed);
        // The override sends the game down its Android path on a desktop, with this bridge
        // answering for the Java classes.
        PlatformServices.AndroidOverride = (true, bridge);
        ManagerParvio.instance!.TryOpenParvio();
        Assert.Equal(started, bridge.Started);
        Assert.Equal(opened, bed.Engine.Platform.OpenedUrls.Count);
        // The launch intent is asked for in both cases; a null answer means the app is not
        // installed and leads to the store page.
        Assert.Contains("getLaunchIntentForPackage(com.parvio.rewards)", bridge.Calls);
    }

    /// <summary>
    /// In the second row the bridge throws, as on a device without the services, and the caller
    /// must turn that into an empty id.
    /// </summary>
    [Theory]
    [InlineData(true, "gaid-1234")]
    [InlineData(false, "")]
    public void On_android_the_advertising_id_comes_from_the_platforms_client_and_a_failure_gives_none(bool services, string id)
    {
        using var bed = Booted();
        PlatformServices.AndroidOverride = (true, new PartnerBridge(installed: false, services));
        Assert.Equal(id, ManagerParvio.GetAndroidAdvertiserId());
    }

    /// <summary>The Java classes the partner integration reaches on Android; objects are named texts.</summary>
    private sealed class PartnerBridge(bool installed, bool services = true) : IAndroidBridge
    {
        public List<string> Calls { get; } = [];
        public string? Started { get; private set; }

        public object? GetStatic(string className, string field) => field == "currentActivity" ? "activity" : null;

        public object? CallStatic(string className, string method, params object?[] args) =>
            services && className == ManagerParvio.AdvertisingIdClientClass && method == "getAdvertisingIdInfo" ? "info" : throw new InvalidOperationException("no play services");

        public object? Call(object instance, string method, params object?[] args)
        {
            Calls.Add($"{method}({string.Join(",", args)})");
            // Matches on the object's text and the method, so a call on the wrong object falls
            // through to null. For example "activity" gives "packages", which gives "intent", and
            // startActivity then sets Started to "launched".
            return (instance, method) switch
            {
                ("info", "getId") => "gaid-1234",
                ("activity", "getPackageManager") => "packages",
                ("packages", "getLaunchIntentForPackage") => installed ? "intent" : null,
                ("activity", "startActivity") => Started = "launched",
                _ => null,
            };
        }

        public object? New(string className, params object?[] args) => null;
    }
}
