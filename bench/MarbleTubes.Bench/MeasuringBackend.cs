using System.Diagnostics;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Raylib;
namespace MarbleTubes.Bench;

/// <summary>
/// Sits between the engine and the window backend: stamps the time at the backend calls that split
/// a frame into update, draw and swap, and on request records the frame's drawing. With recording off
/// it hands the engine the window's own canvas, so measured frames pay for nothing of ours but a
/// few timestamps.
/// </summary>
internal sealed class MeasuringBackend(IBackend inner) : IBackend
{
    private long _drawStart;
    private long _presentStart;

    public IBackend Inner => inner;

    public RecordingCanvas Recorder { get; } = new();

    /// <summary>When set, the next frames' drawing is recorded as well as drawn.</summary>
    public bool Recording { get; set; }

    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the wall clock says.
    /// Unpaced, a frame that draws nothing takes microseconds; the game would then move its balls
    /// by less than anything that shows, draw nothing again, and a travel restarted by frame count
    /// would never be seen.
    /// </summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>When set, a frame's draw ends once the GL has finished it (<see cref="GlFinish"/>), so the present is the swap alone.</summary>
    public bool FinishDraw { get; set; }

    /// <summary>Stopwatch ticks of the last frame's draw: BeginDraw to the end of EndDraw.</summary>
    public long DrawTicks { get; private set; }

    /// <summary>Stopwatch ticks of the last frame's present: show the texture, flush, swap, poll.</summary>
    public long PresentTicks { get; private set; }

    /// <summary>Timestamps of the last Open and of the last frame's stages, for the start-up phases.</summary>
    public long OpenStarted { get; private set; }

    public long OpenEnded { get; private set; }

    public long FrameStarted { get; private set; }

    public long DrawStarted => _drawStart;

    public long DrawEnded { get; private set; }

    public long PresentStarted => _presentStart;

    public long PresentEnded { get; private set; }

    public string Name => inner.Name;

    public bool HasWindow => inner.HasWindow;

    public IAudioOutput Audio => inner.Audio;

    public ViewportSize Viewport => inner.Viewport;
    public bool IsVisible => inner.IsVisible;
    public WindowPlacement? Placement => inner.Placement;

    public void Open(BackendOptions options, Log log)
    {
        OpenStarted = Stopwatch.GetTimestamp();
        inner.Open(options, log);
        OpenEnded = Stopwatch.GetTimestamp();
    }

    public bool PollEvents(InputQueue input) => inner.PollEvents(input);

    public bool RequestSize(int width, int height, out string? error) => inner.RequestSize(width, height, out error);

    public double BeginFrame()
    {
        FrameStarted = Stopwatch.GetTimestamp();
        var seconds = inner.BeginFrame();
        return FixedFrameTime ?? seconds;
    }

    public ICanvas BeginDraw(Color background)
    {
        _drawStart = Stopwatch.GetTimestamp();
        var canvas = inner.BeginDraw(background);
        if (!Recording)
        {
            return canvas;
        }

        var window = inner as RaylibBackend;
        Recorder.Begin(canvas, background, window?.Supersample ?? 1, window?.AnalyticEdges ?? false);
        return Recorder;
    }

    public void EndDraw()
    {
        inner.EndDraw();
        if (FinishDraw)
        {
            GlFinish.Wait();
        }

        DrawEnded = Stopwatch.GetTimestamp();
        DrawTicks = DrawEnded - _drawStart;
    }

    public bool CaptureFrame(string path, out string? error) => inner.CaptureFrame(path, out error);

    public void Present(int targetFrameRate)
    {
        _presentStart = Stopwatch.GetTimestamp();
        inner.Present(targetFrameRate);
        PresentEnded = Stopwatch.GetTimestamp();
        PresentTicks = PresentEnded - _presentStart;
    }

    public ICanvas? ChangeProbe => Recording ? null : inner.ChangeProbe;

    public bool HoldsLastFrame => inner.HoldsLastFrame;

    public void KeepNextFrame() => inner.KeepNextFrame();

    public void Rest(double seconds, Func<bool> wakeEarly) => inner.Rest(seconds, wakeEarly);

    public void Wake() => inner.Wake();

    public void Dispose() => inner.Dispose();
}
