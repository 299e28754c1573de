using System.Diagnostics;
using System.Numerics;
using System.Globalization;
using MarbleTubes.Engine;

namespace MarbleTubes.Bench;

/// <summary>
/// The cost of one frame of engine and game (update and draw submission) in the headless backend,
/// and the managed bytes it allocates, on a board of the given number of tubes.
/// </summary>
public static class FrameBench
{
    public enum Scenario
    {
        /// <summary>The board at rest: nothing moves.</summary>
        Rest,

        /// <summary>Every ball of the board travelling at once, restarted as each drop ends.</summary>
        Travel,

        /// <summary>A panel showing and hiding over the board, one after the other.</summary>
        Panel,
    }

    public static IReadOnlyList<(string Name, string Value)> Run(int tubes, int frames, TextWriter log)
    {
        var figures = new List<(string, string)>();
        foreach (var scenario in Enum.GetValues<Scenario>())
        {
            figures.AddRange(Run(tubes, frames, scenario, log));
        }

        figures.AddRange(Scaling(log));
        return figures;
    }

    public static IReadOnlyList<(string Name, string Value)> Run(int tubes, int frames, Scenario scenario, TextWriter log, int movingBalls = int.MaxValue)
    {
        var (mode, number) = FindLevel(tubes);
        using var data = new TempDir();
        var options = AppOptions.Parse(["--headless", "--data-dir", data.Path, "--level", $"{mode}:{number}", "--pref", "IsFirstTime=0"]);
        using var engine = GameApp.Create(options, new HeadlessBackend(), new Log { ToConsole = false });
        engine.Start(GameApp.FirstScene(options, engine));
        var step = Prepare(engine, scenario, movingBalls);
        // Warm up long enough for the runtime's tiered compiler to settle on optimised code.
        for (var i = 0; i < 3000; i++)
        {
            step(i);
            engine.RunFrame();
        }

        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            step(i);
            var t0 = Stopwatch.GetTimestamp();
            engine.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[(int)(frames * 0.99)];
        var perFrame = allocated / (double)frames;
        var key = scenario.ToString().ToLowerInvariant();
        log.WriteLine($"frame (headless, {tubes} tubes, {mode} {number}, {key}): median {median:F1} µs, p99 {p99:F1} µs, {perFrame:F1} B/frame, gen0 collections {collections}");
        return scenario == Scenario.Rest
            ?
            [
                ("headless_frame_us", median.ToString("F1", CultureInfo.InvariantCulture)),
                ("headless_frame_p99_us", p99.ToString("F1", CultureInfo.InvariantCulture)),
                ("alloc_bytes_rest", perFrame.ToString("F1", CultureInfo.InvariantCulture)),
            ]
            :
            [
                ($"headless_frame_{key}_us", median.ToString("F1", CultureInfo.InvariantCulture)),
                ($"alloc_bytes_{key}", perFrame.ToString("F1", CultureInfo.InvariantCulture)),
            ];
    }

    /// <summary>Frame cost against the number of moving balls: it should grow in a straight line.</summary>
    private static IEnumerable<(string Name, string Value)> Scaling(TextWriter log)
    {
        foreach (var n in new[] { 0, 12, 24, 48 })
        {
            var median = Run(12, 1500, Scenario.Travel, TextWriter.Null, n)[0].Value;
            log.WriteLine($"  travel with {n,2} moving balls: median {median} µs");
            yield return ($"headless_frame_travel_{n}_balls_us", median);
        }
    }

    /// <summary>What to do before each measured frame.</summary>
    internal static Action<int> Prepare(GameEngine engine, Scenario scenario, int movingBalls)
    {
        switch (scenario)
        {
            case Scenario.Travel:
                // Paths are built once; Move copies them into each ball's reusable travel.
                var legs = new List<(Ball Ball, Vector2[] Path)>();
                foreach (var h in LevelManager.Instance!.Holders)
                {
                    for (var i = 0; i < h.Balls.Count && legs.Count < movingBalls; i++)
                    {
                        legs.Add((h.Balls[i], [h.PendingPoint + new Vector2(0, 0.1f), h.GetBallPosition(i)]));
                    }
                }

                return frame =>
                {
                    if (frame % 16 == 0)
                    {
                        foreach (var (ball, path) in legs)
                        {
                            ball.Move(path);
                        }
                    }
                };
            case Scenario.Panel:
                var panel = SharedUIManager.PausePanel!;
                Action onShown = () => panel.Hide(true, null);
                return _ =>
                {
                    if (!panel.Showing)
                    {
                        panel.Show(true, onShown);
                    }
                };
            default:
                return static _ => { };
        }
    }

    /// <summary>A shipped level to measure on, with its size.</summary>
    public sealed record BoardChoice(GameMode Mode, int Number, int Tubes, int Balls);

    /// <summary>The busiest board the game ships: the Hard level with the most tubes (the first of them).</summary>
    public static BoardChoice BusiestHardLevel()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"{GameMode.Hard}.json"));
        BoardChoice? best = null;
        foreach (var level in MarbleTubes.Levels.LevelJson.Parse(text))
        {
            if (best is null || level.Board.TubeCount > best.Tubes)
            {
                best = new BoardChoice(GameMode.Hard, level.No, level.Board.TubeCount, level.Board.BallCount);
            }
        }

        return best ?? throw new InvalidOperationException("no Hard levels are shipped");
    }

    private static (GameMode, int) FindLevel(int tubes)
    {
        foreach (var mode in new[] { GameMode.Hard, GameMode.Normal, GameMode.Easy })
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"{mode}.json"));
            foreach (var level in MarbleTubes.Levels.LevelJson.Parse(text))
            {
                if (level.Board.TubeCount == tubes)
                {
                    return (mode, level.No);
                }
            }
        }

        throw new InvalidOperationException($"no shipped level has {tubes} tubes");
    }

    internal sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("marbletubes-bench-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
