/*
 * Pins down the timing and event order of DesktopAdNetwork without the game around it. Rig joins a
 * network to a bare engine and writes its events down with the frame they came in, so a test runs
 * an exact number of frames and compares the list. At 60 frames a second, starting takes 30 frames
 * and a load 60 with the rig's defaults. Loads count only after Start, and an ad has to be loaded
 * before it can be shown.
 */
using System.Numerics;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>The desktop's demo ad network on a bare headless engine: timing, failures, overlays, banner.</summary>
public sealed class DemoAdNetworkTests
{
    /// <summary>A network on a bare engine with every event written down as "frame name unit".</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The defaults make the tests exact: no load fails, a load takes 60 frames and a video
        /// 180. The seed matters only where the fail rate lies between 0 and 1.
        /// </summary>
        public Rig(float failRate = 0, int seed = 1, float loadSeconds = 1, float videoSeconds = 3)
        {
            Network = new DesktopAdNetwork(T.Engine, loadSeconds, failRate, videoSeconds, seed);
            void Log(string e) => Events.Add($"{T.Engine.Time.FrameCount} {e}");
            Network.SdkInitialized += _ => Log("initialised");
            Network.BannerLoaded += (u, _) => Log("banner loaded " + u);
            Network.BannerLoadFailed += (u, _) => Log("banner failed " + u);
            Network.BannerClicked += (u, _) => Log("banner clicked " + u);
            Network.InterstitialLoaded += (u, _) => Log("loaded " + u);
            Network.InterstitialLoadFailed += (u, _) => Log("failed " + u);
            Network.InterstitialDisplayed += (u, _) => Log("displayed " + u);
            Network.InterstitialDisplayFailed += (u, _, _) => Log("display failed " + u);
            Network.InterstitialHidden += (u, _) => Log("hidden " + u);
            Network.RewardedLoaded += (u, _) => Log("loaded " + u);
            Network.RewardedLoadFailed += (u, _) => Log("failed " + u);
            Network.RewardedDisplayed += (u, _) => Log("displayed " + u);
            Network.RewardedRevenuePaid += (u, _) => Log("revenue " + u);
            Network.RewardedDisplayFailed += (u, _, _) => Log("display failed " + u);
            Network.RewardedHidden += (u, _) => Log("hidden " + u);
            Network.RewardedReceivedReward += (u, _, _) => Log("reward " + u);
        }

        /// <summary>
        /// This initialiser and the one for Events run before the constructor body, which already
        /// uses both.
        /// </summary>
        public TestEngine T { get; } = new();
        public DesktopAdNetwork Network { get; }
        public List<string> Events { get; } = [];
        public int Frame => T.Engine.Time.FrameCount;

        /// <summary>
        /// Runs just the 30 frames the service needs to start, so loads asked for afterwards are
        /// accepted and are due at frame 90.
        /// </summary>
        public void Start()
        {
            Network.InitializeSdk(["i", "r"]);
            T.Frames(30);
        }

        /// <summary>
        /// Sends the tap through the engine's own script input, timed for the next frame, then runs
        /// that frame and removes the script. A call therefore costs one frame, which callers have
        /// to count.
        /// </summary>
        public void Tap(Vector2 point)
        {
            T.Engine.Automation = new ScriptRunner([new ScriptCommand(Frame + 1, ScriptAction.Tap, 1) { Point = point }], _ => "", Path.GetTempPath());
            T.Frames(1);
            T.Engine.Automation = null;
        }

        /// <summary>
        /// Collects the buttons afresh on each call and gives null when none has that name, so it
        /// also serves to check that an overlay is gone.
        /// </summary>
        public UiButton? Button(string name)
        {
            var buttons = new List<UiButton>();
            T.Engine.Ui.CollectButtons(buttons);
            return buttons.FirstOrDefault(b => b.Name == name);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_service_starts_half_a_second_after_it_is_asked_and_drops_loads_asked_before()
    {
        using var rig = new Rig();
        rig.Network.LoadInterstitial("i");
        rig.Network.InitializeSdk(["i"]);
        Assert.Empty(rig.Events); // never inside the call
        // Half a second is 30 frames, so the one event carries frame 30 and the remaining ten
        // frames add nothing.
        rig.T.Frames(40);
        Assert.Equal(["30 initialised"], rig.Events);
        Assert.False(rig.Network.IsInterstitialReady("i"));
    }

    [Fact]
    public void Loads_answer_after_the_set_time_and_a_seed_replays_the_same_failures()
    {
        // Builds a new rig for each run, so a sequence depends on the seed alone and not on draws
        // made by an earlier run.
        List<string> Outcomes(int seed)
        {
            using var rig = new Rig(failRate: 0.5f, seed: seed);
            rig.Start();
            for (var i = 0; i < 12; i++)
            {
                rig.Network.LoadInterstitial("i" + i);
            }

            rig.T.Frames(59);
            // Skips the initialised event. After 59 frames no load may have answered; the next
            // frame is 30 + 60 = 90, the number each outcome starts with.
            Assert.Empty(rig.Events.Skip(1));
            rig.T.Frames(1);
            return rig.Events.Skip(1).ToList();
        }

        var first = Outcomes(7);
        Assert.Equal(12, first.Count);
        Assert.All(first, e => Assert.StartsWith("90 ", e, StringComparison.Ordinal));
        // About six of twelve loads should fail at a rate of 0.5. The wide range only rules out a
        // rate that is ignored or applied to nearly every load.
        Assert.InRange(first.Count(e => e.Contains("failed", StringComparison.Ordinal)), 2, 10);
        Assert.Equal(first, Outcomes(7));
        Assert.NotEqual(first, Outcomes(8));
    }

    [Theory]
    [InlineData(0f, "r", "loaded r")]
    [InlineData(1f, "r", "failed r")]
    [InlineData(0f, "", "failed ")] // an empty unit id never fills
    public void The_fail_rate_and_the_unit_decide_the_answer(float rate, string unit, string answer)
    {
        using var rig = new Rig(failRate: rate);
        rig.Start();
        rig.Network.LoadRewardedAd(unit);
        rig.T.Frames(60);
        // Cuts off the frame number, so "90 loaded r" becomes "loaded r". With an empty unit the
        // text ends in the space after "failed", as the row has it.
        Assert.Equal(answer, rig.Events[^1][(rig.Events[^1].IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        Assert.Equal(answer.StartsWith("loaded", StringComparison.Ordinal), rig.Network.IsRewardedAdReady(unit));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, 1.0, false, "displayed i|hidden i")] // refused at one second, closed at the end
    [InlineData(AdFormat.Rewarded, 1.0, true, "displayed r|revenue r|hidden r")] // closed early: no reward
    [InlineData(AdFormat.Rewarded, 3.5, true, "displayed r|revenue r|reward r|hidden r")]
    public void A_full_screen_ad_counts_down_in_real_time_and_rewards_only_when_watched_to_the_end(AdFormat format, double closeAt, bool closesThen, string events)
    {
        using var rig = new Rig();
        rig.Start();
        var unit = format == AdFormat.Interstitial ? "i" : "r";
        if (format == AdFormat.Interstitial)
        {
            rig.Network.LoadInterstitial(unit);
        }
        else
        {
            rig.Network.LoadRewardedAd(unit);
        }

        rig.T.Frames(60);
        // Drops the start and load events, so the list compared at the end begins with the show.
        rig.Events.Clear();
        if (format == AdFormat.Interstitial)
        {
            rig.Network.ShowInterstitial(unit);
        }
        else
        {
            rig.Network.ShowRewardedAd(unit);
        }

        Assert.False(rig.Network.IsInterstitialReady(unit) || rig.Network.IsRewardedAdReady(unit)); // a shown ad is used up
        rig.T.Engine.Time.TimeScale = 0; // a paused game does not stop the video
        // One frame short, because Tap runs a frame of its own: for 1.0 that is 59 + 1 = 60
        // frames, for 3.5 it is 210, past the 180 of the video.
        rig.T.Frames((int)(closeAt * 60) - 1);
        var close = rig.Button(AdOverlay.CloseButtonName)!;
        Assert.Equal(unit, rig.Network.ShowingAdUnitId);
        Assert.Equal(closesThen, close.Interactable);
        // The tap is sent even when the button is not interactable, to prove that an interstitial
        // ignores it before the countdown ends.
        rig.Tap(close.ScreenRect.Center);
        rig.T.Frames(1);
        Assert.Equal(closesThen, rig.Network.ShowingAdUnitId is null);
        if (!closesThen)
        {
            // Three more seconds take the interstitial past its end, and the same button now
            // closes it.
            rig.T.Frames(3 * 60);
            rig.Tap(close.ScreenRect.Center);
            rig.T.Frames(1);
            Assert.Null(rig.Network.ShowingAdUnitId);
        }

        // Revenue is reported even for the video closed early; only the reward depends on watching
        // to the end.
        Assert.Equal(events, string.Join("|", rig.Events.Select(e => e[(e.IndexOf(' ', StringComparison.Ordinal) + 1)..])));
        Assert.Null(rig.Button(AdOverlay.CloseButtonName));
    }

    [Fact]
    public void An_ad_covers_everything_a_second_one_or_one_not_loaded_fails_to_display()
    {
        using var rig = new Rig();
        var under = rig.T.Engine.CreateObject("Game");
        under.AddComponent(new UiCanvas { SortingOrder = 3000 });
        var clicks = 0;
        var button = rig.T.Engine.CreateObject("UnderButton", under.Transform).AddComponent(new UiButton { Size = new Vector2(200, 200) });
        button.AddListener(() => clicks++);
        rig.Start();
        // Nothing is loaded yet, so this show fails, and its event comes ahead of both loads in
        // the list below.
        rig.Network.ShowInterstitial("i");
        rig.Network.LoadInterstitial("i");
        rig.Network.LoadRewardedAd("r");
        rig.T.Frames(60);
        rig.Network.ShowInterstitial("i");
        // The interstitial holds the screen, so the rewarded ad fails although it is loaded.
        rig.Network.ShowRewardedAd("r");
        rig.T.Frames(1);
        Assert.Equal(["display failed i", "loaded i", "loaded r", "displayed i", "display failed r"], rig.Events.Skip(1).Select(e => e[(e.IndexOf(' ', StringComparison.Ordinal) + 1)..]));
        Assert.True(rig.Network.IsRewardedAdReady("r")); // a failed show keeps the ad

        // The button below sits on a canvas with sorting order 3000, so zero clicks means the ad
        // lies above even that and takes the tap.
        rig.Tap(button.ScreenRect.Center);
        Assert.Equal(0, clicks);
        Assert.IsType<UiImage>(rig.T.Engine.Ui.HitTest(new Vector2(5, 500)));
        Assert.Equal("AdBackground", rig.T.Engine.Ui.HitTest(new Vector2(5, 500))!.Name);
    }

    [Fact]
    public void A_banner_is_a_strip_along_the_bottom_shown_once_loaded_and_asked_for_and_the_safe_area_ends_above_it()
    {
        using var rig = new Rig();
        rig.Start();
        rig.Network.CreateBanner("b", BannerPosition.BottomCenter);
        // The strip is taken off the 540 by 960 screen as soon as the banner is created, before it
        // has loaded or been shown, so the layout need not jump later.
        Assert.Equal(new Rect(0, 0, 540, 960 - AdBannerStrip.Height), rig.T.Engine.Screen.SafeArea);
        rig.Network.ShowBanner("b");
        rig.T.Frames(30);
        Assert.Null(rig.Button(AdBannerStrip.ButtonName)); // still loading
        // 30 + 31 = 61 frames, just past the one-second load.
        rig.T.Frames(31);
        Assert.Equal(new Rect(0, 960 - AdBannerStrip.Height, 540, AdBannerStrip.Height), rig.Button(AdBannerStrip.ButtonName)!.ScreenRect);
        Assert.True(rig.Network.IsBannerShowing("b"));

        rig.Tap(new Vector2(270, 940));
        rig.T.Frames(1);
        Assert.Contains(rig.Events, e => e.EndsWith("banner clicked b", StringComparison.Ordinal));

        rig.Network.HideBanner("b");
        rig.T.Frames(1);
        Assert.Null(rig.Button(AdBannerStrip.ButtonName));
        rig.Network.DestroyBanner("b");
        // After DestroyBanner the unit is unknown, and using it again throws instead of being
        // ignored.
        Assert.Throws<InvalidOperationException>(() => rig.Network.HideBanner("b"));
        Assert.Throws<InvalidOperationException>(() => rig.Network.DestroyBanner("b"));
        rig.Network.CreateBanner("b2", BannerPosition.BottomCenter);
        // A second banner must not take the height off again, which would leave 960 minus two
        // strips.
        Assert.Equal(960 - AdBannerStrip.Height, rig.T.Engine.Screen.SafeArea.Height); // reserved once, for the run
    }

    /// <summary>
    /// The factor matches long side to long side: 1080 / 540 and 1920 / 960 are both 2, while for
    /// the wide window 1600 / 960 and 900 / 540 are both 5/3.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1600, 900, 5f / 3f)]
    public void A_resized_window_keeps_the_banner_strip_reserved_at_the_strip_s_new_height(int w, int h, float scale)
    {
        using var rig = new Rig();
        rig.Start();
        rig.Network.CreateBanner("b", BannerPosition.BottomCenter);
        rig.Network.ShowBanner("b");
        rig.T.Frames(61);

        // The resize hands the screen a whole safe area; the strip must be taken off it again.
        rig.T.Backend.Resize(w, h);
        // One frame lets the network notice the new size before the safe area and the strip are
        // measured.
        rig.T.Frames(1);
        var strip = AdBannerStrip.Height * scale;
        Assert.Equal(h - strip, rig.T.Engine.Screen.SafeArea.Height, 0.01f);
        var face = rig.Button(AdBannerStrip.ButtonName)!.ScreenRect;
        // The strip has to begin exactly where the safe area ends, with no gap or overlap, and
        // span the full width.
        Assert.Equal(h - strip, face.Y, 0.01f);
        Assert.Equal(strip, face.Height, 0.01f);
        Assert.Equal(w, face.Width, 0.01f);
    }
}
