using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>
/// The ad-mediation service: configured with a key, a user id and the player's consent, started with
/// the ad units it will be asked for, then loading and showing banners, interstitials and rewarded
/// videos. Every event arrives on the main thread, never inside the call that caused it. Hiding or
/// destroying a banner that does not exist throws <see cref="InvalidOperationException"/>.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>The unit of the full-screen ad on screen now, or null.</summary>
    string? ShowingAdUnitId { get; }

    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>Starts the service; <see cref="SdkInitialized"/> follows once, when it is ready.</summary>
    void InitializeSdk(IReadOnlyList<string> adUnitIds);

    /// <summary>Loads a banner for the unit; it stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);

    /// <summary>A loaded banner of the unit is on screen.</summary>
    bool IsBannerShowing(string adUnitId);

    void LoadInterstitial(string adUnitId);

    /// <summary>A loaded interstitial of the unit can be shown now.</summary>
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdError>? BannerLoadFailed;
    event Action<string, AdInfo>? BannerClicked;
    event Action<string, AdInfo>? BannerRevenuePaid;
    event Action<string, AdInfo>? BannerExpanded;
    event Action<string, AdInfo>? BannerCollapsed;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedRevenuePaid;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
}
