using MarbleTubes.Art;
using MarbleTubes.Automation;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Text;
using MarbleTubes.Scenes;
namespace MarbleTubes;

/// <summary>Puts the game together: engine, backend, scenes, the command line's wishes.</summary>
public static class GameApp
{
    public const string Title = "MarbleTubes";

    /// <summary>The content folder shipped beside the program.</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads the mode table from the content and checks the command line's mode against it: a
    /// <see cref="ModeTableException"/> for a table that cannot be used, an
    /// <see cref="AppOptionsException"/> for a <c>--level</c> that names no mode. Nothing else is
    /// touched, so the program asks this before it takes the data folder.
    /// </summary>
    public static ModeTable ReadModes(AppOptions options, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var content = new ContentLibrary(contentFolder ?? ShippedContent);
        var modes = ModeTable.Load(content);
        if (options.Language is { } language && GameText.Known(content) is var known && !known.Contains(language, StringComparer.Ordinal))
        {
            throw new AppOptionsException($"--lang '{Log.Escape(language)}': no such language (known: {string.Join(", ", known)})");
        }

        if (options.Level is var (mode, number) && !modes.Contains(mode))
        {
            throw new AppOptionsException($"--level '{mode}:{number}': no mode is named {mode} (known: {string.Join(", ", modes.Modes)})");
        }

        return modes;
    }

    /// <summary>
    /// Builds an engine ready to run frames. The caller owns it (tests run frames themselves).
    /// <paramref name="modes"/> is the table <see cref="ReadModes"/> gave, read again when not given.
    /// </summary>
    public static GameEngine Create(AppOptions options, IBackend backend, Log? log = null, string? contentFolder = null, ModeTable? modes = null)
    {
        modes ??= ReadModes(options, contentFolder);

        // The log's first line names the build that wrote it, before the store's load problems.
        log ??= new Log();
        log.Heading(AppVersion.Text);
        var backendOptions = new BackendOptions
        {
            Title = Title,
            ViewportWidth = options.ViewportWidth,
            ViewportHeight = options.ViewportHeight,
            Realtime = options.Realtime,
            // Every character a shipped table writes, so each language draws whole.
            ExtraGlyphs = "·…–—★✓" + GameText.Glyphs(new ContentLibrary(contentFolder ?? ShippedContent)) + ThemeBook.Glyphs(new ContentLibrary(contentFolder ?? ShippedContent)),
            Icons = options.Headless ? [] : [.. AppIcon.WindowSizes.Select(size => new IconImage(size, AppIcon.Render(size)))],
        };
        var engine = new GameEngine(backend, new EngineOptions
        {
            Backend = backendOptions,
            DataFolder = options.DataDir,
            Log = log,
            ContentFolder = contentFolder ?? ShippedContent,
            RandomSeed = options.Headless ? 1 : null,
        });
        StartupTimes.Mark(engine.Log, "engine created");

        // The one object of this game that its components and services are handed their services by.
        var session = GameSession.Create(engine);

        // First, so the level files are read and checked while the rest of the start goes on.
        ResourceManager.UseModes(engine, modes);
        var content = new GameContent(modes);
        content.PreloadLevels(engine);

        // From here on the game's class-level names (single instances, save store, platform services) mean this engine.
#pragma warning disable RS0030 // the composition root is the one place that chooses the ambient engine
        AmbientEngine.Attach(engine);
#pragma warning restore RS0030

        PrefRules.BringIntoRange(engine.Prefs, engine.Log);
        foreach (var (key, text) in options.Prefs)
        {
            if (!PrefRules.TryRead(key, text, out var value, out var problem))
            {
                throw new AppOptionsException($"--pref {problem}");
            }

            try
            {
                if (value is int i)
                {
                    engine.Prefs.SetInt(key, i);
                }
                else
                {
                    engine.Prefs.SetString(key, (string)value);
                }
            }
            catch (ArgumentException e)
            {
                throw new AppOptionsException($"--pref: {e.Message}");
            }
        }

        GameText.Use(engine, ChooseText(options, engine));

        // The themes are read, and the statistics listen to wins, from the start: a broken theme file is named in the log at once.
        ThemeBook.Of(engine);
        Statistics.Of(engine);

        // Until a menu hands over a level, the game opens on the chosen one or the next open level of the first mode.
        var (mode, number) = options.Level ?? (modes.First, 0);
        if (number > 0 && content.LevelCount(engine, mode) is { } count && number > count)
        {
            throw new AppOptionsException($"--level '{mode}:{number}': {mode} has {count} levels");
        }

        DailyPuzzle.SetToday(engine, options.Date);
        MarbleTubes.Game.Flow.GameManager.LoadGameData = options.CodeLevel
            ?? (options.DailyLevel ? LoadGameData.ForDaily(DailyPuzzle.TodayIn(engine)) : LoadGameData.ByNumber(mode, number));

        if (WindowMemory.Read(engine.Prefs) is { } placement)
        {
            engine.BackendOptions = engine.BackendOptions with { Placement = placement };
        }

        // The flow starts at the boot, before the first scene, so every layer is seen from the first frame.
        GameFlow.Of(session.Engine);
        AdsGameHooks.Attach(engine);
        var settingsFile = BootSceneBuilder.Register(engine, options.SettingsFile);
        var settings = settingsFile.Values();
        RatingButton.StorePageUrl = settings.urlStoreRating;
        engine.Scenes.Register(SplashSceneBuilder.SceneName, new SplashSceneBuilder(content).Build);
        engine.Scenes.Register(MenuSceneBuilder.SceneName, new MenuSceneBuilder(content).Build);
        engine.Scenes.Register(MainSceneBuilder.SceneName, new MainSceneBuilder(content).Build);
        settingsFile.CheckSceneName(engine.Scenes.IsRegistered, engine.Scenes.Names);

        StartupTimes.Mark(engine.Log, "scenes registered");
        if (options.Script.Count > 0)
        {
            engine.Automation = new ScriptRunner(options.Script, StateDump.Write, Path.GetDirectoryName(options.ScriptFile) ?? ".");
        }

        return engine;
    }

    /// <summary>The run's language: <c>--lang</c>, else the one chosen in the preferences, else the system's, else English.</summary>
    private static GameText ChooseText(AppOptions options, GameEngine engine)
    {
        var known = GameText.Known(engine.Content);
        var code = options.Language
            ?? GameText.Match(engine.Prefs.GetString(GamePrefs.Language.Name, ""), known)
            ?? GameText.Match(SystemLanguage.Preferred(Environment.GetEnvironmentVariable), known)
            ?? GameText.English;
        engine.Log.Info($"language: {code}");
        return GameText.Load(engine.Content, code, engine.Log);
    }

    public static string FirstScene(AppOptions options, GameEngine engine)
    {
        // A level asked for on the command line opens straight into the game; otherwise the boot runs.
        var scene = options.StartScene ?? (options.Level is null && !options.DailyLevel && options.CodeLevel is null ? BootSceneBuilder.SceneName : MainSceneBuilder.SceneName);
        if (!engine.Scenes.IsRegistered(scene))
        {
            throw new AppOptionsException($"--start-scene: no scene named '{Log.Escape(scene)}' (known: {string.Join(", ", engine.Scenes.Names)})");
        }

        return scene;
    }
}
