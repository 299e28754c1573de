using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// The outside services of the running engine (see <see cref="PlatformServiceSet"/>), under the
/// class-level names the service layer uses; code holding an engine can use <see cref="Of"/>.
/// </summary>
public static class PlatformServices
{
    private static PlatformServiceSet Set => AmbientEngine.Find() is { } engine ? Of(engine) : AmbientEngine.Services.GetOrAdd(() => new PlatformServiceSet(null));

    public static IConsentService? Consent { get => Set.Consent; set => Set.Consent = value; }

    public static IAnalyticsService? Analytics { get => Set.Analytics; set => Set.Analytics = value; }

    public static IRemoteConfig? RemoteConfig { get => Set.RemoteConfig; set => Set.RemoteConfig = value; }

    /// <summary>Makes the review manager when the review component first runs.</summary>
    public static Func<IReviewManager>? ReviewManagerFactory { get => Set.ReviewManagerFactory; set => Set.ReviewManagerFactory = value; }

    public static INetworkReachability? Network { get => Set.Network; set => Set.Network = value; }

    /// <summary>The wall clock the day-of-year rules read (UTC).</summary>
    public static TimeProvider Clock { get => Set.Clock; set => Set.Clock = value; }

    /// <summary>The device's region as a two-letter code, or null when it is not known.</summary>
    public static Func<string?> Region { get => Set.Region; set => Set.Region = value; }

    /// <summary>The operating system's description text, where Android states its API level.</summary>
    public static Func<string> OperatingSystemDescription { get => Set.OperatingSystemDescription; set => Set.OperatingSystemDescription = value; }

    /// <summary>Stands in for the engine's platform in tests of the Android paths.</summary>
    public static (bool IsMobile, IAndroidBridge? Bridge)? AndroidOverride { get => Set.AndroidOverride; set => Set.AndroidOverride = value; }

    public static bool IsMobile => Set.IsMobile;

    public static IAndroidBridge? Android => Set.Android;

    /// <summary>The services of <paramref name="engine"/>.</summary>
    public static PlatformServiceSet Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // Read every frame by the timers: look first, so only the first read makes a closure.
        return engine.Services.Find<PlatformServiceSet>() ?? engine.Services.GetOrAdd(() => new PlatformServiceSet(engine));
    }

    /// <summary>Back to no services and the system's clock and region.</summary>
    public static void Reset() => Set.Reset();
}
