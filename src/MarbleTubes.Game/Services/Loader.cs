using System.Collections;
using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The boot scene's controller: starts the services one step per frame, asks for consent and hands
/// the answers to the ad manager and analytics, then loads the scene named by the settings. It lives
/// on after that (its object survives scene changes) for the ad manager: the ad-on-screen flag, the
/// delayed resume and the app-resume menu.
/// </summary>
public sealed class Loader : Component
{
    public const string ObjectName = "Loader";
    public const string AdsTemplateId = "yKyoEYqO7";
    public const string AnalyticsTemplateId = "86rHlnesO63B-E";

    private static readonly PerEngine<State> S = new(() => new State());

    public UiText? debugText;
    public GameObject? menuCookie;
    public GameObject? menuLoading;
    public GameObject? menuAppResume;
    public bool wasCookie;

    public static UiText? debugTextStatic
    {
        get => S.Value.DebugText;
        private set => S.Value.DebugText = value;
    }

    public static GameObject? menuAppResumeStatic
    {
        get => S.Value.MenuAppResume;
        private set => S.Value.MenuAppResume = value;
    }

    /// <summary>An ad is on screen (or has just closed): the ad manager raises it, <see cref="Resume"/> clears it.</summary>
    public static bool isAds
    {
        get => S.Value.IsAds;
        set => S.Value.IsAds = value;
    }

    public static float currentTimer
    {
        get => S.Value.CurrentTimer;
        private set => S.Value.CurrentTimer = value;
    }

    /// <summary>
    /// Where the boot starts the ad manager with the player's ad consent: the boot scene's builder
    /// points it at <c>ManagerAds.Init</c>, tests at a recorder. Left empty, an answer only reaches the log.
    /// </summary>
    public static Action<bool>? AdsInit
    {
        get => S.Value.AdsInit;
        set => S.Value.AdsInit = value;
    }

    /// <summary>The boot step running or last run, 1 to 8; 0 before the boot starts.</summary>
    public int bootStep { get; private set; }

    /// <summary>Half-second waits for the partner id so far, 0 to 5.</summary>
    public int trycount { get; private set; }

    private const float PartnerWaitSeconds = 0.5f;

    private static Log Log => AmbientEngine.Current.Log;

    private static bool WaitingForPartnerId => !ManagerParvio.HasRecievedID && ManagerParvio.IsPinging;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        wasCookie = false;
        menuCookie?.SetActive(false);
        menuLoading?.SetActive(true);
        menuAppResumeStatic = menuAppResume;
        debugTextStatic = debugText;
        isAds = false;
    }

    protected override void Start() => StartRoutine(LoadRoutine());

    public IEnumerator LoadRoutine()
    {
        bootStep = 1;
        ManagerSave.Init();
        yield return null;

        bootStep = 2;
        ManagerParvio.SetupAdvId();
        if (GamePrefs.Cookie.Get())
        {
            wasCookie = true;
        }
        else
        {
            GamePrefs.Cookie.Set(true);
        }

        yield return null;

        bootStep = 3;
        ManagerAnalytics.Init();
        yield return null;

        bootStep = 4;
        ManagerParvio.Init();
        yield return null;

        bootStep = 5;
        trycount = 0;

        // Waiting only makes sense while the ping can still bring an id: a refused or failed ping is
        // over in milliseconds, and the player should not sit on the boot screen for nothing.
        while (WaitingForPartnerId && trycount < 5)
        {
            trycount++;
            Log.Info("ID not recieved yet, waiting");
            var wakeAt = Time.Time + PartnerWaitSeconds;
            while (WaitingForPartnerId && Time.Time + 1e-6 < wakeAt)
            {
                yield return null;
            }
        }

        yield return null;

        bootStep = 6;
        try
        {
            InitConsent();
        }
        catch (Exception e)
        {
            DebugText("CONSENT SERVICE FAILED TO INITIALISE");
            Log.Info($"Consent service failed to initialise ({e.Message}); starting the ads by hand, without consent");
            StartAds(false);
        }

        yield return null;

        bootStep = 7;
        ManagerHaptics.Init();
        yield return null;

        bootStep = 8;
        ManagerReview.Init();
        menuLoading?.SetActive(false);
        try
        {
            GameFlow.Of(Engine).Request(FlowEvent.BootFinished);
        }
        catch (ArgumentException e)
        {
            Log.Error($"boot: the scene after the boot cannot be loaded: {e.Message}");
        }

        if (wasCookie)
        {
            Invoke(nameof(CallReview), 1.0f);
        }
    }

    public void CallReview() => ManagerReview.TryCallReview();

    /// <summary>Without a status line on the boot screen the text goes nowhere; it only ever mattered to whoever watches the boot.</summary>
    public static void DebugText(string text)
    {
        if (debugTextStatic is { } label)
        {
            label.Text = text;
        }
    }

    public static void TimerInit() => currentTimer = (float)AmbientEngine.Current.Time.RealtimeSinceStartup;

    public static void TimerStop()
    {
        var elapsed = AmbientEngine.Current.Time.RealtimeSinceStartup - currentTimer;
        var rounded = Math.Round(elapsed * 100, MidpointRounding.ToEven) / 100;
        var text = string.Format(CultureInfo.InvariantCulture, "Time Elapsed {0} seconds", rounded.ToString("0.##", CultureInfo.InvariantCulture));
        Log.Info(text);
        DebugText(text);
    }

    public void InitConsent()
    {
        var consent = PlatformServices.Consent ?? throw new InvalidOperationException("no consent service on this platform");
        consent.Initialize(OnConsentReady, OnConsentError);
    }

    public static void ShowFirstLayer() =>
        PlatformServices.Consent?.ShowFirstLayer(response => applyConsent(response.Consents));

    public static void applyConsent(IReadOnlyList<ServiceConsent> consents)
    {
        foreach (var consent in consents)
        {
            switch (consent.TemplateId)
            {
                case AdsTemplateId:
                    StartAds(consent.Status);
                    Log.Info("Ads consent : " + (consent.Status ? "True" : "False"));
                    break;
                case AnalyticsTemplateId:
                    PlatformServices.Analytics?.SetAnalyticsCollectionEnabled(consent.Status);
                    Log.Info("Analytics consent : " + (consent.Status ? "True" : "False"));
                    break;
            }
        }
    }

    public static void MenuAppResume()
    {
        var menu = menuAppResumeStatic ?? throw new InvalidOperationException("the boot scene has no app-resume menu");
        menu.SetActive(true);
    }

    /// <summary>The app-resume menu's continue button.</summary>
    public void OnClickCloseAppResume() => menuAppResume?.SetActive(false);

    public static void SetAdsStatic() => isAds = true;

    public static void ResumeAdsStatic() =>
        AmbientEngine.Current.Find(ObjectName)?.GetComponent<Loader>()?.ResumeAds();

    public void ResumeAds() => Invoke(nameof(Resume), 1.0f);

    public void Resume()
    {
        // A back-off retry of the other format also lands here; the ad on screen still covers the
        // game, and its own reload after it closes brings the next resume.
        if (ManagerAds.IsShowingFullScreen)
        {
            return;
        }

        isAds = false;
        Log.Info("ADS RESUME");
    }

    private static void OnConsentReady(ConsentStatus status)
    {
        if (!status.Location.IsConsentRequired)
        {
            Log.Info("Geo Loc False");
            DebugText("GEO LOC FALSE");
            StartAds(true); // nothing to ask where no banner is required
        }
        else if (status.ShouldCollectConsent)
        {
            Log.Info("Show first Layer");
            DebugText("SHOULD COLLECT DATA");
            ShowFirstLayer();
        }
        else
        {
            Log.Info("Apply Consent");
            DebugText("SHOULD APPLY CONSENT");
            applyConsent(status.Consents);
        }
    }

    /// <summary>Without an answer the game still has its ads, only never personalised.</summary>
    private static void OnConsentError(string message)
    {
        Log.Info("Consent service error: " + message + "; starting the ads without consent");
        StartAds(false);
    }

    private static void StartAds(bool consent)
    {
        if (AdsInit is { } init)
        {
            init(consent);
        }
        else
        {
            Log.Info("ManagerAds.Init(" + (consent ? "True" : "False") + "): no ad manager is wired in");
        }
    }

    private sealed class State
    {
        public Action<bool>? AdsInit;
        public UiText? DebugText;
        public GameObject? MenuAppResume;
        public bool IsAds;
        public float CurrentTimer;
    }
}
