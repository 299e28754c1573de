/*
 * Checks which Android calls the haptics code makes at which API level, and that it makes none on
 * the desktop or while the setting is off. `Android` starts a bed and puts a recording bridge and
 * a system description in place. `ManagerHaptics.Init` then looks up the activity and the
 * vibrator, and the vibrate methods add their lines to `bridge.Calls`.
 */
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Tests.Services.Fakes;

namespace MarbleTubes.Game.Tests.Services;

public sealed class HapticsTests
{
    /// <summary>
    /// The overrides have to be in place before `ManagerHaptics.Init`, which makes its lookups
    /// through the bridge. With `hapticsOn` false the setting is left unwritten, not stored as off.
    /// The caller disposes the bed.
    /// </summary>
    private static (ServiceBed Bed, FakeAndroidBridge Bridge) Android(int apiLevel, bool hapticsOn = true)
    {
        var bed = new ServiceBed(firstScene: "Empty");
        var bridge = new FakeAndroidBridge();
        PlatformServices.AndroidOverride = (true, bridge);
        PlatformServices.OperatingSystemDescription = () => $"Android OS 8.0.0 / API-{apiLevel} (OPR6.170623.013/4283548)";
        if (hapticsOn)
        {
            ManagerSave.SetBool("haptics", true, true);
        }

        return (bed, bridge);
    }

    /// <summary>
    /// Both cases open with the three lookups and then follow the pop, peek and nope order of the
    /// test. At 25 the durations go straight to `vibrate`, one line each; at 26 each vibration
    /// takes two lines, one creating the effect and one playing it.
    /// </summary>
    public static TheoryData<int, string[]> Sequences => new()
    {
        {
            25,
            [
                "get com.marbletubes.engine.GamePlayer.currentActivity",
                "activity.getSystemService(vibrator)",
                "activity.getApplicationContext()",
                "vibrator.vibrate(50)",
                "vibrator.vibrate(100)",
                "vibrator.vibrate([0 50 50 50],-1)",
            ]
        },
        {
            26,
            [
                "get com.marbletubes.engine.GamePlayer.currentActivity",
                "activity.getSystemService(vibrator)",
                "activity.getApplicationContext()",
                "static android.os.VibrationEffect.createOneShot(50,-1)",
                "vibrator.vibrate(effect:createOneShot(50,-1))",
                "static android.os.VibrationEffect.createOneShot(100,-1)",
                "vibrator.vibrate(effect:createOneShot(100,-1))",
                "static android.os.VibrationEffect.createWaveform([0 50 50 50],-1)",
                "vibrator.vibrate(effect:createWaveform([0 50 50 50],-1))",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_patterns_use_vibration_effects_from_api_26_and_the_older_calls_below(int api, string[] calls)
    {
        var (bed, bridge) = Android(api);
        using var _ = bed;
        ManagerHaptics.Init();
        Assert.Equal(api >= 26 ? ManagerHaptics.VibrationEffectClass : null, ManagerHaptics.vibrationEffect);
        ManagerHaptics.VibratePop();
        ManagerHaptics.VibratePeek();
        ManagerHaptics.VibrateNope();
        Assert.Equal(calls, bridge.Calls);
    }

    [Fact]
    public void With_haptics_never_switched_on_nothing_vibrates_and_the_switch_is_created_off()
    {
        var (bed, bridge) = Android(30, hapticsOn: false);
        using var _ = bed;
        ManagerHaptics.Init();
        // `Init` has already logged its lookups, so only calls beyond this count would be
        // vibrations.
        var afterInit = bridge.Calls.Count;
        ManagerHaptics.VibratePop();
        ManagerHaptics.Vibrate();
        Assert.Equal(afterInit, bridge.Calls.Count);
        // The test has not written this setting, so the haptics code itself has stored it as off
        // by now.
        Assert.Equal("f", ManagerSave.GetVar("haptics")!.varValue);

        ManagerSave.SetBool("haptics", true, true); // read on every call
        ManagerHaptics.VibratePeek();
        // Two more lines for one vibration, since API 30 creates an effect and then plays it. No
        // second `Init` was needed.
        Assert.Equal(afterInit + 2, bridge.Calls.Count);
        Assert.True(ManagerHaptics.HasVibrator());
    }

    [Fact]
    public void On_the_desktop_nothing_reaches_a_bridge_and_there_is_no_vibrator()
    {
        using var bed = new ServiceBed(firstScene: "Empty");
        // Switched on, so that it is the platform and not the setting that keeps the calls below
        // from vibrating.
        ManagerSave.SetBool("haptics", true, true);
        ManagerHaptics.Init();
        ManagerHaptics.VibratePop();
        ManagerHaptics.VibrateNope();
        Assert.Equal(0, ManagerHaptics.AndroidVersion);
        Assert.False(ManagerHaptics.HasVibrator());
        Assert.Null(ManagerHaptics.vibrator);
    }

    /// <summary>
    /// "API-101" gives 10 because reading stops after two characters. One character after the
    /// marker, a character that is no digit, or no marker at all gives 0.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TP1A.220624.014)", 33)]
    [InlineData("Android OS 15 / API-101 (future)", 10)] // only two characters are read
    [InlineData("Android OS / API-7", 0)]
    [InlineData("Android OS / API-x9", 0)]
    [InlineData("Linux 6.1", 0)]
    public void The_api_level_is_the_two_characters_after_the_first_marker(string description, int level)
    {
        var (bed, _) = Android(0, hapticsOn: false);
        using var _ = bed;
        // Replaces the description that `Android` installed; the version is then read from it
        // without an `Init`.
        PlatformServices.OperatingSystemDescription = () => description;
        Assert.Equal(level, ManagerHaptics.AndroidVersion);
    }
}
