using System.Globalization;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services;

/// <summary>
/// Vibration patterns for game code, only when the player has switched haptics on. On Android they
/// go through the engine's Java bridge to the vibrator service (effects from API level 26, the older
/// calls below); elsewhere nothing vibrates.
/// </summary>
public static class ManagerHaptics
{
    public const string EnginePlayerClass = "com.marbletubes.engine.GamePlayer";
    public const string VibrationEffectClass = "android.os.VibrationEffect";
    public const string ContextClass = "android.content.Context";

    /// <summary>The length of the platform's plain vibration, which the engine has no call of its own for.</summary>
    public const long DefaultVibrationMs = 400;

    private static readonly long[] NopePattern = [0, 50, 50, 50];
    private static readonly PerEngine<Handles> S = new(() => new Handles());

    public static string? enginePlayer => S.Value.EnginePlayer;
    public static object? currentActivity => S.Value.CurrentActivity;
    public static object? vibrator => S.Value.Vibrator;
    public static object? context => S.Value.Context;
    public static string? vibrationEffect => S.Value.VibrationEffect;

    /// <summary>0 off Android. On Android, the two characters after the first "API-" in the system's description, as a number; 0 when they are not one.</summary>
    public static int AndroidVersion
    {
        get
        {
            if (!PlatformServices.IsMobile)
            {
                return 0;
            }

            var text = PlatformServices.OperatingSystemDescription();
            var at = text.IndexOf("API-", StringComparison.Ordinal);
            if (at < 0 || at + 6 > text.Length)
            {
                return 0;
            }

            return int.TryParse(text.AsSpan(at + 4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;
        }
    }

    public static void Init()
    {
        if (!PlatformServices.IsMobile || PlatformServices.Android is not { } bridge)
        {
            return;
        }

        var h = S.Value;
        h.EnginePlayer = EnginePlayerClass;
        h.CurrentActivity = bridge.GetStatic(EnginePlayerClass, "currentActivity");
        h.Vibrator = h.CurrentActivity is null ? null : bridge.Call(h.CurrentActivity, "getSystemService", "vibrator");
        h.Context = h.CurrentActivity is null ? null : bridge.Call(h.CurrentActivity, "getApplicationContext");
        if (AndroidVersion < 26)
        {
            return;
        }

        h.VibrationEffect = VibrationEffectClass;
    }

    public static void VibratePop()
    {
        if (IsOn())
        {
            VibrateAndroid(50);
        }
    }

    public static void VibratePeek()
    {
        if (IsOn())
        {
            VibrateAndroid(100);
        }
    }

    public static void VibrateNope()
    {
        if (IsOn())
        {
            VibrateAndroid(NopePattern, -1);
        }
    }

    public static void Vibrate()
    {
        if (IsOn())
        {
            VibrateAndroid(DefaultVibrationMs);
        }
    }

    public static void VibrateAndroid(long milliseconds)
    {
        if (!PlatformServices.IsMobile || PlatformServices.Android is not { } bridge || vibrator is not { } v)
        {
            return;
        }

        if (AndroidVersion > 25)
        {
            var effect = bridge.CallStatic(vibrationEffect ?? VibrationEffectClass, "createOneShot", milliseconds, -1);
            bridge.Call(v, "vibrate", effect);
        }
        else
        {
            bridge.Call(v, "vibrate", milliseconds);
        }
    }

    public static void VibrateAndroid(long[] pattern, int repeat)
    {
        if (!PlatformServices.IsMobile || PlatformServices.Android is not { } bridge || vibrator is not { } v)
        {
            return;
        }

        if (AndroidVersion > 25)
        {
            var effect = bridge.CallStatic(vibrationEffect ?? VibrationEffectClass, "createWaveform", pattern, repeat);
            bridge.Call(v, "vibrate", effect);
        }
        else
        {
            bridge.Call(v, "vibrate", pattern, repeat);
        }
    }

    public static bool HasVibrator()
    {
        if (!PlatformServices.IsMobile || PlatformServices.Android is not { } bridge || context is not { } ctx)
        {
            return false;
        }

        var name = bridge.GetStatic(ContextClass, "VIBRATOR_SERVICE");
        var service = bridge.Call(ctx, "getSystemService", name);
        return service is not null && bridge.Call(service, "hasVibrator") is true;
    }

    /// <summary>Read on every call, so the options menu's switch counts from the next vibration on.</summary>
    private static bool IsOn() => GamePrefs.Haptics.Get() && PlatformServices.IsMobile;

    private sealed class Handles
    {
        public string? EnginePlayer;
        public object? CurrentActivity;
        public object? Vibrator;
        public object? Context;
        public string? VibrationEffect;
    }
}
