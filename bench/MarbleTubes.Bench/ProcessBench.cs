using System.Diagnostics;
using System.Globalization;

namespace MarbleTubes.Bench;

/// <summary>
/// Start-up and peak memory of the built game against the bare raylib program, each a child
/// process started the same way (its apphost, or dotnet and the dll when there is none).
///
/// Start-up is timed two ways in the same runs: from starting the process to its exit after one
/// presented frame (the game opened on the menu, which skips the boot's wait for the partner id,
/// with --frames 1; the bare program opening a window and presenting one frame), where both sides
/// pay their own teardown; and from starting the process to the arrival of the line both print
/// right after presenting their first frame when MARBLETUBES_STARTUP_TIMES is set, which is what
/// the native figure compares. The stages of the game's start are reported apart
/// (<see cref="StartupPhases"/>).
///
/// Memory is VmHWM of the child, read from /proc while it runs, over the same number of frames at
/// the game's 60 a second: the game on the busiest board, the bare program drawing the game's
/// recorded frame of that board.
/// </summary>
public static class ProcessBench
{
    private const int TimeoutSeconds = 120;

    public static IReadOnlyList<(string Name, string Value)> Run(FrameBench.BoardChoice board, WindowBench.Result window, NativeBuild.Found nativeBuild, int startupRuns, int memoryFrames, int memoryRuns, TextWriter log, TextWriter progress)
    {
        string[] keys = ["startup_ms", "bare_startup_ms", "startup_ratio", "startup_ratio_native", "memory_mb", "bare_memory_mb", "memory_ratio", "memory_ratio_native"];
        if (window.Skipped is { } skipped || window.Frame is null)
        {
            return [.. keys.Select(k => (k, window.Skipped ?? "skipped (no display)"))];
        }

        var game = Command("marbletubes");
        var bare = Command("MarbleTubes.BareRaylib");
        if (game is null || bare is null)
        {
            var why = $"skipped ({(game is null ? "marbletubes" : "MarbleTubes.BareRaylib")} not found beside the benchmark)";
            return [.. keys.Select(k => (k, why))];
        }

        using var scratch = new FrameBench.TempDir();
        var windowSize = $"{window.WindowWidth}x{window.WindowHeight}";
        var shapes = Path.Combine(scratch.Path, "frame.txt");
        window.Frame.Save(shapes);

        string[] GameStartup(string data) => ["--start-scene", "MainMenu", "--data-dir", data, "--pref", "IsFirstTime=0", "--frames", "1"];
        string[] BareStartup() => ["--window", windowSize, "--frames", "1"];
        string[] GameMemory(string data) => ["--data-dir", data, "--level", $"{board.Mode}:{board.Number}", "--pref", "IsFirstTime=0", "--frames", I(memoryFrames)];
        string[] BareMemory()
        {
            List<string> a = ["--window", windowSize, "--frames", I(memoryFrames), "--fps", "60", "--shapes", shapes, "--supersample", I(window.Supersample)];
            if (WindowBench.BareFontPath() is { } font)
            {
                a.AddRange(["--font", font]);
            }

            return [.. a];
        }

        // One unmeasured run each first, so neither side is charged for a cold disk cache.
        progress.WriteLine("stage: start-up, warm-up runs");
        var menuShapes = Path.Combine(scratch.Path, "menu.txt");
        window.MenuFrame?.Save(menuShapes);
        string[] BareDrawnStartup()
        {
            List<string> a = ["--window", windowSize, "--frames", "1", "--shapes", menuShapes, "--supersample", I(window.Supersample)];
            if (WindowBench.BareFontPath() is { } font)
            {
                a.AddRange(["--font", font]);
            }

            return [.. a];
        }

        RunChild(game.Value, GameStartup(Fresh(scratch)), false);
        RunChild(bare.Value, BareStartup(), false);

        var gameMs = new List<double>();
        var bareMs = new List<double>();
        var drawnMs = new List<double>();
        var nativeMs = new List<double>();
        var gameFirst = new List<double>();
        var bareFirst = new List<double>();
        var drawnFirst = new List<double>();
        var nativeFirst = new List<double>();
        void Add(ChildRun run, List<double> toExit, List<double> toFirst)
        {
            toExit.Add(run.Ms);
            toFirst.Add(run.FirstMs);
        }

        (string File, string[] Prefix)? native = nativeBuild.File is { } nativeFile ? (nativeFile, []) : null;
        var nativeStages = new List<List<(string Stage, double Ms)>>();
        if (native is not null)
        {
            RunChild(native.Value, GameStartup(Fresh(scratch)), false);
        }

        for (var i = 0; i < startupRuns; i++)
        {
            // Alternating, so a slow patch of the machine falls on all sides alike.
            Add(RunChild(game.Value, GameStartup(Fresh(scratch)), false), gameMs, gameFirst);
            if (native is not null)
            {
                var run = RunChild(native.Value, GameStartup(Fresh(scratch)), false);
                Add(run, nativeMs, nativeFirst);
                nativeStages.Add(NativeStages(run));
            }

            Add(RunChild(bare.Value, BareStartup(), false), bareMs, bareFirst);
            if (window.MenuFrame is not null)
            {
                Add(RunChild(bare.Value, BareDrawnStartup(), false), drawnMs, drawnFirst);
            }

            progress.WriteLine($"stage: start-up run {i + 1}/{startupRuns} (to exit / to the first frame): game {gameMs[^1]:F0} / {gameFirst[^1]:F0} ms, bare {bareMs[^1]:F0} / {bareFirst[^1]:F0} ms" +
                (nativeMs.Count > 0 ? $", native game {nativeMs[^1]:F0} / {nativeFirst[^1]:F0} ms" : "") +
                (drawnMs.Count > 0 ? $", bare drawing the menu frame {drawnMs[^1]:F0} / {drawnFirst[^1]:F0} ms" : ""));
        }

        // Where the game's start-up goes: the same start path, stamped stage by stage, in fresh processes.
        var phases = new Dictionary<string, List<double>>();
        var self = Command("MarbleTubes.Bench");
        for (var i = 0; self is not null && i < startupRuns; i++)
        {
            var run = RunChild(self.Value, [StartupPhases.Option, Fresh(scratch)], false);
            if (StartupPhases.Parse(run.Output, run.Launched) is not { } stages)
            {
                break;
            }

            stages["exit"] = run.Ms - stages.Values.Sum();
            foreach (var (name, ms) in stages)
            {
                (phases.TryGetValue(name, out var list) ? list : phases[name] = []).Add(ms);
            }
        }

        progress.WriteLine($"stage: start-up phases, {(phases.Count > 0 ? phases["main"].Count : 0)} runs");

        var gameMb = new List<double>();
        var bareMb = new List<double>();
        var nativeMb = new List<double>();
        for (var i = 0; i < memoryRuns; i++)
        {
            gameMb.Add(RunChild(game.Value, GameMemory(Fresh(scratch)), true).PeakKb / 1024.0);
            if (native is not null)
            {
                nativeMb.Add(RunChild(native.Value, GameMemory(Fresh(scratch)), true).PeakKb / 1024.0);
            }

            bareMb.Add(RunChild(bare.Value, BareMemory(), true).PeakKb / 1024.0);
            progress.WriteLine($"stage: memory run {i + 1}/{memoryRuns} ({memoryFrames} frames each): game {gameMb[^1]:F1} MB" +
                (nativeMb.Count > 0 ? $", native game {nativeMb[^1]:F1} MB" : "") + $", bare {bareMb[^1]:F1} MB");
        }

        var startup = Median(gameMs);
        var bareStartup = Median(bareMs);
        var memory = Median(gameMb);
        var bareMemory = Median(bareMb);
        log.WriteLine($"start-up (process start to exit after one frame, median of {startupRuns}): game {startup:F0} ms [{Join(gameMs)}], bare {bareStartup:F0} ms [{Join(bareMs)}]" +
            (drawnMs.Count > 0 ? $", bare drawing the menu's first frame {Median(drawnMs):F0} ms [{Join(drawnMs)}]" : ""));
        List<(string, string)> figures =
        [
            ("startup_ms", F(startup, "F0")),
            ("bare_startup_ms", F(bareStartup, "F0")),
            ("startup_ratio", F(startup / bareStartup, "F2")),
        ];
        var bareToFirst = Median(bareFirst);
        log.WriteLine($"start-up to the first presented frame (median of {startupRuns}): game {Median(gameFirst):F0} ms [{Join(gameFirst)}], bare {bareToFirst:F0} ms [{Join(bareFirst)}]");
        figures.Add(("startup_first_frame_ms", F(Median(gameFirst), "F0")));
        figures.Add(("bare_startup_first_frame_ms", F(bareToFirst, "F0")));
        if (nativeMs.Count > 0)
        {
            // The goal's figure: start to the first presented menu frame, next to the bare program's
            // first frame; to the exit (teardown included, as startup_ratio) beside it.
            log.WriteLine($"start-up of the published native game: to the first presented frame {Median(nativeFirst):F0} ms [{Join(nativeFirst)}], to its exit {Median(nativeMs):F0} ms [{Join(nativeMs)}]");
            figures.Add(("startup_native_ms", F(Median(nativeFirst), "F0")));
            figures.Add(("startup_ratio_native", F(Median(nativeFirst) / bareToFirst, "F2")));
            figures.Add(("startup_native_exit_ms", F(Median(nativeMs), "F0")));
            figures.Add(("startup_ratio_native_exit", F(Median(nativeMs) / bareStartup, "F2")));
        }
        else
        {
            figures.Add(("startup_ratio_native", nativeBuild.Skipped ?? "skipped (no native build: dotnet publish src/MarbleTubes -c Release -r linux-x64)"));
        }

        figures.AddRange(NativePhases(nativeStages, log));

        if (drawnMs.Count > 0)
        {
            figures.Add(("bare_startup_drawn_ms", F(Median(drawnMs), "F0")));
            figures.Add(("startup_ratio_vs_drawn", F(startup / Median(drawnMs), "F2")));
            if (nativeFirst.Count > 0)
            {
                figures.Add(("startup_ratio_native_vs_drawn", F(Median(nativeFirst) / Median(drawnFirst), "F2")));
            }
        }

        if (phases.Count > 0)
        {
            var m = phases.ToDictionary(p => p.Key, p => Median(p.Value));
            var firstFrame = m["update"] + m["draw"] + m["present"];
            var toPresent = m["main"] + m["create"] + m["window"] + m["scene"] + firstFrame;
            log.WriteLine($"  start-up phases (medians of {phases["main"].Count}): runtime to Main {m["main"]:F0} ms, engine and content {m["create"]:F0} ms, " +
                $"window backend open {m["window"]:F0} ms, menu scene built {m["scene"]:F0} ms, first frame {firstFrame:F0} ms " +
                $"(update {m["update"]:F0}, draw {m["draw"]:F0}, end of frame and present {m["present"]:F0}); first frame presented at {toPresent:F0} ms; " +
                $"shutdown {m["shutdown"]:F0} ms, runtime exit {m["exit"]:F0} ms");
            figures.AddRange(
            [
                ("startup_to_first_present_ms", F(toPresent, "F0")),
                ("startup_phase_runtime_ms", F(m["main"], "F0")),
                ("startup_phase_create_ms", F(m["create"], "F0")),
                ("startup_phase_window_ms", F(m["window"], "F0")),
                ("startup_phase_scene_ms", F(m["scene"], "F0")),
                ("startup_phase_first_frame_ms", F(firstFrame, "F0")),
                ("startup_phase_shutdown_ms", F(m["shutdown"] + m["exit"], "F0")),
            ]);
        }

        log.WriteLine($"peak resident memory (VmHWM, {memoryFrames} frames, median of {memoryRuns}): game {memory:F1} MB, bare {bareMemory:F1} MB");
        figures.AddRange(
        [
            ("memory_mb", F(memory, "F1")),
            ("bare_memory_mb", F(bareMemory, "F1")),
            ("memory_ratio", F(memory / bareMemory, "F2")),
        ]);
        if (nativeMb.Count > 0)
        {
            // The release build players run: no JIT, no IL, its own trimmed runtime.
            log.WriteLine($"peak resident memory of the published native game: {Median(nativeMb):F1} MB [{Join(nativeMb)}]");
            figures.Add(("memory_native_mb", F(Median(nativeMb), "F1")));
            figures.Add(("memory_ratio_native", F(Median(nativeMb) / bareMemory, "F2")));
        }
        else
        {
            figures.Add(("memory_ratio_native", nativeBuild.Skipped ?? "skipped (no native build)"));
        }

        return figures;
    }

    private static string Join(List<double> values) => string.Join(", ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

    /// <summary>The program's apphost beside us, else dotnet with its dll; null when neither is there.</summary>
    internal static (string File, string[] Prefix)? Command(string name)
    {
        var dir = AppContext.BaseDirectory;
        var host = Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(host))
        {
            return (host, []);
        }

        var dll = Path.Combine(dir, name + ".dll");
        return File.Exists(dll) ? ("dotnet", [dll]) : null;
    }

    /// <summary>
    /// The native game's own stage lines (<c>start-up: window at 91.0 ms</c>), each timed by its
    /// arrival from the launch, as the first-frame figure is: the game's own numbers count from the
    /// kernel's start stamp, which is only as fine as the scheduler's tick.
    /// </summary>
    private static List<(string Stage, double Ms)> NativeStages(ChildRun run)
    {
        var stages = new List<(string, double)>();
        for (var i = 0; i < run.Output.Count; i++)
        {
            var line = run.Output[i];
            var from = line.IndexOf(StageMark, StringComparison.Ordinal);
            var at = line.LastIndexOf(" at ", StringComparison.Ordinal);
            if (from >= 0 && at > from + StageMark.Length && line.EndsWith(" ms", StringComparison.Ordinal))
            {
                stages.Add((line[(from + StageMark.Length)..at], (run.Arrived[i] - run.Launched) * 1000.0 / Stopwatch.Frequency));
            }
        }

        return stages;
    }

    /// <summary>
    /// <c>startup_native_phase_NAME_ms</c>: the median of each stage's time from the end of the one
    /// before (the first from the launch), in the order the game logs them.
    /// </summary>
    private static List<(string, string)> NativePhases(List<List<(string Stage, double Ms)>> runs, TextWriter log)
    {
        var order = new List<string>();
        var spans = new Dictionary<string, List<double>>();
        foreach (var run in runs)
        {
            var previous = 0.0;
            foreach (var (stage, ms) in run)
            {
                if (!spans.TryGetValue(stage, out var list))
                {
                    order.Add(stage);
                    spans[stage] = list = [];
                }

                list.Add(ms - previous);
                previous = ms;
            }
        }

        if (order.Count == 0)
        {
            return [];
        }

        var figures = new List<(string, string)>();
        var parts = new List<string>();
        foreach (var stage in order)
        {
            var median = Median(spans[stage]);
            parts.Add($"{stage} {median:F1}");
            figures.Add(($"startup_native_phase_{Key(stage)}_ms", F(median, "F1")));
        }

        log.WriteLine($"  start-up stages of the native game (ms from the stage before, medians of {runs.Count}): {string.Join(", ", parts)}");
        return figures;
    }

    private static string Key(string stage)
    {
        var key = new System.Text.StringBuilder(stage.Length);
        foreach (var c in stage)
        {
            key.Append(char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_');
        }

        return key.ToString();
    }

    private static string Fresh(FrameBench.TempDir scratch) =>
        Directory.CreateDirectory(Path.Combine(scratch.Path, "data-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>What the game's stage lines start with, with <see cref="MarkVariable"/> set.</summary>
    private const string StageMark = "start-up: ";

    /// <summary>The line both programs print once their first frame is presented, with <see cref="MarkVariable"/> set.</summary>
    private const string FirstFrameMark = "start-up: first frame presented";

    private const string MarkVariable = "MARBLETUBES_STARTUP_TIMES";

    /// <summary><see cref="FirstMs"/>: launch to the first-frame line's arrival, NaN when none came; <see cref="Arrived"/>: each output line's arrival.</summary>
    private sealed record ChildRun(double Ms, long PeakKb, List<string> Output, List<long> Arrived, long Launched, double FirstMs);

    private static ChildRun RunChild((string File, string[] Prefix) command, string[] args, bool watchMemory)
    {
        var info = new ProcessStartInfo(command.File)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Start-up runs print their stage lines; memory runs measure the program as players run it,
        // without what those lines cost (the game reads its own start time through the process API).
        if (!watchMemory)
        {
            info.Environment[MarkVariable] = "1";
        }
        else
        {
            info.Environment.Remove(MarkVariable);
        }

        foreach (var a in command.Prefix.Concat(args))
        {
            info.ArgumentList.Add(a);
        }

        var tail = new Queue<string>();
        var output = new List<string>();
        var arrivals = new List<long>();
        long firstFrame = 0;
        void Keep(string? line, bool stdout)
        {
            if (line is null)
            {
                return;
            }

            var arrived = Stopwatch.GetTimestamp();
            lock (tail)
            {
                if (stdout)
                {
                    output.Add(line);
                    arrivals.Add(arrived);
                    if (firstFrame == 0 && line.Contains(FirstFrameMark, StringComparison.Ordinal))
                    {
                        firstFrame = arrived;
                    }
                }

                tail.Enqueue(line);
                if (tail.Count > 20)
                {
                    tail.Dequeue();
                }
            }
        }

        var launched = Stopwatch.GetTimestamp();
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info) ?? throw new InvalidOperationException($"{command.File} did not start");
        child.OutputDataReceived += (_, e) => Keep(e.Data, true);
        child.ErrorDataReceived += (_, e) => Keep(e.Data, false);
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        long peak = 0;
        var deadline = TimeSpan.FromSeconds(TimeoutSeconds);
        if (watchMemory)
        {
            // VmHWM only grows, so the last reading before the exit is the peak, give or take the
            // last few milliseconds, in which a program only tears down.
            while (!child.WaitForExit(5))
            {
                peak = Math.Max(peak, ReadHighWater(child.Id));
                if (clock.Elapsed > deadline)
                {
                    break;
                }
            }
        }
        else
        {
            child.WaitForExit(deadline);
        }

        if (!child.HasExited)
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(command.File)} {string.Join(' ', args)} ran past {TimeoutSeconds} s");
        }

        clock.Stop();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            string lines;
            lock (tail)
            {
                lines = string.Join("\n  ", tail);
            }

            throw new InvalidOperationException($"{Path.GetFileName(command.File)} {string.Join(' ', args)} exited with {child.ExitCode}:\n  {lines}");
        }

        lock (tail)
        {
            var first = firstFrame == 0 ? double.NaN : (firstFrame - launched) * 1000.0 / Stopwatch.Frequency;
            return new ChildRun(clock.Elapsed.TotalMilliseconds, peak, [.. output], [.. arrivals], launched, first);
        }
    }

    private static long ReadHighWater(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var digits = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(digits, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone between the check and the read: the peak so far stands.
        }

        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    // Not a number when a child never printed its first-frame line (an older build): said so, where
    // a NaN would also stop the JSON writer.
    private static string F(double v, string format) =>
        double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "missing (a child printed no first-frame line)";

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
