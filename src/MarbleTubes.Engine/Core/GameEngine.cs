using System.Numerics;

namespace MarbleTubes.Engine;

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
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly IBackend _backend;
    private readonly InputQueue _queue = new();
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _live = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<UiCanvas> _uiCanvases = [];
    private readonly List<(string Path, Action<bool, string?>? Done)> _captures = [];
    private readonly SignatureCanvas _signature = new();
    private readonly Func<bool> _wakeEarly;
    private ulong _shownSignature;
    private bool _hasShownSignature;
    private bool _countedRun;
    private int _buildDepth;
    private long _serial;
    private bool _quitRequested;
    private bool _shutDown;

    public GameEngine(IBackend backend, EngineOptions options)
    {
        _backend = backend;
        Options = options;
        BackendOptions = options.Backend;
        Log = options.Log ?? new Log();
        Time = new Clock();
        Input = new Input();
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
        Ui = new UiInput(_uiCanvases);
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
    public Input Input { get; }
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

    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    public bool QuitRequested => _quitRequested;

    /// <summary>The live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public int ComponentCount => _live.Count;

    /// <summary>Frames drawn and presented since the start.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames that changed nothing on screen and so were not drawn (always 0 headless).</summary>
    public long FramesRested { get; private set; }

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
        RunStarts();
        Ui.Process(Input);
        ForEachLive(ComponentHooks.Update, static c => c.Update());
        MainThread.Drain();
        TimedCalls.RunDue();
        Routines.ResumeFramePass();
        ForEachLive(ComponentHooks.LateUpdate, static c => c.LateUpdate());
        FrameUpdated?.Invoke();

        var drew = Draw();

        Routines.ResumePass(RoutineWait.EndOfFrame);
        RunCaptures();

        // Saved before the automation looks, so a dump never reports progress the disk lacks.
        Prefs.Save();
        Automation?.EndOfFrame(this, Time.FrameCount);
        FlushDestroyed();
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
        ForEachLive(ComponentHooks.Quit, static c => c.OnApplicationQuit());

        // Every object goes, survivors included, so components let go of anything they hooked into
        // (class-level events above all) in their disable and destroy hooks.
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null)
            {
                DestroyNow(o);
            }
        }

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
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Hooks may create more objects; those run their hooks as they are added.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in pending)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                ActivateComponent(c);
            }
        }
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first live component of type T on an active object, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var c in _live)
        {
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> into)
        where T : class
    {
        foreach (var c in _live)
        {
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes one component from its object at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component))
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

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
    public void CaptureScreenshot(string path, Action<bool, string?>? done = null) => _captures.Add((path, done));

    // ----- lifecycle plumbing -----

    internal void Register(GameObject obj)
    {
        obj.Serial = ++_serial;
        _objects.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            _pendingAwake.Add(c);
            return;
        }

        if (c.GameObject.ActiveInHierarchy)
        {
            ActivateComponent(c);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed)
        {
            return;
        }

        if (_buildDepth > 0 && !c.Awoken)
        {
            return; // still being assembled; EndBuild wakes it
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            _live.Add(c);
            c.Awake();
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.IsActiveAndEnabledFlag)
        {
            c.IsActiveAndEnabledFlag = true;
            if (!c.Started)
            {
                _startQueue.Add(c);
            }

            c.OnEnable();
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (c.IsActiveAndEnabledFlag)
        {
            c.IsActiveAndEnabledFlag = false;
            c.OnDisable();
        }

        if (!c.GameObject.ActiveInHierarchy)
        {
            Routines.StopAll(c);
        }
    }

    internal void OnCameraEnabled(Camera cam) => _cameras.Add(cam);

    internal void OnCameraDisabled(Camera cam) => _cameras.Remove(cam);

    internal void OnUiCanvasEnabled(UiCanvas c) => _uiCanvases.Add(c);

    internal void OnUiCanvasDisabled(UiCanvas c) => _uiCanvases.Remove(c);

    // Its own method so the closure over the focus flag is only made in a frame that has one.
    private void DeliverFocus(bool focus) => ForEachLive(ComponentHooks.Focus, c => c.OnApplicationFocus(focus));

    private void ForEachLive(ComponentHooks hook, Action<Component> call)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if ((c.Hooks & hook) != 0 && c.IsActiveAndEnabledFlag && !c.IsDestroyed)
            {
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Log.Error($"{hook} of {c} failed: {e}");
                }
            }
        }
    }

    private void RunFixedTicks()
    {
        var ticks = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && ticks < 5)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            ticks++;
            ForEachLive(ComponentHooks.FixedUpdate, static c => c.FixedUpdate());
            Routines.ResumePass(RoutineWait.FixedTick);
        }

        if (ticks == 5)
        {
            Time.FixedAccumulator = 0; // a long stall: drop the backlog rather than spiral
        }
    }

    private void RunStarts()
    {
        // Start may enable further components; they start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabledFlag)
            {
                continue;
            }

            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Log.Error($"Start of {c} failed: {e}");
            }
        }

        _startQueue.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>Draws the frame unless the backend already shows exactly this picture; true when it drew.</summary>
    private bool Draw()
    {
        var cam = MainCamera;
        var background = cam?.BackgroundColor ?? Color.Black;
        if (!_backend.IsVisible)
        {
            // Nothing would be seen; the first frame back must draw whatever changed meanwhile.
            _hasShownSignature = false;
            FramesRested++;
            return false;
        }

        if (_backend.ChangeProbe is { } probe)
        {
            _signature.Begin(probe, background);
            DrawScene(_signature, cam);
            var signature = _signature.Value;
            if (_hasShownSignature && signature == _shownSignature)
            {
                if (_backend.HoldsLastFrame)
                {
                    FramesRested++;
                    return false;
                }

                // On screen, but held nowhere to be shown again or captured: drawn once more, kept.
                _backend.KeepNextFrame();
            }

            _shownSignature = signature;
            _hasShownSignature = true;
        }

        var canvas = _backend.BeginDraw(background);
        DrawScene(canvas, cam);
        _backend.EndDraw();
        FramesDrawn++;
        return true;
    }

    private void DrawScene(ICanvas canvas, Camera? cam)
    {
        if (cam is not null)
        {
            Renderers.Draw(canvas, cam);
        }

        UiCanvas.DrawAll(_uiCanvases, canvas);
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

    private void RunCaptures()
    {
        if (_captures.Count == 0)
        {
            return;
        }

        foreach (var (path, done) in _captures)
        {
            var ok = _backend.CaptureFrame(path, out var error);
            if (!ok)
            {
                Log.Error($"screenshot {path} not written: {error}");
            }

            done?.Invoke(ok, error);
        }

        _captures.Clear();
    }

    private void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
            {
                if (!c.IsDestroyed)
                {
                    DestroyComponentNow(c);
                    c.GameObject.RemoveComponent(c);
                    _live.Remove(c);
                }
            }
        }

        // Destroy hooks may destroy more objects; keep going until the queue stays empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                DestroyNow(o);
            }
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(obj.Transform.GetChild(i).GameObject);
        }

        foreach (var c in obj.Components)
        {
            DestroyComponentNow(c);
        }

        obj.IsDestroyed = true;
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        _objects.Remove(obj);
        _live.RemoveAll(c => c.GameObject == obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsActiveAndEnabledFlag)
        {
            c.IsActiveAndEnabledFlag = false;
            SafeCall(c, static x => x.OnDisable());
        }

        Routines.StopAll(c);
        TimedCalls.Cancel(c, null);
        if (c.Awoken)
        {
            SafeCall(c, static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
    }

    private void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed while being destroyed: {e}");
        }
    }

    private void LoadPendingScene()
    {
        var build = Scenes.TakePending(out var name);
        FlushDestroyed();
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null && !o.SurvivesSceneLoad && !o.IsDestroyed)
            {
                DestroyNow(o);
            }
        }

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
