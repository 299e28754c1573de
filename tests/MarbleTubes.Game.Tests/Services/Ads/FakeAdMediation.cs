/*
 * Stands in for the ad service in both directions. Calls from the code under test are written to
 * Calls in order and cause no event, so loading, showing and hiding go on only when the test calls
 * a Raise method. Those methods run the subscribed handlers synchronously, before they return. A
 * typical interstitial test puts a unit in Ready, raises loaded, lets the code show it, then
 * raises displayed and hidden. Readiness, the unit on screen and the raised events are not tied
 * together, so the test has to keep them consistent.
 */
using System.Globalization;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Platform.Ads;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>
/// The ad-mediation service as a recording: every call is one line in <see cref="Calls"/>, units are
/// ready when the test says so, and the test raises the service's events itself. Hiding or
/// destroying a banner that was never created throws, as the real service may.
/// </summary>
public sealed class FakeAdMediation : IAdMediation
{
    /// <summary>
    /// Units created and not yet destroyed. Creating a unit twice adds it once here but writes two
    /// lines to Calls.
    /// </summary>
    private readonly HashSet<string> _banners = new(StringComparer.Ordinal);

    public event Action<AdSdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? BannerExpanded;
    public event Action<string, AdInfo>? BannerCollapsed;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    /// <summary>
    /// The texts are what tests match on, for example "load interstitial" followed by the unit, so
    /// changing the wording of a method's line breaks those tests.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>Units whose interstitial or rewarded ad is ready to show.</summary>
    public HashSet<string> Ready { get; } = new(StringComparer.Ordinal);

    public string? UserId { get; private set; }
    /// <summary>
    /// Null means that consent was never passed on, which a test can tell apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    /// <summary>
    /// Stays false after InitializeSdk, which only records the call; RaiseInitialised turns it on.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The unit whose ad is on screen: set by a show, cleared when the ad is hidden.</summary>
    public string? ShowingAdUnitId { get; private set; }

    /// <summary>How many handlers listen to the interstitial load failures (one per subscription).</summary>
    public int InterstitialLoadFailedListeners => InterstitialLoadFailed?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// An event without handlers is null and counts as 0. A count of 2 would mean that one watched
    /// video is rewarded twice.
    /// </summary>
    public int RewardedReceivedRewardListeners => RewardedReceivedReward?.GetInvocationList().Length ?? 0;

    public void SetSdkKey(string sdkKey) => Calls.Add("key " + sdkKey);

    public void SetUserId(string userId)
    {
        UserId = userId;
        Calls.Add("user " + userId);
    }

    public void SetHasUserConsent(bool hasUserConsent)
    {
        Consent = hasUserConsent;
        Calls.Add("consent " + hasUserConsent);
    }

    public void InitializeSdk(IReadOnlyList<string> adUnitIds) => Calls.Add("initialise " + string.Join(",", adUnitIds));

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        _banners.Add(adUnitId);
        Calls.Add($"create banner {adUnitId} {position}");
    }

    /// <summary>
    /// The invariant culture keeps the text the same on a machine that writes decimals with a
    /// comma.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"banner colour {adUnitId} {color.R} {color.G} {color.B} {color.A}"));

    public void ShowBanner(string adUnitId) => Calls.Add("show banner " + adUnitId);

    public void HideBanner(string adUnitId)
    {
        // Recorded before the check, so the call can be seen in Calls even when it throws.
        Calls.Add("hide banner " + adUnitId);
        if (!_banners.Contains(adUnitId))
        {
            throw new InvalidOperationException("no banner " + adUnitId);
        }
    }

    public void DestroyBanner(string adUnitId)
    {
        Calls.Add("destroy banner " + adUnitId);
        // Remove tests and updates in one step: a second destroy of the same unit throws, and so
        // does a hide after the destroy.
        if (!_banners.Remove(adUnitId))
        {
            throw new InvalidOperationException("no banner " + adUnitId);
        }
    }

    public bool IsBannerShowing(string adUnitId) => false;

    /// <summary>
    /// Leaves Ready alone and raises nothing, so the code under test stays in its loading state
    /// until the test answers with RaiseLoaded or RaiseLoadFailed.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial " + adUnitId);

    /// <summary>
    /// Both formats ask the same set, so an id in Ready is ready as an interstitial and as a
    /// rewarded ad.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => Ready.Contains(adUnitId);

    /// <summary>
    /// Does not look at Ready or take the unit out of it, and the displayed event is left to the
    /// test.
    /// </summary>
    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add("show interstitial " + adUnitId);
        ShowingAdUnitId = adUnitId;
    }

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        Calls.Add("show rewarded " + adUnitId);
        ShowingAdUnitId = adUnitId;
    }

    /// <summary>
    /// A shorter prefix counts more: with "show banner a" and "show interstitial b" recorded,
    /// "show" gives 2 and "show banner" gives 1.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void RaiseInitialised()
    {
        // Set before the event, so a handler that reads IsInitialized already sees true. Consent
        // that was never given is reported as false.
        IsInitialized = true;
        SdkInitialized?.Invoke(new AdSdkConfiguration(true, Consent ?? false));
    }

    /// <summary>
    /// Every format other than Interstitial goes to the rewarded event. The id is "u" whatever unit
    /// was loaded, and Ready does not change.
    /// </summary>
    public void RaiseLoaded(AdFormat format) => (format == AdFormat.Interstitial ? InterstitialLoaded : RewardedLoaded)?.Invoke("u", Info(format));

    public void RaiseLoadFailed(AdFormat format) => (format == AdFormat.Interstitial ? InterstitialLoadFailed : RewardedLoadFailed)?.Invoke("u", new AdError(AdError.NoFill, "no fill"));

    public void RaiseDisplayed(AdFormat format) => (format == AdFormat.Interstitial ? InterstitialDisplayed : RewardedDisplayed)?.Invoke("u", Info(format));

    /// <summary>
    /// ShowingAdUnitId keeps its value here; only RaiseHidden clears it.
    /// </summary>
    public void RaiseDisplayFailed(AdFormat format) => (format == AdFormat.Interstitial ? InterstitialDisplayFailed : RewardedDisplayFailed)?.Invoke("u", new AdError(AdError.NotReady, "not ready"), Info(format));

    public void RaiseHidden(AdFormat format)
    {
        // Cleared before the event, because a handler may show the next ad at once, and clearing
        // afterwards would wipe out that new unit.
        ShowingAdUnitId = null;
        (format == AdFormat.Interstitial ? InterstitialHidden : RewardedHidden)?.Invoke("u", Info(format));
    }

    /// <summary>
    /// Independent of RaiseHidden, so a test can give the reward before the ad closes, after it, or
    /// not at all.
    /// </summary>
    public void RaiseReward() => RewardedReceivedReward?.Invoke("u", new AdReward("skip", 1), Info(AdFormat.Rewarded));

    public void RaiseBannerLoaded() => BannerLoaded?.Invoke("u", Info(AdFormat.Banner));

    /// <summary>Raises every event the manager only listens to, so a test can see that none of them does anything.</summary>
    public void RaiseTheQuietOnes()
    {
        var info = Info(AdFormat.Banner);
        BannerLoadFailed?.Invoke("u", new AdError(AdError.NoFill, "no fill"));
        BannerClicked?.Invoke("u", info);
        BannerRevenuePaid?.Invoke("u", info);
        BannerExpanded?.Invoke("u", info);
        BannerCollapsed?.Invoke("u", info);
        InterstitialClicked?.Invoke("u", Info(AdFormat.Interstitial));
        RewardedClicked?.Invoke("u", Info(AdFormat.Rewarded));
        RewardedRevenuePaid?.Invoke("u", Info(AdFormat.Rewarded));
    }

    private static AdInfo Info(AdFormat format) => new("u", format, "fake", "c", 0);
}
