using System.Diagnostics;
using System.Globalization;
using MarbleTubes.Engine.Raylib;

namespace MarbleTubes.Bench;

/// <summary>
/// Where the game's start-up goes. Run in a fresh child process (the benchmark starts itself with
/// --startup-phases), it takes the game's own start path, as its Program does for
/// "--start-scene MainMenu --frames 1", and prints a monotonic timestamp after each stage. The
/// parent took one just before starting the child, on the same clock, so the first stage is the
/// runtime's own start.
/// </summary>
public static class StartupPhases
{
    public const string Option = "--startup-phases";

    /// <summary>The stages, in order, as printed by the child.</summary>
    public static readonly string[] Names = ["main", "create", "window", "scene", "update", "draw", "present", "shutdown"];

    public static int RunChild(string dataDir, TextWriter output)
    {
        var main = Stopwatch.GetTimestamp();
        var options = AppOptions.Parse(["--start-scene", "MainMenu", "--data-dir", dataDir, "--pref", "IsFirstTime=0", "--frames", "1"]);
        var backend = new MeasuringBackend(new RaylibBackend());
        using var engine = GameApp.Create(options, backend);
        var created = Stopwatch.GetTimestamp();
        engine.Start(GameApp.FirstScene(options, engine));
        var started = Stopwatch.GetTimestamp();
        engine.Run(options.Frames);
        WindowMemory.Write(engine.Prefs, engine.Backend.Placement);
        engine.Shutdown();
        var shut = Stopwatch.GetTimestamp();
        long[] stamps = [main, created, backend.OpenEnded, started, backend.DrawStarted, backend.DrawEnded, backend.PresentEnded, shut];
        for (var i = 0; i < Names.Length; i++)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"phase {Names[i]} {stamps[i]}"));
        }

        return 0;
    }

    /// <summary>Reads the child's lines into milliseconds per stage, each from the end of the one before.</summary>
    public static Dictionary<string, double>? Parse(IEnumerable<string> lines, long launched)
    {
        var stamps = new Dictionary<string, long>();
        foreach (var line in lines)
        {
            var p = line.Split(' ');
            if (p.Length == 3 && p[0] == "phase" && long.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var t))
            {
                stamps[p[1]] = t;
            }
        }

        if (!Names.All(stamps.ContainsKey))
        {
            return null;
        }

        var result = new Dictionary<string, double>();
        var previous = launched;
        foreach (var name in Names)
        {
            result[name] = (stamps[name] - previous) * 1000.0 / Stopwatch.Frequency;
            previous = stamps[name];
        }

        return result;
    }
}
