using System.Diagnostics;
using System.Globalization;
using MarbleTubes.Engine;

namespace MarbleTubes.Bench;

/// <summary>
/// The cost of one frame of engine and game (update and draw submission) in the headless backend,
/// and the managed bytes it allocates, on a board of the given number of tubes.
/// </summary>
public static class FrameBench
{
    public static IReadOnlyList<(string Name, string Value)> Run(int tubes, int frames, TextWriter log)
    {
        var (mode, number) = FindLevel(tubes);
        using var data = new TempDir();
        var options = AppOptions.Parse(["--headless", "--data-dir", data.Path, "--level", $"{mode}:{number}", "--pref", "IsFirstTime=0"]);
        using var engine = GameApp.Create(options, new HeadlessBackend(), new Log { ToConsole = false });
        engine.Start(GameApp.FirstScene(options, engine));
        for (var i = 0; i < 300; i++)
        {
            engine.RunFrame(); // warm up: JIT, first-frame work, caches
        }

        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            engine.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var collections = GC.CollectionCount(0) - gen0;
        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[(int)(frames * 0.99)];
        log.WriteLine($"frame (headless, {tubes} tubes, {mode} {number}, at rest): median {median:F1} µs, p99 {p99:F1} µs, {allocated / (double)frames:F1} B/frame, gen0 collections {collections}");
        return
        [
            ("headless_frame_us", median.ToString("F1", CultureInfo.InvariantCulture)),
            ("headless_frame_p99_us", p99.ToString("F1", CultureInfo.InvariantCulture)),
            ("alloc_bytes_rest", (allocated / (double)frames).ToString("F1", CultureInfo.InvariantCulture)),
        ];
    }

    private static (GameMode, int) FindLevel(int tubes)
    {
        foreach (var mode in new[] { GameMode.Hard, GameMode.Normal, GameMode.Easy })
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"{mode}.json"));
            var group = JsonRecords.Read<LevelGroup>(text);
            foreach (var level in group)
            {
                if (level.ColumnCount == tubes)
                {
                    return (mode, level.no);
                }
            }
        }

        throw new InvalidOperationException($"no shipped level has {tubes} tubes");
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("marbletubes-bench-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
