using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services.Configuration;

/// <summary>
/// The configuration that differs from one published build to the next. The boot scene's "SETTINGS"
/// object carries it; its values come from the shipped settings file (and an override given on the
/// command line), so code only reads them, from the engine it runs in (<see cref="Of"/>).
/// </summary>
public sealed class Settings : Component
{
    public const string ObjectName = "SETTINGS";

    public string urlPrivacy = "https://marbletubes.example/privacy";
    public string? sceneName;
    public string adSdkKey = "";
    public string adNetworkAppID = "";
    public string adBANNER_ID = "";
    public string adINTER_ID = "";
    public string adRW_ID = "";
    public string adBANNER_LIMIT_ID = "";
    public string adINTER_LIMIT_ID = "";
    public string adRW_LIMIT_ID = "";
    public string gameName = "";
    public int adsTimer = 45;
    public bool coffeeBreakNoPv = true;

    /// <summary>Levels a player must have won in this installation before the first full-screen ad; 0 lets the interval alone decide.</summary>
    public int adsMinLevelsBeforeFirst;

    // Addresses and ids of the outside services: configuration too, never compiled in.

    /// <summary>The game's store page, where the rating invitation sends the player.</summary>
    public string urlStoreRating = "";

    /// <summary>Scheme, host and port of the partner API (no path); the ping path is added to it.</summary>
    public string partnerApiBase = "";

    /// <summary>The partner's RSA public key as PEM text (public, so a setting like any other).</summary>
    public string partnerPublicKey = "";

    /// <summary>The partner app's Android package, launched from the 20-minute pop-up when installed.</summary>
    public string partnerPackageId = "";

    /// <summary>The partner app's store page, opened when the app cannot be launched (always, on the desktop).</summary>
    public string partnerStoreUrl = "";

    // The desktop's demo ad network, which stands in for the mediation service this machine lacks.

    /// <summary>Seconds a demo ad takes to load.</summary>
    public float demoAdLoadSeconds = 2f;

    /// <summary>Share of demo ad loads that fail (0 to 1), so the retry back-off can be watched.</summary>
    public float demoAdFailRate = 0.2f;

    /// <summary>Length of a demo video, seconds; an interstitial can be closed after it, a rewarded one rewards at its end.</summary>
    public float demoAdSeconds = 5f;

    /// <summary>Seed of the demo network's failures; 0 takes the engine's (fixed when headless, fresh in a window).</summary>
    public int demoAdSeed;

    /// <summary>Whether a consent banner is required where the player is; on by default, as in the EU.</summary>
    public bool consentBannerRequired = true;

    /// <summary>Where remote values come from: a file (inside the content folder when relative) or an https address; empty for none.</summary>
    public string remoteConfigSource = "";

    /// <summary>The settings of <paramref name="engine"/>: the object named "SETTINGS", found on first use and kept; null without one.</summary>
    public static Settings? In(GameEngine engine) => SceneInstance.Named<Settings>(engine, ObjectName);

    /// <summary>The settings of <paramref name="engine"/>; there is no fallback without them.</summary>
    public static Settings Of(GameEngine engine) =>
        In(engine) ?? throw new InvalidOperationException($"no object named \"{ObjectName}\" with Settings is alive; the boot scene provides it");

    public string AdBannerLimitId => adBANNER_LIMIT_ID.Length != 0 ? adBANNER_LIMIT_ID : adBANNER_ID;
    public string AdInterLimitId => adINTER_LIMIT_ID.Length != 0 ? adINTER_LIMIT_ID : adINTER_ID;
    public string AdRwLimitId => adRW_LIMIT_ID.Length != 0 ? adRW_LIMIT_ID : adRW_ID;
}
