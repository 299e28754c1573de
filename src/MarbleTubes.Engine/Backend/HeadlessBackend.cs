using System.Diagnostics;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
namespace MarbleTubes.Engine.Backend;

/// <summary>
/// Runs the engine without a window: every frame is exactly the fixed frame time, drawing goes to a
/// canvas that only counts calls, and there is no sound. With <see cref="BackendOptions.Realtime"/> the
/// frames are paced to the wall clock.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly SilentAudioOutput _audio = new();
    private NullCanvas _canvas = new(540, 960);
    private BackendOptions _options = new();
    private long _frameStart;

    public string Name => "headless";
    public bool HasWindow => false;
    public IAudioOutput Audio => _audio;
    public WindowPlacement? Placement => null;
    public NullCanvas Canvas => _canvas;
    public ViewportSize Viewport { get; private set; } = new(540, 960);

    /// <summary>The run's own clipboard: what the game copied last, and what a paste reads (tests set it).</summary>
    public string? ClipboardText { get; set; }

    public bool SetClipboardText(string text)
    {
        ClipboardText = text;
        return true;
    }

    public string? GetClipboardText() => ClipboardText;

    public void Open(BackendOptions options, Log log)
    {
        _options = options;
        _canvas = new NullCanvas(options.ViewportWidth, options.ViewportHeight);
        Viewport = new ViewportSize(options.ViewportWidth, options.ViewportHeight);
    }

    /// <summary>Stands in for the player resizing a window (scripts and tests): the next frame to start
    /// lays itself out for it, and a script's <c>window</c> command takes effect in the frame it names.</summary>
    public void Resize(int width, int height, float contentScale = 1f)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"viewport {width}x{height} has no area");
        }

        Viewport = new ViewportSize(width, height, contentScale);
        _canvas = new NullCanvas(width, height);
    }

    public bool RequestSize(int width, int height, out string? error)
    {
        Resize(width, height, Viewport.ContentScale);
        error = null;
        return true;
    }

    public bool PollEvents(InputQueue input) => true;

    public double BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        return _options.FixedFrameTime;
    }

    public ICanvas BeginDraw(Color background)
    {
        _canvas.Reset();
        return _canvas;
    }

    public void EndDraw()
    {
    }

    public bool CaptureFrame(string path, out string? error)
    {
        error = "the headless backend draws nothing; screenshots need the window";
        return false;
    }

    public void Present(int targetFrameRate)
    {
        if (!_options.Realtime)
        {
            return;
        }

        var due = _frameStart + (long)(_options.FixedFrameTime * Stopwatch.Frequency);
        var wait = due - Stopwatch.GetTimestamp();
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
        }
    }

    public void Dispose()
    {
    }
}
