using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The desktop window. The viewport is the window's framebuffer, in pixels: the game lays itself out
/// for whatever shape the player gives the window, and draws into a render texture of that size
/// which fills the window, its shapes anti-aliased by the shape shader (where the shader cannot be
/// compiled, shapes are triangles and the texture is supersampled instead). A resize is taken up once the size holds still for a moment
/// (or every quarter second while a drag goes on), so a drag does not remake the texture each frame;
/// until then the last frame is shown fitted into the new shape, and the pointer maps through that
/// same fit. A minimised window keeps the last viewport and draws nothing.
///
/// We never call EndDrawing: right after its own poll, the shipped library turns F12 into a
/// screenshot and Ctrl+F12 into a GIF recording, both written into the working directory, and F12
/// belongs to the game. Present flushes, swaps and polls itself instead, and every poll anywhere is
/// followed at once by <see cref="Sample"/>, so every change of button, key queue, wheel, focus or
/// close request is read before the next poll can overwrite it.
///
/// While the picture does not change the engine calls <see cref="Rest"/> instead of drawing: the
/// window keeps what it shows and the thread sleeps in GLFW's event wait. The texture is shown
/// again (not redrawn) when the window's size, focus or minimised state changed since the last
/// swap, and once a second, for window systems that lose what was not redrawn after an expose.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>Render-texture pixels per viewport pixel when shapes are triangles; there is no MSAA to smooth their edges otherwise.</summary>
    public const int SupersampleFactor = 2;

    private const double MaxFrameTime = 0.1;
    private const int LargestTexture = 4096;
    private const float MipmapAbove = 1.5f;
    private const int InitialPendingCapacity = 64;
    private const double RepresentEvery = 1.0;
    private const int RestPollMilliseconds = 4;
    private const double ResizeSettleSeconds = 0.1;
    private const double ResizeLagSeconds = 0.25;
    private const double FirstSizeWaitSeconds = 0.25;

    // Below this the title, the game bar and a row of tubes no longer fit; window managers enforce it,
    // and without one a smaller window shows the game shrunk to fit rather than laid out to nothing.
    private const int MinWindowSide = 360;

    // Until the engine hands over its log, the backend reports to one of its own, which it disposes.
    private readonly Log _ownLog = new();
    private Log _log;
    private BackendOptions _options = new();
    private IAudioOutput _audio = new SilentAudioOutput();
    private RaylibAudioOutput? _raylibAudio;
    private RaylibCanvas? _canvas;
    private ShapeBatch? _shapes;
    private FramePacer? _pacer;
    private RenderTexture2D _target;
    private Font _regular;
    private Font _bold;
    private bool _ownsRegular;
    private bool _ownsBold;
    private bool _windowOpen;
    private bool _audioOpen;
    private bool _disposed;
    private bool _heapSettled;
    private bool _drawing;
    private bool _mipmapped;
    private bool _reportedUnbalanced;

    // A frame shown 1:1 over the whole window is drawn straight into its back buffer: the copy into
    // the window would cost a full-window draw per frame, and at start-up a pipeline of its own for
    // the software GL to build. Nothing holds such a frame once it is swapped, so the engine draws
    // the picture once more into the target, which is kept, before it rests (KeepNextFrame).
    private bool _straight; // the frame being drawn, or else the last one drawn, went straight in
    private bool _straightInBackBuffer; // and it is drawn but not yet swapped
    private bool _keepNext;
    private int _superSample = SupersampleFactor;

    private ViewportSize _viewport = new(540, 960);
    private bool _visible = true;
    private int _minWidth = MinWindowSide;
    private int _minHeight = MinWindowSide;
    private ViewportSize _seen;
    private long _seenSince;
    private long _behindSince;
    private bool _reportedResizeFailure;
    private ViewportSize _refused;
    private RlColor _background = RlColor.Black;

    private InputEvent[] _pending = new InputEvent[InitialPendingCapacity];
    private int _pendingCount;
    private bool _closeRequested;
    private bool _focused = true;
    private bool _pointerDown;
    private Vector2 _pointer;
    private bool _pointerKnown;

    private long _lastFrameStart;
    private long _lastSwap;
    private int _swappedWidth;
    private int _swappedHeight;
    private bool _swappedFocused;
    private bool _swappedMinimized;
    private int _placeX;
    private int _placeY;
    private int _placeWidth;
    private int _placeHeight;

    public RaylibBackend() => _log = _ownLog;

    public string Name => "raylib";

    public bool HasWindow => true;

    public IAudioOutput Audio => _audio;

    public ICanvas? ChangeProbe => _canvas;

    /// <summary>The window's framebuffer in pixels as of the last <see cref="PollEvents"/>, and the monitor's content scale.</summary>
    public ViewportSize Viewport => _viewport;

    public bool IsVisible => _visible;

    /// <summary>Render-texture pixels per viewport pixel of the open window: 1 with the shape shader.</summary>
    public int Supersample => _superSample;

    /// <summary>Whether shapes are drawn by the shape shader rather than as triangles.</summary>
    public bool AnalyticEdges => _shapes is not null;

    /// <summary>False after a frame drawn straight into the window, until one is drawn into the target.</summary>
    public bool HoldsLastFrame => !_straight;

    public void KeepNextFrame() => _keepNext = true;

    public WindowPlacement? Placement => _placeWidth > 0 && _placeHeight > 0
        ? new WindowPlacement(_placeX, _placeY, _placeWidth, _placeHeight)
        : null;

    public void Open(BackendOptions options, Log log)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_windowOpen)
        {
            throw new InvalidOperationException("the window is already open");
        }

        if (options.ViewportWidth <= 0 || options.ViewportHeight <= 0)
        {
            throw new ArgumentException($"viewport {options.ViewportWidth}x{options.ViewportHeight} has no area", nameof(options));
        }

        _options = options;
        _log = log;

        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            throw new BackendUnavailableException($"no display: {why} (run with --headless, or under xvfb-run)");
        }

        // Before the first large block is freed: from then on glibc would keep large blocks in its heap.
        if (!NativeHeap.TryKeepLargeBlocksMapped(out var heapReason) && OperatingSystem.IsLinux())
        {
            _log.Info($"window: freed graphics memory may stay resident ({heapReason})");
        }

        // The faces are rendered on workers while the window opens, which is mostly waiting on the
        // window system and the GL driver; only their upload needs the window.
        RaylibTraceLog.Install(_log);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        GlfwSymbols.StartReading();
        var fonts = StartFonts(options);

        // The sound device opens on a worker too: a sound server can take longer to answer than the
        // window, and nothing plays before the first frame.
        Task<bool>? audio = Task.Run(OpenAudioDevice);
        try
        {
            OpenWindow(options);
            StartupTimes.Mark(_log, "window");
            LoadShapeShader(options);
            _viewport = _seen = SeenViewport() ?? new ViewportSize(options.ViewportWidth, options.ViewportHeight);
            CreateTarget(_viewport.Width, _viewport.Height);
            FinishFonts(fonts);
            fonts = null;
            StartupTimes.Mark(_log, "fonts");
            _canvas = MakeCanvas();
            StartupTimes.Mark(_log, "canvas");
            FinishAudio(audio);
            audio = null;
            StartupTimes.Mark(_log, "audio");
        }
        catch
        {
            DiscardFonts(fonts);
            DiscardAudio(audio);
            Dispose();
            throw;
        }

        _pacer = new FramePacer(options.VSync, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()), PollNative);
        if (!GlfwEvents.TryBind(out var noWait))
        {
            _log.Info($"window: at rest the window polls every {RestPollMilliseconds} ms ({noWait})");
        }

        _focused = RL.IsWindowFocused();
        RememberPlacement();
        _lastFrameStart = Stopwatch.GetTimestamp();
    }

    public bool PollEvents(InputQueue input)
    {
        if (!_windowOpen)
        {
            return false;
        }

        PollNative();

        // Only here, right before the engine reads the viewport: the frame it starts is laid out and
        // drawn for one size, and the texture it draws into has that size.
        if (ResizeDueIn(Stopwatch.GetTimestamp()) <= 0)
        {
            var before = CurrentLetterbox();
            TakeUpSize(_seen);
            RemapPointer(before, CurrentLetterbox());
        }

        for (var i = 0; i < _pendingCount; i++)
        {
            input.Enqueue(_pending[i]);
        }

        _pendingCount = 0;
        return !_closeRequested;
    }

    public bool RequestSize(int width, int height, out string? error)
    {
        if (!_windowOpen)
        {
            error = "no window is open";
            return false;
        }

        // The game speaks pixels, the window system screen units; they differ on a high-density screen.
        var (perX, perY) = PixelsPerScreenUnit();
        RL.SetWindowSize(Math.Max(1, (int)MathF.Round(width / perX)), Math.Max(1, (int)MathF.Round(height / perY)));
        error = null;
        return true;
    }

    public double BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = (now - _lastFrameStart) / (double)Stopwatch.Frequency;
        _lastFrameStart = now;
        return Math.Clamp(seconds, 0.0, MaxFrameTime);
    }

    public ICanvas BeginDraw(Color background)
    {
        var canvas = _canvas ?? throw new InvalidOperationException("the window is not open");
        if (_drawing)
        {
            throw new InvalidOperationException("BeginDraw called twice without EndDraw");
        }

        // Update is done by now; one more look at the input narrows the window in which a quick tap
        // could fall entirely between two polls.
        PollNative();
        _drawing = true;
        _background = new RlColor(background.R, background.G, background.B, (byte)255);
        _straight = !_keepNext && CanDrawStraight();
        _keepNext = false;
        if (_straight)
        {
            RL.BeginDrawing();
        }
        else
        {
            RL.BeginTextureMode(_target);
        }

        canvas.Begin(background);
        return canvas;
    }

    public void EndDraw()
    {
        if (!_drawing || _canvas is null)
        {
            return;
        }

        _drawing = false;
        _canvas.End();
        if (_straight)
        {
            // What raylib still batches goes into the back buffer now, so a capture reads all of it.
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            RL.EndTextureMode();
        }

        _straightInBackBuffer = _straight;
        PollNative();
        if (_canvas.WasUnbalanced && !_reportedUnbalanced)
        {
            _reportedUnbalanced = true;
            _log.Error("canvas: a frame ended with unbalanced transform or clip push/pop; later frames reset the stacks silently");
        }

        var box = CurrentLetterbox();
        var renderPerScreen = RL.GetScreenHeight() > 0 ? RL.GetRenderHeight() / (float)RL.GetScreenHeight() : 1f;
        var shrink = box.IsVisible ? _target.Texture.Height / (box.Height * renderPerScreen) : 1f;
        var wantMipmaps = _superSample > 1 && shrink > MipmapAbove;
        if (wantMipmaps)
        {
            // A plain bilinear tap skips texels once the window is well under half the texture size;
            // the mip chain averages them first so edges stay smooth in a small window.
            RL.GenTextureMipmaps(ref _target.Texture);
        }

        if (wantMipmaps != _mipmapped)
        {
            _mipmapped = wantMipmaps;
            RL.SetTextureFilter(_target.Texture, wantMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
    }

    public void Present(int targetFrameRate)
    {
        if (!_windowOpen || _pacer is null)
        {
            return;
        }

        var swapped = ShowTarget();
        if (!_heapSettled)
        {
            // The start's large scratch is gone; the blocks a frame needs again and again come
            // from the heap from now on, as glibc itself would serve them after a warm-up.
            _heapSettled = true;
            NativeHeap.TrySettleForFrames(out _);
        }

        PollNative();
        RememberPlacement();
        _pacer.AfterSwap(targetFrameRate, swapped);
    }

    public void Rest(double seconds, Func<bool> wakeEarly)
    {
        if (!_windowOpen || _pacer is null)
        {
            return;
        }

        if (ShownIsStale())
        {
            ShowTarget();
            PollNative();
        }

        var deadline = Stopwatch.GetTimestamp() + (long)(Math.Max(0, seconds) * Stopwatch.Frequency);
        while (_pendingCount == 0 && !_closeRequested && !wakeEarly())
        {
            // A resize that has settled wakes the loop: the next frame lays the game out for it.
            var now = Stopwatch.GetTimestamp();
            var remaining = Math.Min((deadline - now) / (double)Stopwatch.Frequency, ResizeDueIn(now));
            if (remaining <= 0)
            {
                break;
            }

            if (GlfwEvents.CanWait)
            {
                // The wait runs raylib's callbacks; read what they left before the poll that follows
                // clears the key queue and the wheel.
                GlfwEvents.WaitTimeout(remaining);
                Sample();
            }
            else
            {
                Thread.Sleep(Math.Clamp((int)(remaining * 1000), 1, RestPollMilliseconds));
            }

            PollNative();
        }

        RememberPlacement();
        _pacer.Rested();
    }

    public void Wake()
    {
        if (_windowOpen)
        {
            GlfwEvents.PostEmpty();
        }
    }

    /// <summary>Shows the last drawn frame in the window and swaps; false when there is nothing to show it in.</summary>
    private bool ShowTarget()
    {
        var box = CurrentLetterbox();
        var minimized = RL.IsWindowMinimized();
        _swappedWidth = RL.GetScreenWidth();
        _swappedHeight = RL.GetScreenHeight();
        _swappedFocused = _focused;
        _swappedMinimized = minimized;
        _lastSwap = Stopwatch.GetTimestamp();
        if (!box.IsVisible || minimized)
        {
            return false;
        }

        if (_straight)
        {
            // Already in the back buffer, flushed; once swapped there is nothing left to show again.
            if (!_straightInBackBuffer)
            {
                return false;
            }

            RL.SwapScreenBuffer();
            _straightInBackBuffer = false;
            return true;
        }

        RL.BeginDrawing();

        // Only a resize not yet taken up (or a window below the smallest size) leaves margins; they
        // take the frame's own background so the change of shape does not flash.
        RL.ClearBackground(_background);
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        RL.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        return true;
    }

    /// <summary>
    /// Whether this frame can go straight into the window: shapes drawn by the shader at 1x, and the
    /// frame covering the window pixel for pixel (no resize pending, no bars).
    /// </summary>
    private bool CanDrawStraight()
    {
        if (_shapes is null || _superSample != 1 || RL.IsWindowMinimized())
        {
            return false;
        }

        var box = CurrentLetterbox();
        return box.IsVisible && box.X == 0 && box.Y == 0
            && box.Width == RL.GetScreenWidth() && box.Height == RL.GetScreenHeight()
            && RL.GetRenderWidth() == _target.Texture.Width && RL.GetRenderHeight() == _target.Texture.Height;
    }

    private bool ShownIsStale() =>
        RL.GetScreenWidth() != _swappedWidth || RL.GetScreenHeight() != _swappedHeight
        || _focused != _swappedFocused || RL.IsWindowMinimized() != _swappedMinimized
        || Stopwatch.GetTimestamp() - _lastSwap > (long)(RepresentEvery * Stopwatch.Frequency);

    public bool CaptureFrame(string path, out string? error)
    {
        if (!_windowOpen)
        {
            error = "no window is open";
            return false;
        }

        try
        {
            var png = EncodeFrame(out error);
            if (png is null)
            {
                return false;
            }

            AtomicFile.WriteAllBytes(path, png);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ownLog.Dispose();
        GlfwEvents.Unbind();
        _raylibAudio?.Dispose();
        _raylibAudio = null;
        _audio = new SilentAudioOutput();
        if (_audioOpen)
        {
            RL.CloseAudioDevice();
            _audioOpen = false;
        }

        if (_windowOpen)
        {
            if (_ownsRegular)
            {
                RL.UnloadFont(_regular);
            }

            if (_ownsBold)
            {
                RL.UnloadFont(_bold);
            }

            if (_target.Id != 0)
            {
                RL.UnloadRenderTexture(_target);
            }

            _shapes?.Dispose();
            _shapes = null;

            GlfwMouseHook.Uninstall();
            GlfwEvents.Unbind();
            RL.CloseWindow();
        }

        _ownsRegular = _ownsBold = false;
        _target = default;
        _canvas = null;
        _pacer = null;
        _windowOpen = false;
    }

    private void OpenWindow(BackendOptions options)
    {
        RaylibTraceLog.Install(_log);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);

        // Always start hidden: the monitor is only known once the window exists, and resizing a
        // visible window right after it appears makes it jump.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Raylib 5.5 handles HighDpiWindow soundly only on macOS (points for the window and mouse,
        // pixels for the framebuffer). Elsewhere it still misplaces the viewport after moves between
        // monitors, and the letterbox already scales, so the system's scaling is the safer blur.
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(options.ViewportWidth, options.ViewportHeight, options.Title);

        // DisplayProbe catches the failures we know of (raylib would crash inside InitWindow); this
        // is for the ones we do not.
        if (!RL.IsWindowReady())
        {
            throw new BackendUnavailableException("no display: the window could not be opened (run with --headless to play without one)");
        }

        _windowOpen = true;
        if (!GlfwMouseHook.TryInstall(out var reason) && OperatingSystem.IsLinux())
        {
            _log.Info($"input: a press and release inside one poll can be missed ({reason})");
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        // A size asked for below the usual smallest is still allowed (it was asked for), but no smaller.
        _minWidth = Math.Min(MinWindowSide, options.ViewportWidth);
        _minHeight = Math.Min(MinWindowSide, options.ViewportHeight);
        RL.SetWindowMinSize(_minWidth, _minHeight);

        var (x, y, w, h) = ChoosePlacement(options);
        var opened = PixelsPerScreenUnit();
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition(x, y);
        if (!options.Hidden)
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        if (w != options.ViewportWidth || h != options.ViewportHeight)
        {
            AwaitFramebuffer(opened);
        }
    }

    /// <summary>
    /// Raylib takes the new window size at once but learns the framebuffer's only from the window
    /// system's answer, which some systems send later; the first frame should be laid out for the
    /// window the player sees, not the one first created. The answer is in once pixels per screen
    /// unit are back to what they were.
    /// </summary>
    private static void AwaitFramebuffer((float X, float Y) opened)
    {
        var until = Stopwatch.GetTimestamp() + (long)(FirstSizeWaitSeconds * Stopwatch.Frequency);
        while (true)
        {
            var (x, y) = PixelsPerScreenUnit();
            if ((MathF.Abs(x - opened.X) < 0.01f && MathF.Abs(y - opened.Y) < 0.01f) || Stopwatch.GetTimestamp() > until)
            {
                return;
            }

            RL.PollInputEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The remembered placement when the player can still use it, else the size asked for, centred.
    /// A size the monitor cannot hold is still asked for: a window manager fits it to the screen, and
    /// the viewport follows what the window is given (without one, as on a virtual display, the
    /// window and its screenshots keep the size asked for).
    /// </summary>
    private (int X, int Y, int Width, int Height) ChoosePlacement(BackendOptions options)
    {
        if (options.Placement is { } p && p.Width >= _minWidth && p.Height >= _minHeight && TitleBarOnScreen(p))
        {
            return (p.X, p.Y, p.Width, p.Height);
        }

        var monitor = RL.GetCurrentMonitor();
        var monitorW = RL.GetMonitorWidth(monitor);
        var monitorH = RL.GetMonitorHeight(monitor);
        var origin = RL.GetMonitorPosition(monitor);
        var (w, h) = (options.ViewportWidth, options.ViewportHeight);
        return ((int)origin.X + Math.Max(0, (monitorW - w) / 2), (int)origin.Y + Math.Max(0, (monitorH - h) / 2), w, h);
    }

    /// <summary>A remembered placement is only used if the player can still grab the window: the
    /// middle of its top edge must lie on some monitor (monitors get unplugged between runs).</summary>
    private static bool TitleBarOnScreen(WindowPlacement p)
    {
        var grabX = p.X + (p.Width / 2f);
        var grabY = p.Y + 8f;
        var count = RL.GetMonitorCount();
        for (var m = 0; m < count; m++)
        {
            var origin = RL.GetMonitorPosition(m);
            var w = RL.GetMonitorWidth(m);
            var h = RL.GetMonitorHeight(m);
            if (grabX >= origin.X && grabX < origin.X + w && grabY >= origin.Y && grabY < origin.Y + h)
            {
                return true;
            }
        }

        return false;
    }

    private void LoadShapeShader(BackendOptions options)
    {
        if (options.TriangleShapes)
        {
            return;
        }

        _shapes = ShapeBatch.TryCreate(out var problem);
        if (_shapes is null)
        {
            _log.Warning($"window: the shape shader could not be loaded ({problem}); drawing shapes as triangles at {SupersampleFactor}x supersampling");
        }
    }

    private void CreateTarget(int viewportWidth, int viewportHeight)
    {
        // The shape shader smooths edges at the window's own resolution; triangles need the extra pixels.
        var wanted = _shapes is null ? SupersampleFactor : 1;
        var factor = wanted;
        while (factor > 1 && Math.Max(viewportWidth, viewportHeight) * factor > LargestTexture)
        {
            factor--;
        }

        for (; factor >= 1; factor--)
        {
            var target = LoadColorTarget(viewportWidth * factor, viewportHeight * factor);
            if (target.Id != 0 && target.Texture.Id != 0)
            {
                // Said once per change of factor, not at every resize of a window that stays large.
                var rougher = factor < wanted && (factor != _superSample || _target.Id == 0);
                _target = target;
                _superSample = factor;
                if (rougher)
                {
                    _log.Warning($"window: drawing at {factor}x instead of {wanted}x supersampling; edges will look rougher");
                }

                RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                return;
            }

            if (target.Id != 0 || target.Texture.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }
        }

        throw new BackendUnavailableException($"no display: the graphics driver could not make a {viewportWidth}x{viewportHeight} render texture");
    }

    /// <summary>
    /// A render texture with a colour buffer alone: raylib's own adds a depth buffer, which flat
    /// drawing never reads, as big as the colour buffer again.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return target;
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            Rlgl.DisableFramebuffer();
            RL.UnloadRenderTexture(target);
            return default;
        }

        Rlgl.DisableFramebuffer();
        return target;
    }

    private sealed record FontWork(string Source, Task<FontRaster>? Regular, Task<FontRaster>? Bold);

    private FontWork StartFonts(BackendOptions options)
    {
        byte[]? regular = options.RegularFont;
        byte[]? bold = options.BoldFont;
        var source = "the game's font";
        if (regular is null)
        {
            try
            {
                (regular, var interBold) = InterFont.Read();
                bold ??= interBold;
                source = "Inter";
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                _log.Warning($"font: Inter could not be read ({e.Message}); using raylib's built-in font");
            }
        }

        // A game that brings only a regular face gets it for bold too (one atlas serves both) rather
        // than a mismatched family. One worker renders the faces one after the other: both are done
        // well before the window, and one face's scratch memory at a time keeps the peak down.
        var codepoints = FontAtlas.Codepoints(options.ExtraGlyphs);
        var first = regular is null ? null : Task.Run(() => FontAtlas.Rasterise(regular, codepoints));
        var second = bold is null || ReferenceEquals(bold, regular)
            ? null
            : (first ?? Task.FromResult(default(FontRaster))).ContinueWith(_ => FontAtlas.Rasterise(bold, codepoints), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return new FontWork(source, first, second);
    }

    private void FinishFonts(FontWork? work)
    {
        var fallback = RL.GetFontDefault();
        _regular = fallback;
        _bold = fallback;
        if (work is null)
        {
            return;
        }

        var regular = work.Regular?.GetAwaiter().GetResult();
        var bold = work.Bold?.GetAwaiter().GetResult();
        RaylibTraceLog.FlushDeferred();
        string? problem = null;
        if (regular is { } rr && FontAtlas.Upload(rr, _shapes is not null, out problem) is { } r)
        {
            _regular = r;
            _ownsRegular = true;
        }
        else if (regular is not null)
        {
            _log.Warning($"font: {work.Source} (regular) could not be loaded: {problem}; using raylib's built-in font");
        }

        if (bold is { } bb && FontAtlas.Upload(bb, _shapes is not null, out problem) is { } b)
        {
            _bold = b;
            _ownsBold = true;
        }
        else
        {
            if (bold is not null)
            {
                _log.Warning($"font: {work.Source} (bold) could not be loaded: {problem}; using the regular face");
            }

            _bold = _regular;
        }
    }

    /// <summary>The rendered faces of a start that failed before they were uploaded.</summary>
    private static unsafe void DiscardFonts(FontWork? work)
    {
        foreach (var task in new[] { work?.Regular, work?.Bold })
        {
            if (task is null)
            {
                continue;
            }

            var raster = task.GetAwaiter().GetResult();
            if (raster.Problem is null)
            {
                RL.UnloadImage(raster.Atlas);
                RL.UnloadFontData(raster.Glyphs, raster.GlyphCount);
                RL.MemFree(raster.Recs);
            }
        }

        RaylibTraceLog.FlushDeferred();
    }

    private static bool OpenAudioDevice()
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    /// <summary>A window that failed to open closes the sound device its worker may have opened.</summary>
    private static void DiscardAudio(Task<bool>? audio)
    {
        if (audio is not null && audio.GetAwaiter().GetResult())
        {
            RL.CloseAudioDevice();
        }

        RaylibTraceLog.FlushDeferred();
    }

    private void FinishAudio(Task<bool> audio)
    {
        var ready = audio.GetAwaiter().GetResult();
        RaylibTraceLog.FlushDeferred();
        if (!ready)
        {
            // A failed init leaves nothing to close; closing anyway only makes raylib complain.
            _log.Info("audio: no sound device, sounds are off");
            _audio = new SilentAudioOutput();
            return;
        }

        _audioOpen = true;
        _raylibAudio = new RaylibAudioOutput(true, _log);
        _audio = _raylibAudio;
    }

    private unsafe byte[]? EncodeFrame(out string? error)
    {
        Image image;
        if (_straightInBackBuffer)
        {
            // Read back upright and opaque, before the swap.
            var (w, h) = (_target.Texture.Width, _target.Texture.Height);
            image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        else if (_straight)
        {
            error = "the last frame was drawn straight into the window and has been shown; none is held to capture";
            return null;
        }
        else
        {
            image = RL.LoadImageFromTexture(_target.Texture);
            if (image.Data != null)
            {
                RL.ImageFlipVertical(ref image);
            }
        }

        if (image.Data == null)
        {
            error = "could not read the frame back from the graphics card";
            return null;
        }

        try
        {
            var (width, height) = (_canvas?.Width ?? _viewport.Width, _canvas?.Height ?? _viewport.Height);
            if (image.Width != width || image.Height != height)
            {
                RL.ImageResize(ref image, width, height);
            }

            // A screenshot is what the player saw: opaque, whatever alpha the texture kept.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                error = "could not encode the frame as PNG";
                return null;
            }

            try
            {
                error = null;
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                RL.MemFree(png);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private Letterbox CurrentLetterbox() =>
        Letterbox.Fit(_viewport.Width, _viewport.Height, RL.GetScreenWidth(), RL.GetScreenHeight());

    private RaylibCanvas MakeCanvas() =>
        new(_viewport.Width, _viewport.Height, _superSample, _target.Texture.Width, _target.Texture.Height, _regular, _bold, !_ownsRegular, _shapes);

    /// <summary>Framebuffer pixels per window screen unit, across and down (1 unless the screen is high-density).</summary>
    private static (float X, float Y) PixelsPerScreenUnit()
    {
        var (sw, sh) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var (rw, rh) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        return (sw > 0 && rw > 0 ? rw / (float)sw : 1f, sh > 0 && rh > 0 ? rh / (float)sh : 1f);
    }

    /// <summary>
    /// The viewport the window asks for now: its framebuffer in pixels, no smaller than the smallest
    /// window, and the monitor's content scale; null while it has no area (minimised).
    /// </summary>
    private ViewportSize? SeenViewport()
    {
        var (rw, rh) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        if (RL.IsWindowMinimized() || rw <= 0 || rh <= 0 || RL.GetScreenWidth() <= 0 || RL.GetScreenHeight() <= 0)
        {
            return null;
        }

        var (perX, perY) = PixelsPerScreenUnit();
        var dpi = RL.GetWindowScaleDPI();
        var scale = float.IsFinite(dpi.X) && dpi.X > 0 ? dpi.X : 1f;
        return new ViewportSize(
            Math.Max(rw, (int)MathF.Ceiling(_minWidth * perX)),
            Math.Max(rh, (int)MathF.Ceiling(_minHeight * perY)),
            scale);
    }

    /// <summary>Notes the window's size after a poll; a new size starts the wait before it is taken up.</summary>
    private void NoteWindowSize()
    {
        if (SeenViewport() is not { } seen)
        {
            _visible = false;
            return;
        }

        _visible = true;
        if (seen == _seen)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _seen = seen;
        _seenSince = now;
        if (_behindSince == 0)
        {
            _behindSince = now;
        }
    }

    /// <summary>Seconds until the window's new size should be taken up (0: now); infinite when there is none, or nothing to show it in.</summary>
    private double ResizeDueIn(long now)
    {
        if (!_visible || _seen == _viewport || _seen == _refused)
        {
            return double.PositiveInfinity;
        }

        // Only the content scale moved (the window went to another monitor): nothing to remake.
        if (_seen.Width == _viewport.Width && _seen.Height == _viewport.Height)
        {
            return 0;
        }

        var settled = _seenSince + (long)(ResizeSettleSeconds * Stopwatch.Frequency);
        var lagging = _behindSince + (long)(ResizeLagSeconds * Stopwatch.Frequency);
        return Math.Max(0, (Math.Min(settled, lagging) - now) / (double)Stopwatch.Frequency);
    }

    /// <summary>Makes the render texture (and the canvas over it) for <paramref name="size"/>; on failure keeps the old size and its texture.</summary>
    private void TakeUpSize(ViewportSize size)
    {
        _behindSince = 0;
        if (size.Width != _viewport.Width || size.Height != _viewport.Height)
        {
            var old = _target;
            try
            {
                CreateTarget(size.Width, size.Height);
            }
            catch (BackendUnavailableException e)
            {
                if (!_reportedResizeFailure)
                {
                    _reportedResizeFailure = true;
                    _log.Warning($"window: kept drawing at {_viewport.Width}x{_viewport.Height}, shown scaled, because {e.Message}");
                }

                // Not tried again until the window changes size once more.
                _refused = size;
                return;
            }

            RL.UnloadRenderTexture(old);
            _mipmapped = false;
        }

        _viewport = size;
        _canvas = MakeCanvas();
    }

    private void PollNative()
    {
        RL.PollInputEvents();
        Sample();
    }

    /// <summary>
    /// Reads everything the poll just delivered. Raylib keeps only the latest state, empties its key
    /// queue and wheel delta on the next poll, and even clears the close request there, so anything
    /// not read now is gone.
    /// </summary>
    private void Sample()
    {
        if (RL.WindowShouldClose())
        {
            _closeRequested = true;
        }

        NoteWindowSize();

        // Some window managers leave a minimised window focused; to the game it is gone all the same.
        var focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            Add(InputEvent.FocusChanged(focused));
        }

        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)code);
            if (key != Key.None)
            {
                Add(InputEvent.KeyPress(key));
            }
        }

        var box = CurrentLetterbox();
        if (GlfwMouseHook.IsInstalled)
        {
            foreach (var press in GlfwMouseHook.Pending)
            {
                MovePointer(box, press.Screen);
                SetPointerDown(press.Down);
            }

            GlfwMouseHook.Clear();
        }

        MovePointer(box, RL.GetMousePosition());

        // Without the hook this is how presses are seen at all; with it, this still picks up injected
        // automation events, which change raylib's state without going through GLFW.
        SetPointerDown(RL.IsMouseButtonDown(MouseButton.Left));
        if (RL.IsMouseButtonPressed(MouseButton.Right) && _pointerKnown)
        {
            Add(InputEvent.SecondaryPress(_pointer));
        }

        var wheel = RL.GetMouseWheelMoveV();
        var delta = MathF.Abs(wheel.Y) >= MathF.Abs(wheel.X) ? wheel.Y : wheel.X;
        if (delta != 0)
        {
            Add(InputEvent.WheelMoved(_pointer, delta));
        }
    }

    private void MovePointer(in Letterbox box, Vector2 screen)
    {
        if (!box.IsVisible)
        {
            return;
        }

        // Compared in viewport pixels, so a resize under a still mouse reports where it now points.
        var pointer = box.ToViewport(screen);
        if (pointer != _pointer || !_pointerKnown)
        {
            _pointer = pointer;
            _pointerKnown = true;
            Add(InputEvent.Move(pointer));
        }
    }

    /// <summary>
    /// Pointer events gathered while the frame was still shown fitted into the window were mapped for
    /// that fit; the frame they reach is laid out for the new one, so they follow the spot on screen.
    /// </summary>
    private void RemapPointer(in Letterbox before, in Letterbox after)
    {
        if (before == after || !before.IsVisible || !after.IsVisible)
        {
            return;
        }

        for (var i = 0; i < _pendingCount; i++)
        {
            ref var e = ref _pending[i];
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.Focus))
            {
                e = e with { Position = after.ToViewport(before.ToScreen(e.Position)) };
            }
        }

        _pointer = after.ToViewport(before.ToScreen(_pointer));
    }

    private void SetPointerDown(bool down)
    {
        if (down != _pointerDown)
        {
            _pointerDown = down;
            Add(down ? InputEvent.Down(_pointer) : InputEvent.Up(_pointer));
        }
    }

    /// <summary>Queues an event, folding runs of moves and of wheel steps so a long wait between frames stays short.</summary>
    private void Add(in InputEvent e)
    {
        if (_pendingCount > 0)
        {
            ref var last = ref _pending[_pendingCount - 1];
            if (e.Kind == InputEventKind.PointerMove && last.Kind == InputEventKind.PointerMove)
            {
                last = e;
                return;
            }

            if (e.Kind == InputEventKind.Wheel && last.Kind == InputEventKind.Wheel)
            {
                last = InputEvent.WheelMoved(e.Position, last.Value + e.Value);
                return;
            }
        }

        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        _pending[_pendingCount++] = e;
    }

    private void RememberPlacement()
    {
        if (RL.IsWindowMinimized())
        {
            return;
        }

        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var position = RL.GetWindowPosition();
        _placeX = (int)position.X;
        _placeY = (int)position.Y;
        _placeWidth = w;
        _placeHeight = h;
    }
}
