using System.Globalization;
using System.Runtime.InteropServices;
using MarbleTubes.Engine;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// The outside services the service layer talks to. The boot scene's builder puts in the desktop
/// ones; tests put in recording fakes. A service left out behaves as the platform lacking it: the
/// managers take their failure paths.
/// </summary>
public static class PlatformServices
{
    public static IConsentService? Consent { get; set; }

    public static IAnalyticsService? Analytics { get; set; }

    public static IRemoteConfig? RemoteConfig { get; set; }

    /// <summary>Makes the review manager when the review component first runs.</summary>
    public static Func<IReviewManager>? ReviewManagerFactory { get; set; }

    public static INetworkReachability? Network { get; set; }

    /// <summary>The wall clock the day-of-year rules read (UTC).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The device's region as a two-letter code, or null when it is not known.</summary>
    public static Func<string?> Region { get; set; } = SystemRegion;

    /// <summary>The operating system's description text, where Android states its API level.</summary>
    public static Func<string> OperatingSystemDescription { get; set; } = () => RuntimeInformation.OSDescription;

    /// <summary>Stands in for the engine's platform in tests of the Android paths.</summary>
    public static (bool IsMobile, IAndroidBridge? Bridge)? AndroidOverride { get; set; }

    public static bool IsMobile => AndroidOverride?.IsMobile ?? GameEngine.Current.Platform.IsMobile;

    public static IAndroidBridge? Android => AndroidOverride is { } o ? o.Bridge : GameEngine.Current.Platform.Android;

    /// <summary>Back to no services and the system's clock and region.</summary>
    public static void Reset()
    {
        (Consent as IDisposable)?.Dispose();
        (Network as IDisposable)?.Dispose();
        Consent = null;
        Analytics = null;
        RemoteConfig = null;
        ReviewManagerFactory = null;
        Network = null;
        Clock = TimeProvider.System;
        Region = SystemRegion;
        OperatingSystemDescription = () => RuntimeInformation.OSDescription;
        AndroidOverride = null;
    }

    private static string? SystemRegion()
    {
        try
        {
            var code = RegionInfo.CurrentRegion.TwoLetterISORegionName;

            // Without culture data the region is the invariant one, which says nothing about the player.
            return code is "IV" or "" ? null : code;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
