using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Platform;

#pragma warning disable RS0030 // forwards for callers that hold no engine: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>
/// The outside services of the ambient engine (see <see cref="PlatformServiceSet"/>) under their
/// class-level names; code holding an engine or a session uses <see cref="PlatformServiceSet.Of"/>.
/// </summary>
public static class PlatformServices
{
    private static PlatformServiceSet Set => AmbientEngine.Find() is { } engine ? PlatformServiceSet.Of(engine) : AmbientEngine.Services.GetOrAdd(() => new PlatformServiceSet(null));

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

    /// <summary>Back to no services and the system's clock and region.</summary>
    public static void Reset() => Set.Reset();
}
