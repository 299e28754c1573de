using System.CommandLine;
using System.Text.Json;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using MarbleTubes;
using MarbleTubes.Bench;
using MarbleTubes.Bench.Micro;

// Prints the project's performance figures as one table; with --json FILE also writes them as one object.
var quick = new Option<bool>("--quick") { Description = "frame, start-up and memory figures, without the minute-long solver comparison" };
var json = new Option<string>("--json") { Description = "also write the figures as one JSON object", HelpName = "FILE" };
var noPublish = new Option<bool>("--no-publish") { Description = "measure the native build as it is, without publishing it first when it is missing or older than the sources" };
var phases = new Option<string>(StartupPhases.Option)
{
    Description = "a child of the start-up measurement (started by the benchmark itself)",
    HelpName = "DIR",
    Hidden = true,
};
var filter = new Option<string[]>("--filter")
{
    Description = "only the benchmarks whose full name matches this glob, e.g. '*Solver*'; repeatable",
    HelpName = "GLOB",
    Arity = ArgumentArity.OneOrMore,
};
var micro = new Command("micro", "Only the in-process benchmarks (headless frames, the solver), with BenchmarkDotNet's full report.") { filter };
micro.SetAction(r => Micro(r.GetValue(filter) ?? []));
var window = new Command("window", "Only the window frame figures: the game on the busiest board, then the bare raylib loops, at 540x960 and at 3840x2160.");
window.SetAction(_ => WindowOnly());
var normal = new Option<bool>("--normal") { Description = "add the long uncapped breadth-first comparison on the Normal levels" };
var solverJson = new Option<string>("--json") { Description = "also write the figures as one JSON object", HelpName = "FILE" };
var solver = new Command("solver", "Only the solver figures on the shipped Hard levels, in about five minutes (most of it the capped breadth-first comparison).") { normal, solverJson };
solver.SetAction(r => SolverOnly(r.GetValue(normal), r.GetValue(solverJson)));
var coachJson = new Option<string>("--json") { Description = "also write the figures as one JSON object", HelpName = "FILE" };
var coach = new Command("coach", "Only the solver's word during play: the verdict on 10,000 positions of random play from the Hard levels, its check against an exhaustive search, a 60-move win's review, the window's worst frame meanwhile.") { coachJson };
coach.SetAction(r => CoachOnly(r.GetValue(coachJson)));
var root = new RootCommand("The game's performance figures: window and headless frames, start-up, memory, the solver.")
{
    quick, json, noPublish, phases, micro, window, solver, coach,
};
root.SetAction(r => r.GetValue(phases) is { } dataDir
    ? StartupPhases.RunChild(dataDir, Console.Out)
    : Full(r.GetValue(quick), r.GetValue(json), !r.GetValue(noPublish)));

var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
if (CommandLineErrors.Find(parsed) is { } problem)
{
    Console.Error.WriteLine($"bench: {problem}");
    Console.Error.WriteLine("run with --help for the options");
    return CommandLineErrors.BadInput;
}

return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });

static int Micro(string[] patterns)
{
    var config = MicroFigures.Config(Console.Out, Path.Combine(Environment.CurrentDirectory, "BenchmarkDotNet.Artifacts"))
        .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
    if (patterns.Length > 0)
    {
        config = config.AddFilter(new GlobFilter(patterns));
    }

    // One joined run: a single summary, and no empty report for a class the filter leaves out.
    BenchmarkSwitcher.FromTypes([typeof(HeadlessFrameBenchmarks), typeof(TravelScalingBenchmarks), typeof(SolverBenchmarks)]).RunAllJoined(config);
    return 0;
}

static int WindowOnly()
{
    using var display = DisplayHold.TryOpen();
    var board = FrameBench.BusiestHardLevel();
    var result = WindowBench.Run(board, warmup: 600, frames: 1500, Console.Out);
    var uhd = WindowBench.Run(board, warmup: 120, frames: 400, Console.Out, WindowBench.Screen.Uhd);
    foreach (var (name, value) in result.Figures.Concat(uhd.Figures))
    {
        Console.WriteLine($"{name} {value}");
    }

    return 0;
}

static int SolverOnly(bool normal, string? json)
{
#if DEBUG
    Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif

    var levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");
    var figures = normal ? SolverBench.Run(levels, Console.Out) : SolverBench.RunHard(levels, Console.Out);
    WriteJson(figures, json);
    return 0;
}

static int CoachOnly(string? json)
{
#if DEBUG
    Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif

    using var display = DisplayHold.TryOpen();
    var figures = CoachBench.Run(Path.Combine(AppContext.BaseDirectory, "content", "levels"), positions: 10_000, sample: 1_000, Console.Out);
    foreach (var (name, value) in figures)
    {
        Console.WriteLine($"{name} {value}");
    }

    WriteJson(figures, json);
    return 0;
}

static void WriteJson(IReadOnlyList<(string Name, string Value)> figures, string? json)
{
    if (json is not null)
    {
        var obj = figures.ToDictionary(f => f.Name, f => double.TryParse(f.Value, System.Globalization.CultureInfo.InvariantCulture, out var d) ? (object)d : f.Value);
        File.WriteAllText(json, JsonSerializer.Serialize(obj, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}

static int Full(bool quick, string? json, bool publish)
{
#if DEBUG
    Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif

    using var display = DisplayHold.TryOpen();
    var board = FrameBench.BusiestHardLevel();
    var figures = new List<(string Name, string Value)>
    {
        ("board", $"{board.Mode} {board.Number} ({board.Tubes} tubes, {board.Balls} balls)"),
    };

    // First, so the publish's load is over before anything is timed.
    var native = NativeBuild.Prepare(publish, Console.Error);

    Console.Error.WriteLine($"stage: headless frames and the solver on {board.Mode} {board.Number} ({board.Tubes} tubes), BenchmarkDotNet in process");
    var headless = MicroFigures.Run(frames: 3000, solver: !quick, Console.Error);

    Console.Error.WriteLine("stage: window frames, the game then the bare raylib loop, at 540x960 and at 3840x2160");
    var clock = System.Diagnostics.Stopwatch.StartNew();
    var window = WindowBench.Run(board, warmup: 600, frames: 1500, Console.Out);
    var uhd = WindowBench.Run(board, warmup: 120, frames: 400, Console.Out, WindowBench.Screen.Uhd);
    Console.Error.WriteLine($"  window stage took {clock.Elapsed.TotalSeconds:F0} s");
    foreach (var skipped in new[] { window.Skipped, uhd.Skipped }.OfType<string>())
    {
        Console.Error.WriteLine($"  window figures {skipped}");
    }

    Console.Error.WriteLine("stage: start-up and peak memory, child processes");
    var processes = ProcessBench.Run(board, window, native, startupRuns: 7, memoryFrames: 300, memoryRuns: 3, Console.Out, Console.Error);

    Console.Error.WriteLine("stage: CPU at rest, child processes");
    var idle = IdleBench.Run(board, window, runs: 2, Console.Out, Console.Error).Concat(IdleBench.Run(board, uhd, runs: 2, Console.Out, Console.Error));

    figures.AddRange(window.Figures);
    figures.AddRange(uhd.Figures);
    figures.AddRange(idle);
    figures.AddRange(headless);
    figures.AddRange(processes);
    if (!quick)
    {
        Console.Error.WriteLine("stage: solver comparison");
        figures.AddRange(SolverBench.Run(Path.Combine(AppContext.BaseDirectory, "content", "levels"), Console.Out));
    }

    Console.WriteLine();
    var width = figures.Max(f => f.Name.Length) + 1;
    Console.WriteLine($"{"figure".PadRight(width)} value");
    Console.WriteLine(new string('-', width + 24));
    foreach (var (name, value) in figures)
    {
        Console.WriteLine($"{name.PadRight(width)} {value}");
    }

    WriteJson(figures, json);
    return 0;
}
