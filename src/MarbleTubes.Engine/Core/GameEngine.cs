using System.Numerics;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Net;
using MarbleTubes.Engine.Physics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;
namespace MarbleTubes.Engine.Core;

/// <summary>
/// The engine: owns the scene objects, the clock, input, drawing and the services, and runs frames.
/// One frame, in order:
/// <list type="number">
/// <item>advance the clock, gather input (one press per frame, the rest queued), deliver focus changes;</item>
/// <item>fixed-timestep ticks (FixedUpdate, then routines waiting on a tick);</item>
/// <item>Start of components that have not started;</item>
/// <item>the UI takes the pointer (buttons, scrolling) before the world sees it;</item>
/// <item>Update;</item>
/// <item>work posted to the main thread by other threads (HTTP completions, platform-service answers);</item>
/// <item>due timed calls, then routines waiting on a frame, on time or on another routine;</item>
/// <item>LateUpdate;</item>
/// <item>draw: world sprites through the main camera, then the UI;</item>
/// <item>end of frame: routines waiting for it, saving changed preferences, automation (dump,
///   screenshot), deferred destruction, a requested scene load, saving what those changed;</item>
/// <item>present and pace.</item>
/// </list>
/// A backend that can keep its last frame on screen (the window) is not asked to draw a frame that
/// would look exactly like the one it shows: the frame's drawing is first run into a
/// <see cref="SignatureCanvas"/>, and when nothing differs the loop rests instead of presenting,
/// waking for input, posted work, the next routine or timed call that is due, and otherwise at
/// <see cref="Clock.RestFrameRate"/>. Everything but drawing runs as in any other frame.
/// Objects created, destroyed or enabled during a pass join or leave the lists at defined points:
/// additions are visited from the next pass on, destructions happen at the end of the frame.
/// This class runs the frame; the objects and components are kept by <see cref="SceneObjects"/>,
/// and the picture is drawn (or not) by <see cref="FrameDrawer"/>.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly IBackend _backend;
    private readonly InputQueue _queue = new();
    private readonly SceneObjects _scene;
    private readonly FrameDrawer _drawer;
    private readonly Func<bool> _wakeEarly;
    private bool _countedRun;
    private bool _quitRequested;
    private bool _shutDown;

    public GameEngine(IBackend backend, EngineOptions options)
    {
        _backend = backend;
        Options = options;
        BackendOptions = options.Backend;
        Log = options.Log ?? new Log();
        Time = new Clock();
        Input = new InputState();
        Screen = new Screen();
        Screen.Resize(options.Backend.ViewportWidth, options.Backend.ViewportHeight);
        Routines = new RoutineScheduler(Time, Log);
        TimedCalls = new TimedCalls(Time, Log);
        Scenes = new SceneManager();
        Renderers = new RendererList();
        Physics = new Physics2D();
        Audio = new AudioSystem(Log);
        Random = new GameRandom(options.RandomSeed ?? System.Random.Shared.Next());
        WallClock = options.WallClock;
        Platform = new Platform(this, Log, options.DataFolder ?? Path.Combine(Path.GetTempPath(), "marbletubes-memory")) { LaunchBrowser = backend.HasWindow };
        Prefs = new PreferenceStore(options.DataFolder is null ? null : Path.Combine(options.DataFolder, PreferenceStore.FileName), Log);
        Content = new ContentLibrary(options.ContentFolder);
        _scene = new SceneObjects(Log, Routines, TimedCalls);
        _drawer = new FrameDrawer(backend, Renderers, Log);
        Ui = new UiInput(_drawer.UiCanvases);
        MainThread = new MainThreadQueue(Log);
        Http = new HttpService(MainThread);
        _wakeEarly = () => MainThread.PendingCount > 0 || _quitRequested;
        MainThread.Posted = () => _backend.Wake();
    }

    public EngineOptions Options { get; }

    /// <summary>The date and time of day, for what is named or stamped with it (screenshots); frame time is <see cref="Time"/>.</summary>
    public TimeProvider WallClock { get; }

    /// <summary>How the backend will be opened; the app may adjust it (a remembered window) before <see cref="Start"/>.</summary>
    public BackendOptions BackendOptions { get; set; }
    public IBackend Backend => _backend;
    public Log Log { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public RoutineScheduler Routines { get; }
    public TimedCalls TimedCalls { get; }
    public SceneManager Scenes { get; }
    public RendererList Renderers { get; }
    public Physics2D Physics { get; }
    public AudioSystem Audio { get; }
    public GameRandom Random { get; }
    public Platform Platform { get; }
    public PreferenceStore Prefs { get; }
    public ContentLibrary Content { get; }
    public UiInput Ui { get; }
    public MainThreadQueue MainThread { get; }
    public HttpService Http { get; }

    /// <summary>What the engine's users keep for this run (single instances, class-level state).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The script runner feeding input and reading state, when the app was started with one.</summary>
    public IFrameAutomation? Automation { get; set; }

    public Camera? MainCamera => _drawer.MainCamera;

    public bool QuitRequested => _quitRequested;

    /// <summary>The live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _scene.Objects;

    public int ComponentCount => _scene.ComponentCount;

    /// <summary>Frames drawn and presented since the start.</summary>
    public long FramesDrawn => _drawer.FramesDrawn;

    /// <summary>Frames that changed nothing on screen and so were not drawn (always 0 headless).</summary>
    public long FramesRested => _drawer.FramesRested;

    /// <summary>Raised first thing in every frame, on the thread that runs it.</summary>
    public event Action? FrameStarting;

    /// <summary>Raised after LateUpdate, before drawing; engine-level tools hook in here.</summary>
    public event Action? FrameUpdated;

    /// <summary>Opens the backend, builds the first scene, and makes the engine ready to run frames.</summary>
    public void Start(string firstScene)
    {
        if (Options.DataFolder is not null && Options.WriteLogFile)
        {
            Log.OpenFile(Options.DataFolder);
        }

        StartupTimes.Mark(Log, "engine and content");
        _backend.Open(BackendOptions, Log);
        StartupTimes.Mark(Log, "backend open");

        // The first scene is built for the window as it opened (a remembered size, a monitor too small).
        var viewport = _backend.Viewport;
        Screen.Resize(viewport.Width, viewport.Height, viewport.ContentScale);
        Audio.Output = _backend.Audio;
        Scenes.LoadScene(firstScene);
        LoadPendingScene();
        StartupTimes.Mark(Log, "first scene built");
    }

    /// <summary>Runs frames until quit or <paramref name="maxFrames"/> (≤ 0: no limit).</summary>
    public void Run(int maxFrames = 0)
    {
        // A run counted in frames means frames at the target rate, resting or not.
        _countedRun = maxFrames > 0;
        while (!_quitRequested && (maxFrames <= 0 || Time.FrameCount < maxFrames))
        {
            RunFrame();
        }
    }

    /// <summary>Runs one frame. Returns false once the app should end.</summary>
    public bool RunFrame()
    {
        FrameStarting?.Invoke();
        var dt = _backend.BeginFrame();
        if (!_backend.PollEvents(_queue))
        {
            _quitRequested = true;
        }

        // The script goes first: a resize it asks of the headless backend lands in this very frame.
        Automation?.BeforeFrame(this, Time.FrameCount + 1, _queue);
        var viewport = _backend.Viewport;
        Screen.Resize(viewport.Width, viewport.Height, viewport.ContentScale);
        Time.Advance(dt);
        Input.Gather(_queue);
        if (Input.FocusChange is not null)
        {
            DeliverFocus(Input.FocusChange.Value);
        }

        RunFixedTicks();
        _scene.RunStarts();
        Ui.Process(Input);
        _scene.ForEachLive(ComponentHooks.Update, static c => c.Update());
        MainThread.Drain();
        TimedCalls.RunDue();
        Routines.ResumeFramePass();
        _scene.ForEachLive(ComponentHooks.LateUpdate, static c => c.LateUpdate());
        FrameUpdated?.Invoke();

        var drew = _drawer.Draw();

        Routines.ResumePass(RoutineWait.EndOfFrame);
        _drawer.RunCaptures();

        // Saved before the automation looks, so a dump never reports progress the disk lacks.
        Prefs.Save();
        Automation?.EndOfFrame(this, Time.FrameCount);
        _scene.FlushDestroyed();
        if (Scenes.PendingScene is not null)
        {
            LoadPendingScene();
        }

        Prefs.Save();
        if (drew)
        {
            _backend.Present(Time.TargetFrameRate);
            if (FramesDrawn == 1)
            {
                StartupTimes.Mark(Log, "first frame presented");
            }
        }
        else
        {
            _backend.Rest(RestSeconds(), _wakeEarly);
        }

        return !_quitRequested;
    }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells components the app ends, saves the store and closes the backend. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        _scene.ForEachLive(ComponentHooks.Quit, static c => c.OnApplicationQuit());

        // Every object goes, survivors included, so components let go of anything they hooked into
        // (class-level events above all) in their disable and destroy hooks.
        _scene.DestroyRoots(keepSurvivors: false);

        Prefs.Save();
        Http.Dispose();
        _backend.Dispose();
        Log.Dispose();
    }

    public void Dispose() => Shutdown();

    // ----- objects -----

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Copies a template at a position and rotation; creation hooks run once the copy is complete.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        GameObject obj;
        try
        {
            obj = new GameObject(this, template.Name, parent);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            template.Build(obj);
            if (parent is not null)
            {
                obj.Transform.Position = position;
            }
        }
        finally
        {
            EndBuild();
        }

        return obj;
    }

    /// <summary>Builds objects with creation hooks held back until <see cref="EndBuild"/>, as a scene load does.</summary>
    public void BeginBuild() => _scene.BeginBuild();

    public void EndBuild() => _scene.EndBuild();

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name) => _scene.Find(name);

    /// <summary>The first live component of type T on an active object, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class => _scene.FindObjectOfType<T>();

    public void FindObjectsOfType<T>(List<T> into)
        where T : class => _scene.FindObjectsOfType(into);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject obj) => _scene.Destroy(obj);

    /// <summary>Removes one component from its object at the end of this frame.</summary>
    public void Destroy(Component component) => _scene.Destroy(component);

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.SurvivesSceneLoad = true;
    }

    /// <summary>Captures the next drawn frame as a PNG at the end of this frame.</summary>
    public void CaptureScreenshot(string path, Action<bool, string?>? done = null) => _drawer.CaptureScreenshot(path, done);

    // ----- lifecycle plumbing -----

    internal void Register(GameObject obj) => _scene.Register(obj);

    internal void OnComponentAdded(Component c) => _scene.OnComponentAdded(c);

    internal void ActivateComponent(Component c) => _scene.Activate(c);

    internal void DeactivateComponent(Component c) => _scene.Deactivate(c);

    internal void OnCameraEnabled(Camera cam) => _drawer.OnCameraEnabled(cam);

    internal void OnCameraDisabled(Camera cam) => _drawer.OnCameraDisabled(cam);

    internal void OnUiCanvasEnabled(UiCanvas c) => _drawer.OnUiCanvasEnabled(c);

    internal void OnUiCanvasDisabled(UiCanvas c) => _drawer.OnUiCanvasDisabled(c);

    // Its own method so the closure over the focus flag is only made in a frame that has one.
    private void DeliverFocus(bool focus) => _scene.ForEachLive(ComponentHooks.Focus, c => c.OnApplicationFocus(focus));

    private void RunFixedTicks()
    {
        var ticks = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && ticks < 5)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            ticks++;
            _scene.ForEachLive(ComponentHooks.FixedUpdate, static c => c.FixedUpdate());
            Routines.ResumePass(RoutineWait.FixedTick);
        }

        if (ticks == 5)
        {
            Time.FixedAccumulator = 0; // a long stall: drop the backlog rather than spiral
        }
    }

    /// <summary>How long a frame that drew nothing may wait before the next one runs.</summary>
    private double RestSeconds()
    {
        if (Time.TargetFrameRate <= 0)
        {
            return 0; // unpaced: the next frame runs at once, drawn or not
        }

        var frame = 1.0 / Time.TargetFrameRate;
        if (_countedRun || Automation is not null)
        {
            // Scripts and counted runs name frames: they keep the target rate, drawing or not.
            return frame;
        }

        var cap = Time.RestFrameRate > 0 ? 1.0 / Time.RestFrameRate : frame;
        var seconds = Routines.SecondsUntilDue(Math.Max(cap, frame));
        var due = TimedCalls.NextDue;
        if (!double.IsPositiveInfinity(due) && Time.TimeScale > 0)
        {
            seconds = Math.Min(seconds, (due - Time.Time) / Time.TimeScale);
        }

        // Never faster than the target rate, even when something is due at once.
        return Math.Max(seconds, frame);
    }

    private void LoadPendingScene()
    {
        var build = Scenes.TakePending(out var name);
        _scene.FlushDestroyed();
        _scene.DestroyRoots(keepSurvivors: true);
        Scenes.ActiveSceneName = name;
        BeginBuild();
        try
        {
            build(this);
        }
        finally
        {
            EndBuild();
        }

        Scenes.RaiseLoaded(name);
    }
}
