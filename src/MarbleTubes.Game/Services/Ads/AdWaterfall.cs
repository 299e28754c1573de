using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Platform.Ads;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The full-screen side of the ad manager: it configures the mediation service, keeps one
/// interstitial and one rewarded video of the waterfall in force loaded, shows them on request,
/// reloads each after it closes or fails to show, and retries failed loads with a back-off of 2, 4,
/// 8 … 64 seconds shared by both formats. It also switches between the two waterfalls.
/// </summary>
internal sealed class AdWaterfall
{
    private const int MaxBackOffDoublings = 6;

    private readonly AdMediationSource _mediation;
    private readonly AdUnits _units;
    private readonly AdBanner _banner;
    private readonly Log _log;
    private readonly AdCover _cover;
    private readonly Action _partnerPing;
    private readonly Action<AdFormat, float> _retryAfter;
    private readonly Action<string> _tell;

    /// <summary>What the player is told when a rewarded video closes before it granted its reward.</summary>
    public const string ClosedEarlyText = "Closed early: no reward";

    /// <summary>The text key of <see cref="ClosedEarlyText"/>, what the player is told in the run's language.</summary>
    public const string ClosedEarlyKey = "toast.closedEarly";

    /// <param name="partnerPing">Asks the partner integration for its ping: each shown interstitial and each reward is worth one.</param>
    /// <param name="retryAfter">Asks again for a format's load after a delay in seconds of game time.</param>
    /// <param name="tell">Puts a short message in front of the player (a toast), given by its text key.</param>
    public AdWaterfall(AdMediationSource mediation, AdUnits units, AdBanner banner, Log log, AdCover cover, Action partnerPing, Action<AdFormat, float> retryAfter, Action<string> tell)
    {
        _tell = tell;
        _mediation = mediation;
        _units = units;
        _banner = banner;
        _log = log;
        _cover = cover;
        _partnerPing = partnerPing;
        _retryAfter = retryAfter;
    }

    /// <summary>A full-screen ad has been sent to the screen (the pacing's interval begins again).</summary>
    public event Action? Showing;

    /// <summary>A full-screen ad has left the screen.</summary>
    public event Action? Closed;

    /// <summary>Consecutive failed full-screen loads, interstitial and rewarded together.</summary>
    public int RetryAttempt { get; private set; }

    /// <summary>What the rewarded ad now being shown runs when it grants its reward; emptied once it has run.</summary>
    public Action? RewardedAction { get; private set; }

    /// <summary>Full-screen ads (interstitial or rewarded) that went on screen in this run.</summary>
    public int ShownCount { get; private set; }

    /// <summary>An interstitial or a rewarded video covers the game now.</summary>
    public bool IsShowingFullScreen => _mediation.Service?.ShowingAdUnitId is not null;

    /// <summary>A rewarded video of the waterfall in force could be shown at once.</summary>
    public bool IsRewardedReady => _mediation.Service?.IsRewardedAdReady(_units.Rewarded) == true;

    public bool IsInterstitialReady => _mediation.Service?.IsInterstitialReady(_units.Interstitial) == true;

    /// <summary>"RESTRICTED" or "UNRESTRICTED", as the log lines name the waterfall in force.</summary>
    public string InForce => _units.Name;

    /// <summary>Configures the service with the player's consent and starts it; a start after an earlier one replaces its handlers.</summary>
    public void Start(bool userConsent, string userId)
    {
        var sdk = _mediation.Service;
        sdk?.SetSdkKey(_units.SdkKey);
        _log.Info("USER ID: " + Log.Fingerprint(userId));
        sdk?.SetUserId(userId);
        sdk?.SetHasUserConsent(userConsent);
        if (sdk is null)
        {
            return;
        }

        // Each start subscribes again: the earlier subscriptions go first, or every event would run
        // once per start.
        Unsubscribe(sdk);
        Subscribe(sdk);
        sdk.InitializeSdk(_units.All);
    }

    public void LoadInterstitial()
    {
        _cover.LowerSoon();
        _log.Info("WATERFALL: LOADING " + _units.Name + " INTER AD");
        _mediation.Service?.LoadInterstitial(_units.Interstitial);
    }

    public void LoadRewarded()
    {
        _cover.LowerSoon();
        _log.Info("WATERFALL: LOADING " + _units.Name + " RW AD");
        _mediation.Service?.LoadRewardedAd(_units.Rewarded);
    }

    public void ShowInterstitial()
    {
        _cover.Raise();
        _log.Info("IS INTERSTITIAL OK");
        var unit = _units.Interstitial;
        if (_mediation.Service is { } sdk && sdk.IsInterstitialReady(unit))
        {
            _log.Info("WATERFALL: DISPLAY " + _units.Name + " INTER AD");
            Showing?.Invoke();
            sdk.ShowInterstitial(unit);
        }
        else
        {
            NothingShown();
        }
    }

    /// <summary>Shows a rewarded ad; <paramref name="onReward"/> runs once, when it grants its reward. Without an ad ready nothing shows and the action waits.</summary>
    public void ShowRewarded(Action? onReward)
    {
        RewardedAction = onReward;
        _cover.Raise();
        var unit = _units.Rewarded;
        if (_mediation.Service is { } sdk && sdk.IsRewardedAdReady(unit))
        {
            _log.Info("WATERFALL: DISPLAY " + _units.Name + " RW AD");
            Showing?.Invoke();
            sdk.ShowRewardedAd(unit);
        }
        else
        {
            NothingShown();
        }
    }

    /// <summary>Puts the restricted (or the unrestricted) waterfall in force: a new banner and fresh full-screen ads from its units.</summary>
    public void SetRestricted(bool restricted)
    {
        _log.Info("WATERFALL : RESTRICTED = " + (restricted ? "TRUE" : "FALSE"));
        _units.IsLimit = restricted;
        _banner.RemoveAll();
        LoadAll();
    }

    private void LoadAll()
    {
        _banner.Load();
        LoadInterstitial();
        LoadRewarded();
    }

    /// <summary>
    /// A show asked for with nothing ready still raised the ad flag; with no ad to close, no reload
    /// would ever lower it, and the next real return to the game would be taken for an ad closing.
    /// </summary>
    private void NothingShown() => _cover.LowerSoon();

    private void RetryLater(AdFormat format)
    {
        RetryAttempt++;
        _retryAfter(format, MathF.Pow(2, Math.Min(MaxBackOffDoublings, RetryAttempt)));
    }

    // The service's events. Their arguments are the service's; nothing here reads them.

    private void OnSdkInitialized(AdSdkConfiguration configuration) => LoadAll();

    private void OnBannerLoaded(string adUnitId, AdInfo adInfo) => _banner.Show();

    private void OnLoaded(string adUnitId, AdInfo adInfo) => RetryAttempt = 0;

    private void OnInterstitialLoadFailed(string adUnitId, AdError error) => RetryLater(AdFormat.Interstitial);

    private void OnRewardedLoadFailed(string adUnitId, AdError error) => RetryLater(AdFormat.Rewarded);

    private void OnInterstitialDisplayed(string adUnitId, AdInfo adInfo)
    {
        ShownCount++;
        _partnerPing();
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo adInfo) => ShownCount++;

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo adInfo) => LoadInterstitial();

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo adInfo) => LoadRewarded();

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        Closed?.Invoke();
        LoadInterstitial();
    }

    private void OnRewardedHidden(string adUnitId, AdInfo adInfo)
    {
        // The service grants a reward while its video is up, before it reports it hidden; an action
        // still waiting now was never earned. It goes, so no later reward can run it behind the
        // player's back, and the player hears why nothing happened.
        if (RewardedAction is not null)
        {
            RewardedAction = null;
            _log.Info("ADS: rewarded video closed early, no reward");
            _tell(ClosedEarlyKey);
        }

        Closed?.Invoke();
        LoadRewarded();
    }

    private void OnReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        if (RewardedAction is { } action)
        {
            action();
            RewardedAction = null;
        }

        _partnerPing();
    }

    // Clicks, revenue and the banner's expand and collapse mean nothing to the game: not listened to.

    private void Subscribe(IAdMediation sdk)
    {
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.BannerLoaded += OnBannerLoaded;
        sdk.InterstitialLoaded += OnLoaded;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailed;
        sdk.InterstitialDisplayed += OnInterstitialDisplayed;
        sdk.InterstitialHidden += OnInterstitialHidden;
        sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        sdk.RewardedLoaded += OnLoaded;
        sdk.RewardedLoadFailed += OnRewardedLoadFailed;
        sdk.RewardedDisplayed += OnRewardedDisplayed;
        sdk.RewardedHidden += OnRewardedHidden;
        sdk.RewardedDisplayFailed += OnRewardedDisplayFailed;
        sdk.RewardedReceivedReward += OnReward;
    }

    private void Unsubscribe(IAdMediation sdk)
    {
        sdk.SdkInitialized -= OnSdkInitialized;
        sdk.BannerLoaded -= OnBannerLoaded;
        sdk.InterstitialLoaded -= OnLoaded;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        sdk.InterstitialDisplayed -= OnInterstitialDisplayed;
        sdk.InterstitialHidden -= OnInterstitialHidden;
        sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        sdk.RewardedLoaded -= OnLoaded;
        sdk.RewardedLoadFailed -= OnRewardedLoadFailed;
        sdk.RewardedDisplayed -= OnRewardedDisplayed;
        sdk.RewardedHidden -= OnRewardedHidden;
        sdk.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        sdk.RewardedReceivedReward -= OnReward;
    }
}
