using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;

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

    public UiText? debugText;
    public GameObject? menuCookie;
    public GameObject? menuLoading;
    public GameObject? menuAppResume;
    public bool wasCookie;

    private GameSession _session = null!;
    private BootState _boot = null!;

    /// <summary>The boot step running or last run, 1 to 8; 0 before the boot starts.</summary>
    public int bootStep { get; private set; }

    /// <summary>Half-second waits for the partner id so far, 0 to 5.</summary>
    public int trycount { get; private set; }

    private const float PartnerWaitSeconds = 0.5f;

    private Log Log => _session.Log;

    private bool WaitingForPartnerId => !_session.Partner.HasRecievedID && _session.Partner.IsPinging;

    protected override void Awake()
    {
        _session = GameSession.Of(Engine);
        _boot = _session.Boot;
        Time.TargetFrameRate = 60;
        wasCookie = false;
        menuCookie?.SetActive(false);
        menuLoading?.SetActive(true);
        _boot.MenuAppResume = menuAppResume;
        _boot.DebugText = debugText;
        _boot.IsAds = false;
    }

    protected override void Start() => StartRoutine(LoadRoutine());

    public IEnumerator LoadRoutine()
    {
        bootStep = 1;
        _session.Save.Init();
        yield return null;

        bootStep = 2;
        _session.Partner.SetupAdvId();
        if (GamePrefs.Cookie.Get(_session))
        {
            wasCookie = true;
        }
        else
        {
            GamePrefs.Cookie.Set(_session, true);
        }

        yield return null;

        bootStep = 3;
        _session.Analytics.Init();
        yield return null;

        bootStep = 4;
        _session.Partner.Init();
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
        catch (InvalidOperationException e)
        {
            // No answer can be had this run: the player is not asked, and the ads are never personalised.
            _boot.StartWithoutConsent(e.Message);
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

    public void InitConsent() => _boot.InitConsent();

    /// <summary>The app-resume menu's continue button.</summary>
    public void OnClickCloseAppResume() => menuAppResume?.SetActive(false);

    public void ResumeAds() => Invoke(nameof(Resume), 1.0f);

    public void Resume()
    {
        // A back-off retry of the other format also lands here; the ad on screen still covers the
        // game, and its own reload after it closes brings the next resume.
        if (_session.Ads.Waterfall.IsShowingFullScreen)
        {
            return;
        }

        _boot.IsAds = false;
        Log.Info("ADS RESUME");
    }
}
