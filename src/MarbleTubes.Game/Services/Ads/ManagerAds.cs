using System.Globalization;
using MarbleTubes.Engine;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The only road from the game to the ad-mediation service. It configures the service once consent
/// is known, keeps a banner, an interstitial and a rewarded video loaded, shows them on request,
/// reloads each full-screen format after it closes and retries failed loads with a back-off shared by
/// both formats. It serves the unrestricted and the restricted set of ad units and switches between
/// them when the partner timers ask. All state is class-level: the component exists for the per-frame
/// clocks, the focus hook and the delayed retries. The pacing side (clocks, game start, coffee break,
/// the ball-move hook) is further down.
/// </summary>
public sealed class ManagerAds : Component
{
    public const string ObjectName = "ManagerAds";
    public const string ManagersObjectName = "Managers";

    /// <summary>Time away from the window, seconds, after which coming back is a resume worth greeting.</summary>
    public const float ResumeAwaySeconds = 30;

    private static readonly Color UnrestrictedBannerColor = new(1, 1, 1, 1);
    private static readonly Color RestrictedBannerColor = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly PerEngine<State> S = new(() => new State());

    /// <summary>Makes the platform's mediation service for an engine; the boot scene's builder puts in the desktop's.</summary>
    public static Func<GameEngine, IAdMediation?>? MediationFactory
    {
        get => S.Value.MediationFactory;
        set => S.Value.MediationFactory = value;
    }

    /// <summary>The mediation service of this engine; null where the platform has none (then nothing is ever ready).</summary>
    public static IAdMediation? Mediation
    {
        get
        {
            var s = S.Value;
            if (!s.MediationMade)
            {
                s.MediationMade = true;
                s.Mediation = MediationFactory?.Invoke(AmbientEngine.Current);
            }

            return s.Mediation;
        }
        set
        {
            S.Value.MediationMade = true;
            S.Value.Mediation = value;
        }
    }

    /// <summary>How many times the ball-move hook was asked; each travel asks exactly once.</summary>
    public static int PopupChecks => S.Value.PopupChecks;

    /// <summary>What the rewarded ad now being shown runs when it grants its reward; emptied once it has run.</summary>
    public static Action? rewardedAction
    {
        get => S.Value.RewardedAction;
        internal set => S.Value.RewardedAction = value;
    }

    /// <summary>Grace taken off <see cref="interTimer"/> at each game start.</summary>
    public static float delayGameStart => S.Value.DelayGameStart;

    /// <summary>Time since the last full-screen ad, counted only once play has started.</summary>
    public static float interTimer
    {
        get => S.Value.InterTimer;
        internal set => S.Value.InterTimer = value;
    }

    /// <summary>Time since the last partner ping the ball-move hook sent.</summary>
    public static float apiTimer
    {
        get => S.Value.ApiTimer;
        internal set => S.Value.ApiTimer = value;
    }

    /// <summary>Time since launch or since the app-resume menu last showed.</summary>
    public static float appResumeTimer
    {
        get => S.Value.AppResumeTimer;
        internal set => S.Value.AppResumeTimer = value;
    }

    /// <summary>Coffee-break attempts since the last full-screen ad, game start or <see cref="Init"/>.</summary>
    public static int ActionCount
    {
        get => S.Value.ActionCount;
        internal set => S.Value.ActionCount = value;
    }

    /// <summary>Consecutive failed full-screen loads, interstitial and rewarded together.</summary>
    public static int retryAttempt
    {
        get => S.Value.RetryAttempt;
        internal set => S.Value.RetryAttempt = value;
    }

    /// <summary>The restricted waterfall is in force.</summary>
    public static bool isLimit
    {
        get => S.Value.IsLimit;
        internal set => S.Value.IsLimit = value;
    }

    public static bool isGameStarted
    {
        get => S.Value.IsGameStarted;
        internal set => S.Value.IsGameStarted = value;
    }

    /// <summary>Ball moves of a partner user since the last ping the ball-move hook sent.</summary>
    public static int popupActionCount
    {
        get => S.Value.PopupActionCount;
        internal set => S.Value.PopupActionCount = value;
    }

    /// <summary>Full-screen ads (interstitial or rewarded) that went on screen in this run.</summary>
    public static int shownCount => S.Value.ShownCount;

    /// <summary>Levels won in this installation, tutorial aside; kept in the save store, so it outlives the run.</summary>
    public static int levelsWon => GamePrefs.LevelsWon.Peek();

    /// <summary>An interstitial or a rewarded video covers the game now.</summary>
    public static bool IsShowingFullScreen => Mediation?.ShowingAdUnitId is not null;

    /// <summary>A rewarded video of the waterfall in force could be shown at once.</summary>
    public static bool IsRewardedReady => Mediation?.IsRewardedAdReady(isLimit ? Settings.AdRW_LIMIT_ID : Settings.AdRW_ID) == true;

    /// <summary>
    /// Between the winning move and the moment the level-complete panel has settled: the player is
    /// being congratulated, and an ad now would take the win away.
    /// </summary>
    public static bool IsCelebrating =>
        LevelManager.Instance is { CurrentState: LevelManager.State.Over }
        && global::Game.UIManager.Instance?._levelCompletePanel is not { Settled: true };

    /// <summary>The live component, made by <see cref="Init"/>; the delayed retries run on it.</summary>
    public static ManagerAds? instance => S.Value.Instance;

    private static Log Log => AmbientEngine.Current.Log;

    /// <summary>Starts (or, after a new consent answer, restarts) the ad manager with the player's consent for ads.</summary>
    public static void Init(bool userConsent)
    {
        var engine = AmbientEngine.Current;
        var s = S.Value;
        if (s.Instance is { } old && !old.GameObject.IsDestroyed)
        {
            old.Enabled = false; // gone at the end of the frame; no second tick meanwhile
            engine.Destroy(old.GameObject);
        }

        var obj = engine.CreateObject(ObjectName, engine.Find(ManagersObjectName)?.Transform);
        engine.DontDestroyOnLoad(obj);
        s.Instance = obj.AddComponent<ManagerAds>();
        ActionCount = 0;
        interTimer = 0;

        var sdk = Mediation;
        sdk?.SetSdkKey(Settings.AdSdkKey);
        var userId = ManagerSave.ParvioID == "-1" ? InstallationId.Get(engine) : ManagerSave.ParvioID ?? "";
        Log.Info("USER ID: " + Log.Fingerprint(userId));
        sdk?.SetUserId(userId);
        sdk?.SetHasUserConsent(userConsent);
        if (sdk is null)
        {
            return;
        }

        // Handlers are static, so a second Init would add a second copy of each and every event
        // would then run twice: the earlier ones go first.
        Unsubscribe(sdk);
        Subscribe(sdk);
        sdk.InitializeSdk([Settings.AdBANNER_ID, Settings.AdINTER_ID, Settings.AdRW_ID, Settings.AdBANNER_LIMIT_ID, Settings.AdINTER_LIMIT_ID, Settings.AdRW_LIMIT_ID]);
    }

    public static void OnAdSdkInit(AdSdkConfiguration configuration)
    {
        LoadBanner();
        LoadInterstitial();
        LoadRewardedAd();
    }

    public static void LoadBanner()
    {
        var unit = isLimit ? Settings.AdBANNER_LIMIT_ID : Settings.AdBANNER_ID;
        Log.Info(isLimit ? "WATERFALL: LOADING RESTRICTED BANNER" : "WATERFALL: LOADING UNRESTRICTED BANNER");
        Mediation?.CreateBanner(unit, BannerPosition.BottomCenter);
        Mediation?.SetBannerBackgroundColor(unit, isLimit ? RestrictedBannerColor : UnrestrictedBannerColor);
    }

    public static void ShowBanner()
    {
        Log.Info(isLimit ? "WATERFALL: SHOWING RESTRICTED BANNER" : "WATERFALL: SHOWING UNRESTRICTED BANNER");
        Mediation?.ShowBanner(isLimit ? Settings.AdBANNER_LIMIT_ID : Settings.AdBANNER_ID);
    }

    public static void LoadInterstitial()
    {
        Loader.ResumeAdsStatic();
        Log.Info(isLimit ? "WATERFALL: LOADING RESTRICTED INTER AD" : "WATERFALL: LOADING UNRESTRICTED INTER AD");
        Mediation?.LoadInterstitial(isLimit ? Settings.AdINTER_LIMIT_ID : Settings.AdINTER_ID);
    }

    public static void LoadRewardedAd()
    {
        Loader.ResumeAdsStatic();
        Log.Info(isLimit ? "WATERFALL: LOADING RESTRICTED RW AD" : "WATERFALL: LOADING UNRESTRICTED RW AD");
        Mediation?.LoadRewardedAd(isLimit ? Settings.AdRW_LIMIT_ID : Settings.AdRW_ID);
    }

    public static void ShowInterstitial()
    {
        Loader.SetAdsStatic();
        Log.Info("IS INTERSTITIAL OK");
        var sdk = Mediation;
        if (!isLimit && sdk?.IsInterstitialReady(Settings.AdINTER_ID) == true)
        {
            Log.Info("WATERFALL: DISPLAY UNRESTRICTED INTER AD");
            ResetAdValues();
            sdk.ShowInterstitial(Settings.AdINTER_ID);
        }
        else if (isLimit && sdk?.IsInterstitialReady(Settings.AdINTER_LIMIT_ID) == true)
        {
            Log.Info("WATERFALL: DISPLAY RESTRICTED INTER AD");
            ResetAdValues();
            sdk.ShowInterstitial(Settings.AdINTER_LIMIT_ID);
        }
        else
        {
            NothingShown();
        }
    }

    /// <summary>Shows a rewarded ad; <paramref name="onSucceedAction"/> runs once, when it grants its reward. Without an ad ready nothing shows and the action waits.</summary>
    public static void ShowRewardedAd(Action? onSucceedAction)
    {
        rewardedAction = onSucceedAction;
        Loader.SetAdsStatic();
        var sdk = Mediation;
        if (!isLimit && sdk?.IsRewardedAdReady(Settings.AdRW_ID) == true)
        {
            Log.Info("WATERFALL: DISPLAY UNRESTRICTED RW AD");
            ResetAdValues();
            sdk.ShowRewardedAd(Settings.AdRW_ID);
        }
        else if (isLimit && sdk?.IsRewardedAdReady(Settings.AdRW_LIMIT_ID) == true)
        {
            Log.Info("WATERFALL: DISPLAY RESTRICTED RW AD");
            ResetAdValues();
            sdk.ShowRewardedAd(Settings.AdRW_LIMIT_ID);
        }
        else
        {
            NothingShown();
        }
    }

    /// <summary>A level was won (not the tutorial's): one more toward the levels that come before any full-screen ad.</summary>
    public static void LevelWon() => GamePrefs.LevelsWon.Set(levelsWon + 1);

    /// <summary>Removes both waterfalls' banners, whichever is in force; a banner that is not there is no matter.</summary>
    public static void DestroyBanner()
    {
        foreach (var unit in new[] { Settings.AdBANNER_LIMIT_ID, Settings.AdBANNER_ID })
        {
            try
            {
                Mediation?.HideBanner(unit);
                Mediation?.DestroyBanner(unit);
            }
            catch (Exception)
            {
                // The service has no banner for this unit; the other is still handled.
            }
        }
    }

    public static void SetRestrictedWaterfall()
    {
        Log.Info("WATERFALL : RESTRICTED = TRUE");
        isLimit = true;
        DestroyBanner();
        LoadBanner();
        LoadInterstitial();
        LoadRewardedAd();
    }

    public static void UnRestrictWaterFall()
    {
        Log.Info("WATERFALL : RESTRICTED = FALSE");
        isLimit = false;
        DestroyBanner();
        LoadBanner();
        LoadInterstitial();
        LoadRewardedAd();
    }

    // The service's events. Their arguments are the service's; nothing here reads them.

    public static void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => ShowBanner();

    public static void OnBannerAdLoadFailedEvent(string adUnitId, AdError error)
    {
    }

    public static void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt = 0;

    public static void OnInterstitialLoadFailedEvent(string adUnitId, AdError error) => RetryLater(nameof(RetryInterstitial));

    public static void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        S.Value.ShownCount++;
        ManagerParvio.CallApi();
    }

    public static void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadInterstitial();

    public static void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    public static void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt = 0;

    public static void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error) => RetryLater(nameof(RetryRewardedAd));

    public static void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => S.Value.ShownCount++;

    public static void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public static void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadRewardedAd();

    public static void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    public static void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        if (rewardedAction is { } action)
        {
            action();
            rewardedAction = null;
        }

        ManagerParvio.CallApi();
    }

    /// <summary>The engine's timed calls name a component's own operation; these run the class-level loads.</summary>
    public void RetryInterstitial() => LoadInterstitial();

    public void RetryRewardedAd() => LoadRewardedAd();

    protected override void Update() => UpdateTimer();

    /// <summary>Decides whether the app regaining focus is a resume that shows the boot's app-resume menu.</summary>
    protected override void OnApplicationFocus(bool _focus)
    {
        Log.Info("FOCUS");

        // On a desktop focus moves with every window switch: what makes a resume is the time the
        // player spent away, so the moment of leaving is kept whatever else holds (the first one,
        // when the window is unfocused and then minimised).
        var s = S.Value;
        var lostAt = s.FocusLostAt;
        s.FocusLostAt = _focus ? null : lostAt ?? Time.RealtimeSinceStartup;

        if (Loader.isAds)
        {
            // An ad has just covered the game: not a resume.
            Log.Info("isAds");
            return;
        }

        if (!_focus)
        {
            return;
        }

        var away = lostAt is { } lost ? (float)(Time.RealtimeSinceStartup - lost) : 0f;
        Log.Info("away " + away.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        if (away < ResumeAwaySeconds)
        {
            return;
        }

        appResumeTimer = 0;
        try
        {
            Loader.MenuAppResume();
        }
        catch (Exception)
        {
            Log.Info("App Resume not implented yet");
        }

        Log.Info("Ads On App Resume: False");
    }

    // Pacing: the clocks, the start of play, timed interstitials, the coffee break, the ball-move hook.

    /// <summary>Advances the clocks by one frame of game time (nothing while the clock is stopped).</summary>
    public static void UpdateTimer()
    {
        var dt = AmbientEngine.Current.Time.DeltaTime;
        apiTimer += dt;
        appResumeTimer += dt;
        if (isGameStarted)
        {
            interTimer += dt;
        }
    }

    public static void ResetAdValues()
    {
        interTimer = 0;
        ActionCount = 0;
    }

    /// <summary>The menu's Play button: play has started, and each later press takes the start grace off the timer.</summary>
    public static void GameStart()
    {
        if (!isGameStarted)
        {
            interTimer = 0;
        }

        isGameStarted = true;
        ActionCount = 0;
        var d = interTimer - delayGameStart;
        interTimer = d > 0 ? d : 0;
    }

    public static void TryShowInterstitial()
    {
        if (!isGameStarted)
        {
            Log.Info("Coffee Break Appelé avant le Game Start");
            GameStart();
            return;
        }

        if (interTimer >= Settings.AdsTimer && MayInterrupt())
        {
            ShowInterstitial();
        }
    }

    public static void TryShowCoffeeBreak()
    {
        TryShowPopup();
        if (!ManagerParvio.IsParvio)
        {
            return;
        }

        if (!isGameStarted)
        {
            Log.Info("Coffee Break Appelé avant le Game Start");
            GameStart();
            return;
        }

        ActionCount++;
        if (ActionCount < 7 || interTimer < Settings.AdsTimer || !MayInterrupt())
        {
            return;
        }

        var sdk = Mediation;
        if (isLimit && sdk?.IsInterstitialReady(Settings.AdINTER_LIMIT_ID) == true)
        {
            Log.Info("WATERFALL: CALL COFFEE RESTRICTED");
        }
        else if (!isLimit && sdk?.IsInterstitialReady(Settings.AdINTER_ID) == true)
        {
            Log.Info("WATERFALL: CALL COFFEE UNRESTRICTED");
        }
        else
        {
            return; // no ad ready: the count stays, so the next attempt tries again
        }

        CoffeeBreak.CallCoffeeBreak();
    }

    /// <summary>Every ball that starts travelling: a partner user's moves pace the partner ping.</summary>
    public static void TryShowPopup()
    {
        S.Value.PopupChecks++;
        if (!ManagerParvio.IsParvio)
        {
            return;
        }

        popupActionCount++;
        if (popupActionCount >= 2 && apiTimer >= 30)
        {
            ManagerParvio.CallApi();
            popupActionCount = 0;
            apiTimer = 0;
        }
    }

    /// <summary>
    /// The rules an ad the player did not ask for keeps on top of the interval: a new player first
    /// gets a few levels in peace, and a win is never cut short.
    /// </summary>
    private static bool MayInterrupt()
    {
        if (levelsWon < Settings.AdsMinLevelsBeforeFirst)
        {
            Log.Info("ADS: no interstitial before " + Settings.AdsMinLevelsBeforeFirst.ToString(CultureInfo.InvariantCulture) + " won levels");
            return false;
        }

        if (IsCelebrating)
        {
            Log.Info("ADS: no interstitial during the win");
            return false;
        }

        return true;
    }

    /// <summary>
    /// A show asked for with nothing ready still raises the ad flag; with no ad to close, no reload
    /// would ever lower it, and the next real return to the game would be taken for an ad closing.
    /// </summary>
    private static void NothingShown() => Loader.ResumeAdsStatic();

    private static void RetryLater(string load)
    {
        retryAttempt++;
        var delay = MathF.Pow(2, Math.Min(6, retryAttempt));
        instance?.Invoke(load, delay);
    }

    private static void Subscribe(IAdMediation sdk)
    {
        sdk.SdkInitialized += OnAdSdkInit;
        sdk.BannerLoaded += OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        sdk.BannerClicked += OnBannerAdClickedEvent;
        sdk.BannerRevenuePaid += OnBannerAdRevenuePaidEvent;
        sdk.BannerExpanded += OnBannerAdExpandedEvent;
        sdk.BannerCollapsed += OnBannerAdCollapsedEvent;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked += OnInterstitialClickedEvent;
        sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        sdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        sdk.RewardedLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
        sdk.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedClicked += OnRewardedAdClickedEvent;
        sdk.RewardedRevenuePaid += OnRewardedAdRevenuePaidEvent;
        sdk.RewardedHidden += OnRewardedAdHiddenEvent;
        sdk.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
    }

    private static void Unsubscribe(IAdMediation sdk)
    {
        sdk.SdkInitialized -= OnAdSdkInit;
        sdk.BannerLoaded -= OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed -= OnBannerAdLoadFailedEvent;
        sdk.BannerClicked -= OnBannerAdClickedEvent;
        sdk.BannerRevenuePaid -= OnBannerAdRevenuePaidEvent;
        sdk.BannerExpanded -= OnBannerAdExpandedEvent;
        sdk.BannerCollapsed -= OnBannerAdCollapsedEvent;
        sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
        sdk.InterstitialDisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        sdk.RewardedLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedLoadFailed -= OnRewardedAdLoadFailedEvent;
        sdk.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.RewardedClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedRevenuePaid -= OnRewardedAdRevenuePaidEvent;
        sdk.RewardedHidden -= OnRewardedAdHiddenEvent;
        sdk.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    private sealed class State
    {
        public Func<GameEngine, IAdMediation?>? MediationFactory;
        public int PopupChecks;
        public bool MediationMade;
        public IAdMediation? Mediation;
        public Action? RewardedAction;
        public float DelayGameStart = 10;
        public float InterTimer;
        public float ApiTimer;
        public float AppResumeTimer;
        public int ActionCount;
        public int RetryAttempt;
        public bool IsLimit;
        public bool IsGameStarted;
        public int PopupActionCount;
        public ManagerAds? Instance;
        public int ShownCount;
        public double? FocusLostAt;
    }
}
