using System.Text.Json;
using MarbleTubes.Bench;

// Prints the project's performance figures as one table; with --json FILE also writes them as one object.
if (args is [StartupPhases.Option, var phasesDataDir])
{
    // A child of the start-up measurement, not a benchmark run.
    return StartupPhases.RunChild(phasesDataDir, Console.Out);
}

string? json = null;
var quick = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--json" && i + 1 < args.Length)
    {
        json = args[++i];
    }
    else if (args[i] == "--quick")
    {
        quick = true; // frame, start-up and memory figures, without the minute-long solver comparison
    }
    else
    {
        Console.Error.WriteLine($"unknown option '{args[i]}' (usage: MarbleTubes.Bench [--quick] [--json FILE])");
        return 2;
    }
}

#if DEBUG
Console.Error.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif

using var display = DisplayHold.TryOpen();
var board = FrameBench.BusiestHardLevel();
var figures = new List<(string Name, string Value)>
{
    ("board", $"{board.Mode} {board.Number} ({board.Tubes} tubes, {board.Balls} balls)"),
};

Console.Error.WriteLine($"stage: headless frames on {board.Mode} {board.Number} ({board.Tubes} tubes)");
var headless = FrameBench.Run(tubes: board.Tubes, frames: 3000, Console.Out);

Console.Error.WriteLine("stage: window frames, the game then the bare raylib loop");
var clock = System.Diagnostics.Stopwatch.StartNew();
var window = WindowBench.Run(board, warmup: 600, frames: 1500, Console.Out);
Console.Error.WriteLine($"  window stage took {clock.Elapsed.TotalSeconds:F0} s");
if (window.Skipped is not null)
{
    Console.Error.WriteLine($"  window figures {window.Skipped}");
}

Console.Error.WriteLine("stage: start-up and peak memory, child processes");
var processes = ProcessBench.Run(board, window, startupRuns: 7, memoryFrames: 300, memoryRuns: 3, Console.Out, Console.Error);

figures.AddRange(window.Figures);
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

if (json is not null)
{
    var obj = figures.ToDictionary(f => f.Name, f => double.TryParse(f.Value, System.Globalization.CultureInfo.InvariantCulture, out var d) ? (object)d : f.Value);
    File.WriteAllText(json, JsonSerializer.Serialize(obj, new JsonSerializerOptions { WriteIndented = true }) + "\n");
}

return 0;
