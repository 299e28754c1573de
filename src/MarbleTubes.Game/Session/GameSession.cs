using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Session;

/// <summary>
/// One running game: the typed services its components and services are handed, each made once and
/// kept for the engine's life. The composition root builds it (<see cref="Create"/>); a component
/// takes it once from its own engine in its creation hook (<see cref="Of"/>), a plain class through
/// its constructor. Nothing here is class-level, so engines side by side — the tests run them in
/// parallel — never share a value.
/// </summary>
public sealed class GameSession
{
    private GameSession(GameEngine engine)
    {
        Engine = engine;
        Platform = PlatformServiceSet.Of(engine);
        Save = new SaveStore(engine.Prefs, engine.Log);
        Sound = new SoundSwitch(this, engine.Audio);
        Sounds = new ServiceSounds(engine, Sound);
        Menus = new MenuRegistry(engine.Log);
        Boot = new BootState(engine.Log, engine.Time, Platform, () => engine.Find(Loader.ObjectName)?.GetComponent<Loader>());
        Analytics = new AnalyticsSession(engine, Platform, () => GamePrefs.ParvioId.Get(this));
        Partner = new PartnerSession(
            this,
            engine.Log,
            engine.Time,
            Platform,
            () => Settings.Of(engine),
            Analytics,
            restricted => Ads.Waterfall.SetRestricted(restricted),
            () => SceneInstance.Named<ManagerParvio>(engine, ManagerParvio.ObjectName),
            () => InstallationId.Get(engine));
    }

    public GameEngine Engine { get; }

    public Log Log => Engine.Log;

    /// <summary>The game clock (scaled and real frame time, frame count).</summary>
    public Clock Clock => Engine.Time;

    /// <summary>The engine's random numbers: seeded in a headless run, so a replay picks the same.</summary>
    public GameRandom Random => Engine.Random;

    /// <summary>The preference store (<c>prefs.json</c>): keys of their own.</summary>
    public PreferenceStore Prefs => Engine.Prefs;

    /// <summary>The service layer's save string, one key of <see cref="Prefs"/>.</summary>
    public SaveStore Save { get; }

    /// <summary>The game's one sound switch, and the one-shot sounds that follow it.</summary>
    public SoundSwitch Sound { get; }

    /// <summary>The service layer's named sounds.</summary>
    public ServiceSounds Sounds { get; }

    /// <summary>The service menus by name (options, cookie, …).</summary>
    public MenuRegistry Menus { get; }

    /// <summary>What the boot leaves for the run: consent handed on, the ad flag, the app-resume menu.</summary>
    public BootState Boot { get; }

    public AnalyticsSession Analytics { get; }

    /// <summary>The partner integration: the advertising id, the pings, the minutes of play.</summary>
    public PartnerSession Partner { get; }

    /// <summary>The outside services of this machine (consent, analytics, remote values, review, network, wall clock).</summary>
    public PlatformServiceSet Platform { get; }

    /// <summary>Where the game is, and the one road between scenes.</summary>
    public GameFlow Flow => GameFlow.Of(Engine);

    /// <summary>The one writer of progress, stars and streak.</summary>
    public ProgressRecorder Progress => ProgressRecorder.Of(Engine);

    /// <summary>The ads and their pacing.</summary>
    internal AdsSession Ads => AdsSession.Of(Engine);

    /// <summary>The settings object the boot scene made, or null before it exists.</summary>
    public Settings? Settings => Settings.In(Engine);

    /// <summary>The session of <paramref name="engine"/>, made with its first use when the composition root did not make it.</summary>
    public static GameSession Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        return engine.Services.Find<GameSession>() ?? Make(engine);
    }

    /// <summary>Builds the session of a new engine; for the composition root.</summary>
    public static GameSession Create(GameEngine engine) => Of(engine);

    // Apart from Of, which forwards ask many times a frame: a lambda capturing the engine there would
    // cost every call its closure, even when the session exists.
    private static GameSession Make(GameEngine engine) => engine.Services.GetOrAdd(() => new GameSession(engine));
}
