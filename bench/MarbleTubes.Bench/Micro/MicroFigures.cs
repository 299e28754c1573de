using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Mathematics.OutlierDetection;

namespace MarbleTubes.Bench.Micro;

/// <summary>
/// Runs the in-process benchmarks through BenchmarkDotNet and turns them into the harness's figures.
/// Frame times are measured one frame per iteration, so the median and the 99th percentile are those
/// of single frames, and no outlier is dropped: a slow frame is exactly what the p99 is for. Bytes
/// per frame come from a second job that averages thousands of frames, since a scenario allocates on
/// some frames and not on others.
/// </summary>
public static class MicroFigures
{
    public static Job FrameJob(int frames) => Job.Default
        .WithId("frame")
        .WithToolchain(InProcessEmitToolchain.Instance)
        .WithLaunchCount(1)
        .WithWarmupCount(100)
        .WithIterationCount(frames)
        .WithInvocationCount(1)
        .WithUnrollFactor(1)
        .WithOutlierMode(OutlierMode.DontRemove);

    /// <summary>A multiple of 16 frames, the travel scenario's restart period, per measurement.</summary>
    public static Job AllocationJob { get; } = Job.Default
        .WithId("alloc")
        .WithToolchain(InProcessEmitToolchain.Instance)
        .WithLaunchCount(1)
        .WithWarmupCount(1)
        .WithIterationCount(3)
        .WithInvocationCount(3200)
        .WithUnrollFactor(1);

    public static Job SolverJob { get; } = Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance);

    /// <summary>The configuration every run of ours shares: allocations counted, progress on <paramref name="log"/>.</summary>
    public static ManualConfig Config(TextWriter log, string artifacts)
    {
        var config = ManualConfig.CreateEmpty()
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(new WriterLogger(log))
            .WithArtifactsPath(artifacts);
#if DEBUG
        // A Debug build still runs (the harness warns about its figures) rather than refusing.
        config = config.WithOptions(ConfigOptions.DisableOptimizationsValidator);
#endif
        return config;
    }

    public static IReadOnlyList<(string Name, string Value)> Run(int frames, bool solver, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var artifacts = Directory.CreateTempSubdirectory("marbletubes-bdn-").FullName;
        try
        {
            var figures = new List<(string, string)>();
            var frameConfig = Config(log, artifacts).AddJob(FrameJob(frames), AllocationJob);
            var reports = BenchmarkRunner.Run<HeadlessFrameBenchmarks>(frameConfig).Reports;
            foreach (var report in reports.Where(r => r.BenchmarkCase.Job.Id == "frame"))
            {
                var scenario = report.BenchmarkCase.Parameters["Scenario"];
                var key = scenario!.ToString()!.ToLowerInvariant();
                var (median, p99) = PerFrameMicroseconds(report);
                var bytes = reports
                    .Where(r => r.BenchmarkCase.Job.Id == "alloc" && Equals(r.BenchmarkCase.Parameters["Scenario"], scenario))
                    .Select(Allocated)
                    .DefaultIfEmpty(double.NaN)
                    .First();
                figures.AddRange(key == "rest"
                    ? [("headless_frame_us", F(median)), ("headless_frame_p99_us", F(p99)), ("alloc_bytes_rest", F(bytes))]
                    : [($"headless_frame_{key}_us", F(median)), ($"alloc_bytes_{key}", F(bytes))]);
            }

            figures.AddRange(ThreadAllocation(frames: 3200));
            foreach (var report in BenchmarkRunner.Run<TravelScalingBenchmarks>(Config(log, artifacts).AddJob(FrameJob(Math.Min(frames, 1500)))).Reports)
            {
                var balls = report.BenchmarkCase.Parameters["MovingBalls"];
                figures.Add(($"headless_frame_travel_{balls}_balls_us", F(PerFrameMicroseconds(report).Median)));
            }

            if (solver)
            {
                foreach (var report in BenchmarkRunner.Run<SolverBenchmarks>(Config(log, artifacts).AddJob(SolverJob)).Reports)
                {
                    var level = report.BenchmarkCase.Parameters["HardLevel"];
                    var ms = (report.ResultStatistics?.Median ?? double.NaN) / 1e6;
                    figures.Add(($"solver_hard_{level}_ms", ms.ToString("F2", CultureInfo.InvariantCulture)));
                    figures.Add(($"solver_hard_{level}_alloc_bytes", F(Allocated(report))));
                }
            }

            return figures;
        }
        finally
        {
            Directory.Delete(artifacts, recursive: true);
        }
    }

    /// <summary>
    /// Bytes a frame allocates on the thread that runs it, in each scenario, over a multiple of the
    /// travel's restart period. BenchmarkDotNet's figures count the whole process, where a
    /// collector's or a worker's allocations fall in too; a frame's own garbage is this one.
    /// </summary>
    public static IReadOnlyList<(string Name, string Value)> ThreadAllocation(int frames)
    {
        var figures = new List<(string, string)>();
        foreach (var scenario in Enum.GetValues<FrameBench.Scenario>())
        {
            using var game = new HeadlessGame(FrameBench.BusiestHardLevel().Tubes, scenario);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                game.Frame();
            }

            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            figures.Add(($"alloc_thread_bytes_{scenario.ToString().ToLowerInvariant()}", F(bytes)));
        }

        return figures;
    }

    private static (double Median, double P99) PerFrameMicroseconds(BenchmarkReport report)
    {
        var frames = report.AllMeasurements
            .Where(m => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Result)
            .Select(m => m.Nanoseconds / m.Operations / 1000.0)
            .Order()
            .ToArray();
        return frames.Length == 0 ? (double.NaN, double.NaN) : (frames[frames.Length / 2], frames[(int)(frames.Length * 0.99)]);
    }

    private static double Allocated(BenchmarkReport report) =>
        report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) is { } bytes ? bytes : double.NaN;

    private static string F(double value) => value.ToString("F1", CultureInfo.InvariantCulture);
}
