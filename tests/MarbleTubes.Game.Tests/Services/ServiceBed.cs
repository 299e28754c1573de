using System.Text.Json;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Tests.Services.Fakes;
using MarbleTubes.Scenes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

/// <summary>
/// The boot scene on the headless engine with recording fakes for every platform service and a
/// stand-in "Splash" scene. Runs frame by frame on the fixed 1/60 s clock; the log is kept with the
/// frame each line was written in.
/// </summary>
public sealed class ServiceBed : IDisposable
{
    private readonly TempFolder? _ownFolder;
    private readonly MarbleTubes.Tools.Partner.PartnerServer _silentPartner = new() { Hang = true };

    public ServiceBed(string? dataDir = null, string firstScene = BootSceneBuilder.SceneName, DateTimeOffset? now = null, bool desktopServices = false, Action? beforeStart = null)
    {
        if (dataDir is null)
        {
            _ownFolder = new TempFolder();
            dataDir = _ownFolder.Path;
        }

        DataDir = dataDir;
        Log = new Log { ToConsole = false };
        Log.Logged += (level, message) => Lines.Add((Engine?.Time.FrameCount ?? 0, level, message));
        Engine = new GameEngine(new HeadlessBackend(), new EngineOptions { DataFolder = dataDir, Log = Log, WriteLogFile = false, RandomSeed = 1 });
        AmbientEngine.Attach(Engine);
        Engine.Platform.LaunchBrowser = false;
        BootSceneBuilder.Register(Engine, null);
        Engine.Scenes.Register("Splash", e => e.CreateObject("SplashStandIn"));
        Engine.Scenes.Register("Empty", _ => { });
        if (!desktopServices)
        {
            PlatformServices.Reset();
            PlatformServices.Consent = Consent;
            PlatformServices.Analytics = Analytics;
            PlatformServices.RemoteConfig = Remote;
            PlatformServices.ReviewManagerFactory = () => Review;
            PlatformServices.Network = Network;
        }

        PlatformServices.Clock = Clock;
        Clock.Now = now ?? FakeClock.Day(112);
        Loader.AdsInit = consent => AdsInits.Add(consent);
        beforeStart?.Invoke();
        Engine.Start(firstScene);

        // The boot waits for the partner id only while its ping is out: a partner server that never
        // answers keeps the boot's timing fixed, whatever this machine's network does with the
        // shipped address. Beds that test the ping point the settings at a server of their own.
        if (Engine.Find(Settings.ObjectName) is not null)
        {
            Settings.Instance.partnerApiBase = _silentPartner.ApiBase;
        }
    }

    public string DataDir { get; }
    public GameEngine Engine { get; }
    public Log Log { get; }
    public List<(int Frame, LogLevel Level, string Message)> Lines { get; } = [];
    public FakeConsentService Consent { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeRemoteConfig Remote { get; } = new();
    public FakeReviewManager Review { get; } = new();
    public FakeNetwork Network { get; } = new();
    public FakeClock Clock { get; } = new(FakeClock.Day(112));
    public List<bool> AdsInits { get; } = [];

    public int Frame => Engine.Time.FrameCount;

    public Loader Loader => Engine.Find(Loader.ObjectName)!.GetComponent<Loader>()!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until the frame counter reads <paramref name="frame"/>.</summary>
    public void RunTo(int frame) => Frames(frame - Frame);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for answers that come from other threads:
    /// <paramref name="pauseMs"/> of wall time between frames, at most <paramref name="maxFrames"/> frames.
    /// </summary>
    public void RunUntil(Func<bool> done, int maxFrames = 5000, int pauseMs = 1)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Engine.RunFrame();
            Thread.Sleep(pauseMs);
        }

        Assert.True(done(), $"still waiting after {maxFrames} frames");
    }

    public List<int> FramesOf(string text) => Lines.Where(l => l.Message == text).Select(l => l.Frame).ToList();

    public UiButton Button(string name)
    {
        var buttons = new List<UiButton>();
        Engine.Ui.CollectButtons(buttons);
        return buttons.SingleOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"no button '{name}' on screen (there are: {string.Join(", ", buttons.Select(b => b.Name))})");
    }

    /// <summary>Taps the middle of a button on screen, as a player would, and runs that frame.</summary>
    public void Tap(string buttonName)
    {
        var centre = Button(buttonName).ScreenRect.Center;
        Engine.Automation = new ScriptRunner([new ScriptCommand(Frame + 1, ScriptAction.Tap, 1) { Point = centre }], _ => "", DataDir);
        Engine.RunFrame();
        Engine.Automation = null;
    }

    /// <summary>
    /// Puts up a stand-in for the title screen the run starts on (the menu's screen controller, no
    /// buttons), where the rating dialog may come, and runs the frame it starts in.
    /// </summary>
    public void OpenTitle()
    {
        Engine.CreateObject("TitleStandIn").AddComponent<MarbleTubes.Game.Screens.Menu.UIManager>();
        Engine.RunFrame();
    }

    /// <summary>Tells the flow a level is on screen, as the game scene does when it opens.</summary>
    public void OpenLevel() => GameFlow.Of(Engine).Fire(FlowEvent.LevelOpened);

    /// <summary>The whole state dump, as the automation writes it.</summary>
    public JsonObject Dump() => JsonNode.Parse(MarbleTubes.Automation.StateDump.Write(Engine))!.AsObject();

    public JsonObject Services()
    {
        AmbientEngine.Use(Engine);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            ServicesDump.Write(w, Engine);
            w.WriteEndObject();
        }

        return JsonNode.Parse(stream.ToArray())!["services"]!.AsObject();
    }

    public void Dispose()
    {
        Engine.Dispose();
        PlatformServices.Reset();
        Loader.AdsInit = null;
        _silentPartner.Dispose();
        _ownFolder?.Dispose();
    }
}
