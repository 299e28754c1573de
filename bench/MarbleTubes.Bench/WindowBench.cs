using System.Diagnostics;
using System.Globalization;
using MarbleTubes.BareRaylib;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Bench;

/// <summary>
/// Frame cost in the real window, vsync off, no pacing, hidden, the window as large as the viewport:
/// the game on the busiest board with every ball travelling, then, once its window is closed, a bare
/// raylib loop in this same process drawing the game's own recorded frame (same circles, rectangles
/// and glyphs, same sizes) twice over: into a render texture of the game's size and supersampling,
/// letterboxed into a window of the same size, as the game presents (<c>frame_ratio</c>); and
/// straight into the window at 1x, the plainest raylib program (<c>frame_ratio_plain</c>).
/// At a <see cref="Screen"/> other than the portrait default only the plain loop runs, and every
/// figure carries the screen's suffix. Each side's draw ends with the GL finishing its work, so a
/// draw figure holds the rasterising a software GL does in its worker threads, and the swap only
/// the copy into the window.
/// </summary>
public static class WindowBench
{
    /// <summary>What the later, out-of-process measurements reuse: the recorded frame and the window size.</summary>
    /// <remarks><paramref name="Supersample"/> is the game's render texture per viewport pixel; the recorded frames are in its pixels.</remarks>
    public sealed record Result(IReadOnlyList<(string Name, string Value)> Figures, BareFrame? Frame, BareFrame? MenuFrame, int WindowWidth, int WindowHeight, string? Skipped, int Supersample = 1, string Suffix = "");

    /// <summary>A window size to measure at and the suffix its figures carry.</summary>
    public sealed record Screen(int Width, int Height, string Suffix)
    {
        /// <summary>The size the game opens at by default; its figures carry no suffix.</summary>
        public static Screen Portrait { get; } = new(540, 960, "");

        public static Screen Uhd { get; } = new(3840, 2160, "_4k");
    }

    /// <summary>A TrueType face from the base system for the bare side's text; raylib's own font when missing.</summary>
    public static string? BareFontPath()
    {
        const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(DejaVu) ? DejaVu : null;
    }

    public static Result Run(FrameBench.BoardChoice board, int warmup, int frames, TextWriter log, Screen? screen = null)
    {
        screen ??= Screen.Portrait;
        var suffix = screen.Suffix;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return Skip("DISPLAY is not set", suffix);
        }

        using var data = new FrameBench.TempDir();
        var options = AppOptions.Parse(["--data-dir", data.Path, "--level", $"{board.Mode}:{board.Number}", "--pref", "IsFirstTime=0", "--size", $"{screen.Width}x{screen.Height}"]);
        var backend = new MeasuringBackend(new RaylibBackend());
        var engine = GameApp.Create(options, backend, new Log { ToConsole = false });
        GameSide game;
        int supersample;
        string edges;
        try
        {
            // The window at the viewport's own size, so the plain loop draws the recorded pixels 1:1.
            engine.BackendOptions = engine.BackendOptions with { Hidden = true, VSync = false, Placement = new WindowPlacement(0, 0, engine.BackendOptions.ViewportWidth, engine.BackendOptions.ViewportHeight) };
            try
            {
                engine.Start(GameApp.FirstScene(options, engine));
            }
            catch (BackendUnavailableException e)
            {
                return Skip(e.Message, suffix);
            }

            // A window past the screen's edge is clipped by the X server, which then copies less at
            // every swap than a player's window would.
            var monitor = RL.GetCurrentMonitor();
            var (screenWidth, screenHeight) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            if (screenWidth < screen.Width || screenHeight < screen.Height)
            {
                return Skip($"the screen is {screenWidth}x{screenHeight}, smaller than the {screen.Width}x{screen.Height} window; " +
                    $"under Xvfb start it with -s \"-screen 0 {screen.Width}x{screen.Height}x24\"", suffix);
            }

            game = MeasureGame(engine, backend, warmup, frames, log);
            supersample = ((RaylibBackend)backend.Inner).Supersample;
            edges = ((RaylibBackend)backend.Inner).AnalyticEdges ? "shape shader, 1x" : $"triangles, {supersample}x supersampled";
        }
        finally
        {
            engine.Dispose();
        }

        if (!GlFinish.Available)
        {
            log.WriteLine("  no GL library to wait on: draw figures hold the submission alone, the pixels fall in the swap");
        }

        // The letterboxed loop is the floor of the game's own way of showing a frame; at one size is enough.
        var portrait = screen == Screen.Portrait;
        var bare = portrait ? MeasureBare(game.Frame, game.WindowWidth, game.WindowHeight, supersample, direct: false, warmup, frames, log) : null;
        var plain = supersample == 1
            ? MeasureBare(game.Frame, game.WindowWidth, game.WindowHeight, 1, direct: true, warmup, frames, log)
            : null;
        log.WriteLine($"frame (window {game.WindowWidth}x{game.WindowHeight}, {board.Tubes} tubes, {board.Mode} {board.Number}, travel, {edges}): " +
            $"median {game.Total.Median:F2} ms, p99 {game.Total.P99:F2} ms (update {game.Update.Median:F2}, draw {game.Draw.Median:F2}, swap {game.Swap.Median:F2}, process CPU {game.ProcessCpuMs:F1})");
        if (bare is not null)
        {
            log.WriteLine($"  bare loop into a texture, letterboxed: median {bare.Total.Median:F2} ms, p99 {bare.Total.P99:F2} ms " +
                $"(draw {bare.Draw.Median:F2}, swap {bare.Swap.Median:F2}); ratio {game.Total.Median / bare.Total.Median:F2}");
        }

        if (plain is not null)
        {
            log.WriteLine($"  plain bare loop straight into the window: median {plain.Total.Median:F2} ms, p99 {plain.Total.P99:F2} ms " +
                $"(draw {plain.Draw.Median:F2}, swap {plain.Swap.Median:F2}, process CPU {plain.ProcessCpuMs:F1}); ratio {game.Total.Median / plain.Total.Median:F2}, draw ratio {game.Draw.Median / plain.Draw.Median:F2}");
        }

        // Drawn as triangles the game needs its supersampled texture, so there is no plain 1x frame to set it against.
        var plainSkipped = $"skipped (the game drew {edges})";

        var f = game.Frame;
        List<(string, string)> figures =
        [
            ("frame_ms_median", F(game.Total.Median)),
            ("frame_ms_p99", F(game.Total.P99)),
            ("frame_update_ms_median", F(game.Update.Median)),
            ("frame_draw_ms_median", F(game.Draw.Median)),
            ("frame_swap_ms_median", F(game.Swap.Median)),
            ("frame_swap_ms_p99", F(game.Swap.P99)),
            ("frame_process_cpu_ms", F(game.ProcessCpuMs)),
        ];
        if (bare is not null)
        {
            figures.AddRange(
            [
                ("bare_frame_ms_median", F(bare.Total.Median)),
                ("bare_frame_ms_p99", F(bare.Total.P99)),
                ("bare_frame_draw_ms_median", F(bare.Draw.Median)),
                ("bare_frame_swap_ms_median", F(bare.Swap.Median)),
                ("bare_frame_swap_ms_p99", F(bare.Swap.P99)),
                ("bare_frame_process_cpu_ms", F(bare.ProcessCpuMs)),
                ("frame_ratio", F(game.Total.Median / bare.Total.Median)),
            ]);
        }

        figures.AddRange(
        [
            ("bare_plain_frame_ms_median", plain is null ? plainSkipped : F(plain.Total.Median)),
            ("bare_plain_frame_ms_p99", plain is null ? plainSkipped : F(plain.Total.P99)),
            ("bare_plain_frame_draw_ms_median", plain is null ? plainSkipped : F(plain.Draw.Median)),
            ("bare_plain_frame_swap_ms_median", plain is null ? plainSkipped : F(plain.Swap.Median)),
            ("bare_plain_frame_process_cpu_ms", plain is null ? plainSkipped : F(plain.ProcessCpuMs)),
            ("frame_ratio_plain", plain is null ? plainSkipped : F(game.Total.Median / plain.Total.Median)),
            ("frame_draw_ratio", plain is null ? plainSkipped : F(game.Draw.Median / plain.Draw.Median)),
            ("frame_edges", edges),
            ("alloc_bytes_window_travel", game.AllocPerFrame.ToString("F1", CultureInfo.InvariantCulture)),
            ("frame_circles", I(f.Circles)),
            ("frame_rects", I(f.Rectangles)),
            ("frame_other_shapes", I(f.OtherShapes)),
            ("frame_text_calls", I(f.TextCalls)),
            ("frame_glyphs", I(f.Glyphs)),
            ("frame_clips", I(f.Clips)),
            ("frame_vertices", game.Vertices.ToString(CultureInfo.InvariantCulture)),
            ("bare_frame_vertices", f.RaylibVertices.ToString(CultureInfo.InvariantCulture)),
            ("window_size", $"{game.WindowWidth}x{game.WindowHeight}"),
        ]);
        if (bare is not null)
        {
            figures.Add(("bare_font", bare.FontName));
        }

        return new Result(
            [.. figures.Select(x => (x.Item1 + suffix, x.Item2))],
            game.Frame,
            portrait ? RecordMenuFrame() : null,
            game.WindowWidth,
            game.WindowHeight,
            null,
            supersample,
            suffix);
    }

    private static Result Skip(string why, string suffix)
    {
        var skipped = why.StartsWith("no display", StringComparison.Ordinal) || why.StartsWith("the screen", StringComparison.Ordinal)
            ? $"skipped ({why})"
            : $"skipped (no display: {why})";
        string[] keys = suffix.Length == 0
            ? ["frame_ms_median", "frame_ms_p99", "bare_frame_ms_median", "bare_frame_ms_p99", "frame_ratio", "frame_ratio_plain", "frame_draw_ratio"]
            : ["frame_ms_median", "bare_plain_frame_ms_median", "frame_ratio_plain", "frame_draw_ratio"];
        return new Result([.. keys.Select(k => (k + suffix, skipped))], null, null, 0, 0, skipped, Suffix: suffix);
    }

    /// <summary>The menu's first frame as the game draws it, for a bare start-up that draws the same.</summary>
    private static BareFrame RecordMenuFrame()
    {
        using var data = new FrameBench.TempDir();
        var options = AppOptions.Parse(["--start-scene", "MainMenu", "--data-dir", data.Path, "--pref", "IsFirstTime=0"]);
        var backend = new MeasuringBackend(new RaylibBackend()) { Recording = true };
        using var engine = GameApp.Create(options, backend, new Log { ToConsole = false });
        engine.BackendOptions = engine.BackendOptions with { Hidden = true, VSync = false, Placement = new WindowPlacement(0, 0, engine.BackendOptions.ViewportWidth, engine.BackendOptions.ViewportHeight) };
        engine.Start(GameApp.FirstScene(options, engine));
        engine.RunFrame();
        return backend.Recorder.Frame;
    }

    private sealed record GameSide(Stats Total, Stats Update, Stats Draw, Stats Swap, double ProcessCpuMs, double AllocPerFrame, BareFrame Frame, long Vertices, int WindowWidth, int WindowHeight);

    private sealed record BareSide(Stats Total, Stats Draw, Stats Swap, double ProcessCpuMs, string FontName);

    private static GameSide MeasureGame(GameEngine engine, MeasuringBackend backend, int warmup, int frames, TextWriter log)
    {
        var step = FrameBench.Prepare(engine, FrameBench.Scenario.Travel, int.MaxValue);
        backend.FixedFrameTime = 1.0 / 60.0;
        backend.FinishDraw = true;
        var frame = 0;
        void Next()
        {
            step(frame++);

            // The game asks for 60 frames a second when it starts; here every frame goes out at once.
            engine.Time.TargetFrameRate = 0;
            engine.RunFrame();
        }

        for (var i = 0; i < warmup; i++)
        {
            Next();
        }

        // One full cycle of the travel restart, recorded; the busiest of its frames is the bare side's work.
        BareFrame? busiest = null;
        var measures = 0;
        long vertices = 0;
        backend.Recording = true;
        for (var i = 0; i < 16; i++)
        {
            Next();
            var recorded = backend.Recorder.Frame;
            if (busiest is null || recorded.Shapes.Count > busiest.Shapes.Count)
            {
                busiest = recorded;
                measures = backend.Recorder.Measures;
                vertices = backend.Recorder.GameVertices;
            }
        }

        backend.Recording = false;
        log.WriteLine($"  recorded game frame: {busiest!.Circles} circles, {busiest.Rectangles} rectangles, {busiest.OtherShapes} triangles and lines, " +
            $"{busiest.TextCalls} texts ({busiest.Glyphs} glyphs), {busiest.Clips} clips, {measures} text measurements; " +
            $"{vertices} vertices as the game submits them, {busiest.RaylibVertices} as raylib's own calls do");

        var total = new List<double>(frames);
        var draw = new List<double>(frames);
        var swap = new List<double>(frames);
        var update = new List<double>(frames);
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            step(frame++);
            engine.Time.TargetFrameRate = 0;
            var drawn = engine.FramesDrawn;
            var t0 = Stopwatch.GetTimestamp();
            engine.RunFrame();
            var ms = Ms(Stopwatch.GetTimestamp() - t0);

            // Between two restarts the balls may all arrive; the frames after that show nothing new
            // and are not drawn, and they are no measure of a frame with every ball travelling.
            if (engine.FramesDrawn == drawn)
            {
                continue;
            }

            total.Add(ms);
            draw.Add(Ms(backend.DrawTicks));
            swap.Add(Ms(backend.PresentTicks));
            update.Add(total[^1] - draw[^1] - swap[^1]);
        }

        log.WriteLine($"  {total.Count} of {frames} measured frames drawn; the rest showed nothing new");
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)frames;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        var place = backend.Placement ?? new WindowPlacement(0, 0, engine.BackendOptions.ViewportWidth, engine.BackendOptions.ViewportHeight);
        return new GameSide(Stats.Of([.. total]), Stats.Of([.. update]), Stats.Of([.. draw]), Stats.Of([.. swap]), cpu, alloc, busiest, vertices, place.Width, place.Height);
    }

    private static BareSide MeasureBare(BareFrame frame, int width, int height, int supersample, bool direct, int warmup, int frames, TextWriter log)
    {
        using var bare = new BareRenderer(
            new BareWindowOptions
            {
                WindowWidth = width,
                WindowHeight = height,
                Supersample = supersample,
                Direct = direct,
                Hidden = true,
                VSync = false,
                FontPath = BareFontPath(),
            },
            frame.Codepoints());
        void Draw()
        {
            bare.Draw(frame);
            Rlgl.DrawRenderBatchActive();
            GlFinish.Wait();
        }

        for (var i = 0; i < warmup; i++)
        {
            Draw();
            bare.Present();
        }

        var total = new double[frames];
        var draw = new double[frames];
        var swap = new double[frames];
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Draw();
            var t1 = Stopwatch.GetTimestamp();
            bare.Present();
            var t2 = Stopwatch.GetTimestamp();
            total[i] = Ms(t2 - t0);
            draw[i] = Ms(t1 - t0);
            swap[i] = Ms(t2 - t1);
        }

        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        if (!direct)
        {
            log.WriteLine($"  bare loop font: {bare.FontName}");
        }

        return new BareSide(Stats.Of(total), Stats.Of(draw), Stats.Of(swap), cpu, bare.FontName);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal readonly record struct Stats(double Median, double P99)
    {
        public static Stats Of(double[] values)
        {
            var sorted = values.Order().ToArray();
            return new Stats(sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)]);
        }
    }
}
