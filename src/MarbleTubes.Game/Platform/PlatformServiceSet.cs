using System.Globalization;
using System.Runtime.InteropServices;
using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// One engine's outside services, kept in its registry. The boot scene's builder puts in the desktop
/// ones; tests put in recording fakes. A service left out behaves as the platform lacking it: the
/// managers take their failure paths.
/// </summary>
public sealed class PlatformServiceSet(GameEngine? engine)
{
    public IConsentService? Consent { get; set; }

    public IAnalyticsService? Analytics { get; set; }

    public IRemoteConfig? RemoteConfig { get; set; }

    /// <summary>Makes the review manager when the review component first runs.</summary>
    public Func<IReviewManager>? ReviewManagerFactory { get; set; }

    public INetworkReachability? Network { get; set; }

    /// <summary>The wall clock the day-of-year rules read (UTC).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The device's region as a two-letter code, or null when it is not known.</summary>
    public Func<string?> Region { get; set; } = SystemRegion;

    /// <summary>The operating system's description text, where Android states its API level.</summary>
    public Func<string> OperatingSystemDescription { get; set; } = SystemDescription;

    /// <summary>Stands in for the engine's platform in tests of the Android paths.</summary>
    public (bool IsMobile, IAndroidBridge? Bridge)? AndroidOverride { get; set; }

    public bool IsMobile => AndroidOverride?.IsMobile ?? EnginePlatform.IsMobile;

    public IAndroidBridge? Android => AndroidOverride is { } o ? o.Bridge : EnginePlatform.Android;

    private MarbleTubes.Engine.Core.Platform EnginePlatform =>
        (engine ?? throw new InvalidOperationException("no engine is running in this flow")).Platform;

    /// <summary>The services of <paramref name="engine"/>.</summary>
    public static PlatformServiceSet Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        return engine.Services.Find<PlatformServiceSet>() ?? Make(engine);
    }

    // Apart from Of, which the timers read every frame: a lambda capturing the engine there would cost
    // every call its closure, even when the set exists.
    private static PlatformServiceSet Make(GameEngine engine) => engine.Services.GetOrAdd(() => new PlatformServiceSet(engine));

    /// <summary>Back to no services and the system's clock and region; services that hold resources are disposed.</summary>
    public void Reset()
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
        OperatingSystemDescription = SystemDescription;
        AndroidOverride = null;
    }

    private static string SystemDescription() => RuntimeInformation.OSDescription;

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
