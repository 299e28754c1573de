/*
 * Exercises the small helpers behind the screens: scaling a background to cover the view, turning
 * a safe area into anchors, the sound button with its saved flag, reading booleans from
 * preferences, and naming screenshots. The pure calculations are called directly with numbers. The
 * others run in a TestEngine that each test builds and disposes, so stored preferences start out
 * empty. For the screenshot key, two nested helpers stand in for the outside world: one gives a
 * constant time and zone, the other queues a key press before a chosen frame.
 */
using System.Numerics;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Toolkit;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

public sealed class ScreenUtilityTests
{
    [Theory]
    [InlineData(1080, 1920, 1.0f)] // the height fits, the width overflows
    [InlineData(1920, 1080, 1.778f)] // the width fits
    public void The_background_covers_the_view_keeping_its_aspect(int w, int h, float scale)
    {
        // The expected values follow from a view 10 units high, twice the 5 passed in. At 1080 by
        // 1920 it is 5.625 wide, so the 10 by 10 picture needs the larger of 0.5625 and 1. At 1920
        // by 1080 it is 17.78 wide, which asks for 1.778 after rounding to three decimals.
        Assert.Equal(scale, FillScreen.Scale(5, w, h, new Vector2(10, 10)), 3);
    }

    [Fact]
    public void A_safe_area_of_the_whole_screen_anchors_to_the_corners()
    {
        var (min, max) = SafeArea.Anchors(new Rect(0, 0, 1080, 1920), 1080, 1920);
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(Vector2.One, max);

        // A notch of 100 px at the top of a phone (measured from the bottom): the top anchor drops.
        var (nMin, nMax) = SafeArea.Anchors(new Rect(0, 0, 1080, 1820), 1080, 1920);
        // The 100 px left out of the rectangle, 1920 less 1820, come back as the lower anchor,
        // about 0.052, while the upper one stays at 1.
        Assert.Equal(100f / 1920, nMin.Y, 4);
        Assert.Equal(1f, nMax.Y);
    }

    [Fact]
    public void The_sound_button_flips_the_flag_and_writes_only_real_changes()
    {
        using var t = new TestEngine();
        var heard = new List<bool>();
        // A named function rather than a lambda written in place, so that the finally block can
        // remove the very handler that was added.
        void Listen(bool v) => heard.Add(v);
        GameSession.Of(t.Engine).Sound.Changed += Listen;
        try
        {
            Assert.True(AudioManager.IsSoundEnable); // fresh install: sound on
            var obj = t.Engine.CreateObject("SoundButton");
            var button = obj.AddComponent<UiButton>();
            var sound = obj.AddComponent<SoundButton>();
            Assert.Equal(0, sound.ShownIndex);

            // The flag already reads true by default, so this assignment must neither store the
            // key nor raise the event.
            AudioManager.IsSoundEnable = true;
            Assert.False(t.Engine.Prefs.HasKey("IsSoundEnable"));
            Assert.Empty(heard);

            button.Click();
            Assert.Equal(1, sound.ShownIndex);
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, t.Engine.Prefs.GetInt("IsSoundEnable", -1));
            button.Click();
            Assert.Equal(0, sound.ShownIndex);
            Assert.Equal([false, true], heard);
        }
        finally
        {
            GameSession.Of(t.Engine).Sound.Changed -= Listen;
        }
    }

    [Fact]
    public void Preference_booleans_read_true_only_for_one()
    {
        using var t = new TestEngine();
        // Any stored number other than 1 counts as false, even when the caller's default is true.
        // The default matters only while the key is absent.
        t.Engine.Prefs.SetInt("flag", 2);
        Assert.False(PrefManager.GetBool(t.Engine.Prefs, "flag", true));
        Assert.True(PrefManager.GetBool(t.Engine.Prefs, "absent", true));
        Assert.False(PrefManager.GetBool(t.Engine.Prefs, "absent", false));
    }

    [Fact]
    public void Screenshots_are_named_by_local_date_and_time_with_the_hour_unpadded()
    {
        // Hour 9 gives one digit while minutes and seconds keep two, hence 90507 and not 090507.
        Assert.Equal("Screenshot_20250131_90507.png", ScreenShotManager.FileName(new DateTime(2025, 1, 31, 9, 5, 7)));
        Assert.Equal("Screenshot_20251231_235959.png", ScreenShotManager.FileName(new DateTime(2025, 12, 31, 23, 59, 59)));
    }

    [Fact]
    public void The_screenshot_key_names_the_file_by_the_engine_wall_clock_in_local_time()
    {
        using var dir = new TempFolder();
        // 08:05:07 UTC is 09:05:07 in a zone one hour ahead, which the name must show.
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 31, 8, 5, 7, TimeSpan.Zero), TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1"));
        using var t = new TestEngine(dir.Path, e => e.CreateObject("Shots").AddComponent<ScreenShotManager>(), wallClock: clock);
        // The press is queued for frame 3, and running five frames takes the engine past it.
        t.Engine.Automation = new PressAt(3, Key.C);
        t.Frames(5);
        Assert.Equal(Path.Combine(dir.Path, "Screenshot_20250131_90507.png"), ScreenShotManager.LastPath);
    }

    /// <summary>
    /// TimeProvider works out local time from these two members, so overriding both makes it
    /// independent of the machine's clock and zone.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => zone;
    }

    private sealed class PressAt(int frame, Key key) : IFrameAutomation
    {
        public void BeforeFrame(GameEngine engine, int frameNumber, InputQueue input)
        {
            if (frameNumber == frame)
            {
                input.Enqueue(InputEvent.KeyPress(key));
            }
        }

        public void EndOfFrame(GameEngine engine, int frameNumber)
        {
        }
    }
}
