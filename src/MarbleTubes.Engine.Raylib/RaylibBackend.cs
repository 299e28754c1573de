using System.Diagnostics;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using Raylib_cs;
using Color = MarbleTubes.Engine.Graphics.Color;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The desktop window. The viewport is the window's framebuffer, in pixels: the game lays itself out
/// for whatever shape the player gives the window, and draws into a render texture of that size
/// which fills the window, its shapes anti-aliased by the shape shader (where the shader cannot be
/// compiled, shapes are triangles and the texture is supersampled instead). A resize is taken up
/// once the size holds still for a moment (see <see cref="RaylibWindow"/>); until then the last frame
/// is shown fitted into the new shape, and the pointer maps through that same fit. A minimised
/// window keeps the last viewport and draws nothing.
///
/// This class puts the parts together and keeps their order: <see cref="RaylibWindow"/> (placement,
/// size, viewport), <see cref="RaylibInput"/> (what the player did between frames),
/// <see cref="FrameTarget"/> (where frames are drawn and how they are shown),
/// <see cref="RaylibFonts"/>, <see cref="RaylibAudioDevice"/> and <see cref="FrameCapture"/>.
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
    private const int RestPollMilliseconds = 4;

    private static readonly ViewportSize UnopenedViewport = new(540, 960);

    // Until the engine hands over its log, the backend reports to one of its own, which it disposes.
    private readonly Log _ownLog = new();
    private readonly IAudioOutput _silent = new SilentAudioOutput();
    private Log _log;
    private RaylibWindow? _window;
    private RaylibInput? _input;
    private FrameTarget? _target;
    private FrameCapture? _capture;
    private RaylibFonts? _fonts;
    private RaylibAudioDevice? _audio;
    private RaylibCanvas? _canvas;
    private FramePacer? _pacer;
    private bool _disposed;
    private bool _heapSettled;
    private bool _drawing;
    private bool _reportedUnbalanced;
    private long _lastFrameStart;

    public RaylibBackend() => _log = _ownLog;

    public string Name => "raylib";

    public bool HasWindow => true;

    public IAudioOutput Audio => _audio?.Output ?? _silent;

    public ICanvas? ChangeProbe => _canvas;

    /// <summary>The window's framebuffer in pixels as of the last <see cref="PollEvents"/>, and the monitor's content scale.</summary>
    public ViewportSize Viewport => _window?.Viewport ?? UnopenedViewport;

    public bool IsVisible => _window?.IsVisible ?? true;

    public bool SetClipboardText(string text)
    {
        if (_window is null)
        {
            return false;
        }

        RL.SetClipboardText(text);
        return true;
    }

    public string? GetClipboardText() => _window is null ? null : RL.GetClipboardText_();

    /// <summary>Render-texture pixels per viewport pixel of the open window: 1 with the shape shader.</summary>
    public int Supersample => _target?.Supersample ?? SupersampleFactor;

    /// <summary>Whether shapes are drawn by the shape shader rather than as triangles.</summary>
    public bool AnalyticEdges => _target?.Shapes is not null;

    /// <summary>False after a frame drawn straight into the window, until one is drawn into the target.</summary>
    public bool HoldsLastFrame => _target?.HoldsLastFrame ?? true;

    public WindowPlacement? Placement => _window?.Placement;

    public void KeepNextFrame() => _target?.KeepNextFrame();

    public void Open(BackendOptions options, Log log)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_window is not null)
        {
            throw new InvalidOperationException("the window is already open");
        }

        if (options.ViewportWidth <= 0 || options.ViewportHeight <= 0)
        {
            throw new ArgumentException($"viewport {options.ViewportWidth}x{options.ViewportHeight} has no area", nameof(options));
        }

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

        RaylibTraceLog.Install(_log);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        GlfwBinding.StartReading();
        try
        {
            // Faces and the sound device get going on workers while the window opens.
            _fonts = new RaylibFonts(options, _log);
            _audio = new RaylibAudioDevice(_log);
            _window = new RaylibWindow(options);
            RaylibInput.HookMouse(_log);
            _window.Place();
            StartupTimes.Mark(_log, "window");
            _target = new FrameTarget(options.TriangleShapes, _log);
            _target.Create(_window.Viewport.Width, _window.Viewport.Height);
            _capture = new FrameCapture(_target);
            _fonts.Upload(coverageOnly: _target.Shapes is not null);
            StartupTimes.Mark(_log, "fonts");
            _canvas = MakeCanvas();
            StartupTimes.Mark(_log, "canvas");
            _audio.Finish();
            StartupTimes.Mark(_log, "audio");
        }
        catch
        {
            Dispose();
            throw;
        }

        _pacer = new FramePacer(options.VSync, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()), Poll);
        if (!GlfwEvents.TryBind(out var noWait))
        {
            _log.Info($"window: at rest the window polls every {RestPollMilliseconds} ms ({noWait})");
        }

        _input = new RaylibInput(RL.IsWindowFocused());
        _window.RememberPlacement();
        _lastFrameStart = Stopwatch.GetTimestamp();
    }

    public bool PollEvents(InputQueue input)
    {
        if (_window is null || _input is null)
        {
            return false;
        }

        Poll();

        // Only here, right before the engine reads the viewport: the frame it starts is laid out and
        // drawn for one size, and the texture it draws into has that size.
        if (_window.ResizeDueIn(Stopwatch.GetTimestamp()) <= 0)
        {
            var before = _window.CurrentLetterbox;
            TakeUpSize(_window.Seen);
            _input.Remap(before, _window.CurrentLetterbox);
        }

        _input.MoveInto(input);
        return !_input.CloseRequested;
    }

    public bool RequestSize(int width, int height, out string? error)
    {
        if (_window is null)
        {
            error = "no window is open";
            return false;
        }

        RaylibWindow.RequestSize(width, height);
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
        Poll();
        _drawing = true;
        _target!.BeginDraw(background, _window!.CurrentLetterbox);
        canvas.Begin(background);
        return canvas;
    }

    public void EndDraw()
    {
        if (!_drawing || _canvas is null || _target is null || _window is null)
        {
            return;
        }

        _drawing = false;
        _canvas.End();
        _target.EndDraw();
        Poll();
        if (_canvas.WasUnbalanced && !_reportedUnbalanced)
        {
            _reportedUnbalanced = true;
            _log.Error("canvas: a frame ended with unbalanced transform or clip push/pop; later frames reset the stacks silently");
        }

        _target.FitFilter(_window.CurrentLetterbox);
    }

    public void Present(int targetFrameRate)
    {
        if (_window is null || _input is null || _pacer is null)
        {
            return;
        }

        var swapped = _target!.Show(_window.CurrentLetterbox, _input.Focused);
        if (!_heapSettled)
        {
            // The start's large scratch is gone; the blocks a frame needs again and again come
            // from the heap from now on, as glibc itself would serve them after a warm-up.
            _heapSettled = true;
            NativeHeap.TrySettleForFrames(out _);
        }

        Poll();
        _window.RememberPlacement();
        _pacer.AfterSwap(targetFrameRate, swapped);
    }

    public void Rest(double seconds, Func<bool> wakeEarly)
    {
        if (_window is null || _input is null || _pacer is null)
        {
            return;
        }

        if (_target!.IsStale(_input.Focused))
        {
            _target.Show(_window.CurrentLetterbox, _input.Focused);
            Poll();
        }

        var deadline = Stopwatch.GetTimestamp() + (long)(Math.Max(0, seconds) * Stopwatch.Frequency);
        while (!_input.HasPending && !_input.CloseRequested && !wakeEarly())
        {
            // A resize that has settled wakes the loop: the next frame lays the game out for it.
            var now = Stopwatch.GetTimestamp();
            var remaining = Math.Min((deadline - now) / (double)Stopwatch.Frequency, _window.ResizeDueIn(now));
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

            Poll();
        }

        _window.RememberPlacement();
        _pacer.Rested();
    }

    public void Wake()
    {
        if (_window is not null)
        {
            GlfwEvents.PostEmpty();
        }
    }

    public bool CaptureFrame(string path, out string? error)
    {
        if (_capture is null || _canvas is null)
        {
            error = "no window is open";
            return false;
        }

        return _capture.Write(path, _canvas.Width, _canvas.Height, out error);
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
        _audio?.Dispose();
        _audio = null;

        // What lives on the graphics card goes while the window still has its GL context.
        _fonts?.Dispose();
        _fonts = null;
        _target?.Dispose();
        _target = null;
        if (_window is not null)
        {
            RaylibInput.UnhookMouse();
            RL.CloseWindow();
        }

        _window = null;
        _input = null;
        _capture = null;
        _canvas = null;
        _pacer = null;
    }

    /// <summary>Makes the render texture (and the canvas over it) for <paramref name="size"/>; on failure keeps the old size and its texture.</summary>
    private void TakeUpSize(ViewportSize size)
    {
        var (window, target) = (_window!, _target!);
        if ((size.Width != window.Viewport.Width || size.Height != window.Viewport.Height) && !target.TryResize(size.Width, size.Height))
        {
            window.Refuse(size);
            return;
        }

        window.TakeUp(size);
        _canvas = MakeCanvas();
    }

    private RaylibCanvas MakeCanvas()
    {
        var (viewport, target, fonts) = (_window!.Viewport, _target!, _fonts!);
        return new(viewport.Width, viewport.Height, target.Supersample, target.Texture.Width, target.Texture.Height, fonts.Regular, fonts.Bold, fonts.IsBuiltIn, target.Shapes);
    }

    private void Poll()
    {
        RL.PollInputEvents();
        Sample();
    }

    /// <summary>Reads everything the poll (or the event wait) just delivered, before the next one can overwrite it.</summary>
    private void Sample()
    {
        _window!.NoteSize();
        _input?.Sample(_window.CurrentLetterbox);
    }
}
