using System.Diagnostics;
using System.Globalization;
namespace MarbleTubes.Bench;

/// <summary>
/// CPU at rest: the game left alone on the menu and on the busiest board, next to the bare raylib
/// window clearing itself at 60 frames a second, each its own child process started the same way.
/// A side is given time to settle (boot, panels fading in, the first banner), then its user and
/// system CPU time is read from /proc at the start and end of a stretch of wall time, and it is
/// killed: nothing here counts frames, so the game runs exactly as a player would leave it. Both
/// sides open a window of the size the window figures were taken at, and the figures carry its suffix.
/// </summary>
public static class IdleBench
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(8);
    private static readonly string[] Keys = ["idle_cpu_menu", "idle_cpu_level", "bare_idle_cpu", "idle_cpu_ratio"];

    public static IReadOnlyList<(string Name, string Value)> Run(FrameBench.BoardChoice board, WindowBench.Result window, int runs, TextWriter log, TextWriter progress)
    {
        string[] keys = [.. Keys.Select(k => k + window.Suffix)];
        if (window.Skipped is { } skipped)
        {
            return [.. keys.Select(k => (k, skipped))];
        }

        if (!OperatingSystem.IsLinux())
        {
            return [.. keys.Select(k => (k, "skipped (reads /proc)"))];
        }

        var game = ProcessBench.Command("marbletubes");
        var bare = ProcessBench.Command("MarbleTubes.BareRaylib");
        if (game is null || bare is null)
        {
            return [.. keys.Select(k => (k, "skipped (the programs are not beside the benchmark)"))];
        }

        using var scratch = new FrameBench.TempDir();
        var size = $"{window.WindowWidth}x{window.WindowHeight}";
        string[] Menu(string data) => ["--start-scene", "MainMenu", "--data-dir", data, "--pref", "IsFirstTime=0", "--size", size];
        string[] Level(string data) => ["--data-dir", data, "--level", $"{board.Mode}:{board.Number}", "--pref", "IsFirstTime=0", "--size", size];
        string[] Bare() => ["--window", size, "--frames", "1000000", "--fps", "60"];

        var menu = new List<double>();
        var level = new List<double>();
        var floor = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // Alternating, so a busy patch of the machine falls on every side alike.
            menu.Add(CoresAtRest(game.Value, Menu(Fresh(scratch))));
            floor.Add(CoresAtRest(bare.Value, Bare()));
            level.Add(CoresAtRest(game.Value, Level(Fresh(scratch))));
            progress.WriteLine($"stage: idle run {i + 1}/{runs} at {size}: menu {menu[^1]:F3}, level {level[^1]:F3}, bare window {floor[^1]:F3} cores");
        }

        var m = Median(menu);
        var l = Median(level);
        var b = Median(floor);
        var ratio = Math.Max(m, l) / b;
        log.WriteLine($"CPU at rest in a {size} window (CPU seconds per wall second over {Measure.TotalSeconds:F0} s after {Settle.TotalSeconds:F0} s, median of {runs}): " +
            $"menu {m:F3} [{Join(menu)}], {board.Mode} {board.Number} {l:F3} [{Join(level)}], bare window clearing at 60 fps {b:F3} [{Join(floor)}]; ratio (the busier of the two) {ratio:F3}");
        return [.. keys.Zip(new[] { F(m), F(l), F(b), F(ratio) })];
    }

    private static double CoresAtRest((string File, string[] Prefix) command, string[] args)
    {
        var info = new ProcessStartInfo(command.File)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in command.Prefix.Concat(args))
        {
            info.ArgumentList.Add(a);
        }

        using var child = Process.Start(info) ?? throw new InvalidOperationException($"{command.File} did not start");
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            if (child.WaitForExit(Settle))
            {
                throw new InvalidOperationException($"{Path.GetFileName(command.File)} {string.Join(' ', args)} exited with {child.ExitCode} before it came to rest");
            }

            var cpu0 = CpuSeconds(child.Id);
            var wall = Stopwatch.StartNew();
            if (child.WaitForExit(Measure))
            {
                throw new InvalidOperationException($"{Path.GetFileName(command.File)} {string.Join(' ', args)} exited with {child.ExitCode} while measured");
            }

            var cpu1 = CpuSeconds(child.Id);
            return (cpu1 - cpu0) / wall.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }
    }

    /// <summary>User plus system time of a process, from /proc (fields 14 and 15, after the name in parentheses).</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / (double)ClockTicksPerSecond;
    }

    // USER_HZ: 100 on every Linux this runs on; sysconf is not worth a native call for it.
    private const int ClockTicksPerSecond = 100;

    private static string Fresh(FrameBench.TempDir scratch) =>
        Directory.CreateDirectory(Path.Combine(scratch.Path, "data-" + Guid.NewGuid().ToString("N"))).FullName;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Join(List<double> values) => string.Join(", ", values.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)));

    private static string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
}
