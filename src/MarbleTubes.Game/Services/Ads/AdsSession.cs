using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// One engine's ad manager: the waterfall and its loads, the banner, the pacing and the app resume,
/// made together the first time anything asks and kept in the engine's registry, so engines side by
/// side never share an ad. This is where the parts are handed what they use of the rest of the game
/// (the boot's ad flag and resume menu, the partner ping, the save store, the level controller).
/// </summary>
internal sealed class AdsSession
{
    public const string ObjectName = "ManagerAds";
    public const string ManagersObjectName = "Managers";

    private readonly GameEngine _engine;

    private AdsSession(GameEngine engine)
    {
        _engine = engine;
        var session = GameSession.Of(engine);
        var (boot, partner) = (session.Boot, session.Partner);
        Func<Settings> settings = () => Settings.Of(engine);
        Mediation = new AdMediationSource(engine);
        Units = new AdUnits(settings);
        Banner = new AdBanner(Mediation, Units, engine.Log);
        var cover = new AdCover(boot.SetAds, boot.ResumeAds, () => boot.IsAds);
        Waterfall = new AdWaterfall(Mediation, Units, Banner, engine.Log, cover, partner.CallApi, RetryAfter, key => ToastMessage.ShowToastOnUiThread(GameText.Of(engine).Get(key)));
        Pacing = new AdPacing(Waterfall, settings, engine.Log, GamePrefs.LevelsWon, () => partner.IsParvio, partner.CallApi, IsCelebrating, () => CoffeeBreak.CallCoffeeBreak(engine));
        Resume = new AppResume(engine.Time, engine.Log, cover.IsUp, () => OpenResumeMenu(boot), () => GameFlow.Of(engine).Screen is FlowState.Playing or FlowState.Complete);
    }

    public AdMediationSource Mediation { get; }
    public AdUnits Units { get; }
    public AdBanner Banner { get; }
    public AdWaterfall Waterfall { get; }
    public AdPacing Pacing { get; }
    public AppResume Resume { get; }

    /// <summary>The live object of the ad manager, made by <see cref="Init"/>; the delayed retries run on it.</summary>
    public AdsHost? Host { get; private set; }

    /// <summary>The engine's session, made on first use. Asked every frame and every ball move, so the lookup allocates nothing.</summary>
    public static AdsSession Of(GameEngine engine) => engine.Services.Find<AdsSession>() ?? Make(engine);

    private static AdsSession Make(GameEngine engine) => engine.Services.GetOrAdd(() => new AdsSession(engine));

    /// <summary>Starts (or, after a new consent answer, restarts) the ad manager with the player's consent for ads.</summary>
    public void Init(bool userConsent)
    {
        if (Host is { } old && !old.GameObject.IsDestroyed)
        {
            old.Enabled = false; // gone at the end of the frame; no second tick meanwhile
            _engine.Destroy(old.GameObject);
        }

        var obj = _engine.CreateObject(ObjectName, _engine.Find(ManagersObjectName)?.Transform);
        _engine.DontDestroyOnLoad(obj);
        Host = obj.AddComponent(new AdsHost(this));
        Pacing.ActionCount = 0;
        Pacing.InterTimer = 0;
        var partnerId = GameSession.Of(_engine).Partner.PartnerId;
        Waterfall.Start(userConsent, partnerId == "-1" ? InstallationId.Get(_engine) : partnerId ?? "");
    }

    /// <summary>One frame of game time (nothing while the clock is stopped).</summary>
    public void Tick(float dt)
    {
        Pacing.Tick(dt);
        Resume.Tick(dt);
    }

    /// <summary>
    /// Between the winning move and the moment the level-complete panel has settled: the player is
    /// being congratulated, and an ad now would take the win away.
    /// </summary>
    private static bool IsCelebrating() =>
        LevelManager.Instance is { CurrentState: LevelManager.State.Over }
        && global::MarbleTubes.Game.Screens.InGame.UIManager.Instance?._levelCompletePanel is not { Settled: true };

    private static bool OpenResumeMenu(BootState boot)
    {
        if (boot.MenuAppResume is null)
        {
            return false;
        }

        boot.OpenAppResume();
        return true;
    }

    private void RetryAfter(AdFormat format, float seconds) =>
        Host?.Invoke(format == AdFormat.Interstitial ? nameof(AdsHost.RetryInterstitial) : nameof(AdsHost.RetryRewardedAd), seconds);
}
