using System.Diagnostics;
using System.Globalization;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
namespace MarbleTubes.Bench;

/// <summary>
/// Optimal solver against plain breadth-first search on every shipped Hard level, one thread, same
/// process. Breadth-first search keeps tubes in board order and has no pruning and no lower bound;
/// it is capped per level so it cannot run away, and levels that hit the cap count with the cap
/// (the state ratio is then a lower bound).
/// </summary>
public static class SolverBench
{
    public const long DefaultBreadthFirstCap = 200_000;

    private const int WarmUpLevels = 20;

    /// <summary>
    /// Solves of each level in a row; its time is their median. A search is deterministic, so what
    /// varies between them is the machine: one solve caught by a burst of other work would otherwise
    /// make the worst figure the machine's worst moment rather than the solver's worst level.
    /// </summary>
    private const int TimedSolves = 3;

    /// <summary>Breadth-first searches at once in the Normal comparison, at most.</summary>
    private const int MaxComparisonWorkers = 8;

    /// <summary>
    /// Memory to allow each of them: eight workers peaked at about 20 GB together (the largest
    /// Normal levels store tens of millions of positions breadth first).
    /// </summary>
    private const long BytesPerComparisonWorker = 3L << 30;

    private static readonly TimeSpan SolverWarmUp = TimeSpan.FromSeconds(1);

    /// <summary>How many Hard levels the game first shipped.</summary>
    private const int FirstSet = 300;

    public static IReadOnlyList<(string Name, string Value)> Run(string levelsDir, TextWriter log) =>
        Run(levelsDir, log, DefaultBreadthFirstCap);

    public static IReadOnlyList<(string Name, string Value)> Run(string levelsDir, TextWriter log, long breadthFirstCap)
    {
        var figures = Hard(levelsDir, log, breadthFirstCap).ToList();
        figures.AddRange(NormalAgainstBreadthFirst(levelsDir, log));
        Print(figures, log);
        return figures;
    }

    /// <summary>
    /// The Hard figures alone, in about five minutes: the Normal comparison takes most of the run and
    /// counts states, which do not change when only the speed of the search does.
    /// </summary>
    public static IReadOnlyList<(string Name, string Value)> RunHard(string levelsDir, TextWriter log)
    {
        var figures = Hard(levelsDir, log, DefaultBreadthFirstCap);
        Print(figures, log);
        return figures;
    }

    private static void Print(IReadOnlyList<(string Name, string Value)> figures, TextWriter log)
    {
        var width = figures.Max(f => f.Name.Length);
        log.WriteLine();
        foreach (var (name, value) in figures)
        {
            log.WriteLine($"  {name.PadRight(width)}  {value}");
        }
    }

    private static List<(string Name, string Value)> Hard(string levelsDir, TextWriter log, long breadthFirstCap)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(levelsDir, "Hard.json");
        var levels = LevelJson.Load(path);
        log.WriteLine($"solver bench: {levels.Count} levels from {path}");

        // Warm up so the first timed level is not charged for compilation. The search's hot
        // methods are compiled optimised at their first call; the code around them (board
        // conversion, results) is tiered by the runtime, which recompiles it in the background
        // only after a pause of its own, so the solver warms for a while.
        foreach (var level in levels.Take(5))
        {
            BreadthFirstSearch.Solve(level.Board, 1_000);
        }

        var warm = Stopwatch.StartNew();
        var warmLevels = Math.Min(WarmUpLevels, levels.Count);
        for (var i = 0; warm.Elapsed < SolverWarmUp && warmLevels > 0; i++)
        {
            Solver.Solve(levels[i % warmLevels].Board);
        }

        var optimalMs = new List<double>();
        var firstSolveMs = new List<double>();
        var optimalStates = new List<long>();
        var lengths = new List<int>();
        var notSolved = 0;
        var solves = new double[TimedSolves];
        for (var i = 0; i < levels.Count; i++)
        {
            SolveResult result = default!;
            for (var r = 0; r < TimedSolves; r++)
            {
                var clock = Stopwatch.StartNew();
                var again = Solver.Solve(levels[i].Board);
                clock.Stop();
                solves[r] = clock.Elapsed.TotalMilliseconds;
                if (r > 0 && (again.StatesExpanded != result.StatesExpanded || again.OptimalLength != result.OptimalLength))
                {
                    throw new InvalidOperationException($"Hard {i + 1}: the solver gave different answers to the same board");
                }

                result = again;
            }

            firstSolveMs.Add(solves[0]);
            Array.Sort(solves);
            optimalMs.Add(solves[TimedSolves / 2]);
            optimalStates.Add(result.StatesExpanded);
            lengths.Add(result.OptimalLength);
            if (result.Status != SolveStatus.Solved)
            {
                notSolved++;
            }

            Progress(log, "optimal", i + 1, levels.Count);
        }

        var bfsMs = new List<double>();
        var bfsStates = new List<long>();
        var capped = 0;
        var disagreements = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var clock = Stopwatch.StartNew();
            var result = BreadthFirstSearch.Solve(levels[i].Board, breadthFirstCap);
            clock.Stop();
            bfsMs.Add(clock.Elapsed.TotalMilliseconds);
            bfsStates.Add(result.StatesExpanded);
            if (result.Status == SolveStatus.Unknown)
            {
                capped++;
            }
            else if (result.OptimalLength != lengths[i])
            {
                disagreements++;
            }

            Progress(log, "breadth-first", i + 1, levels.Count);
        }

        var ratio = (double)bfsStates.Sum() / Math.Max(1, optimalStates.Sum());
        var perLevel = bfsStates.Zip(optimalStates, (b, a) => (double)b / Math.Max(1, a)).ToList();
        var bound = capped > 0 ? "≥ " : "";
        var figures = new List<(string Name, string Value)>
        {
            ("hard levels", Fmt(levels.Count)),
            ("optimal solve median ms", Fmt(Median(optimalMs), "0.00")),
            ("optimal solve worst ms", Fmt(optimalMs.Max(), "0.00")),
            ("optimal solve total ms", Fmt(optimalMs.Sum(), "0")),
            ("optimal states expanded median", Fmt(Median(optimalStates.Select(s => (double)s).ToList()), "0")),
            ("optimal states expanded total", Fmt(optimalStates.Sum())),
            ("optimal moves min/median/max", $"{lengths.Min()}/{Fmt(Median(lengths.Select(l => (double)l).ToList()), "0")}/{lengths.Max()}"),
            ("optimal not solved", Fmt(notSolved)),

            // The first 300 are the Hard set the game shipped before it grew to 1,000, where the
            // solver's time goals were first measured; the later levels are harder by design.
            ("optimal solve median ms, levels 1-300", Fmt(Median(optimalMs.Take(FirstSet).ToList()), "0.00")),
            ("optimal solve worst ms, levels 1-300", Fmt(optimalMs.Take(FirstSet).Max(), "0.00")),
            ("optimal solve worst ms, levels 1-300, first solves alone", Fmt(firstSolveMs.Take(FirstSet).Max(), "0.00")),
            ("optimal states expanded median, levels 1-300", Fmt(Median(optimalStates.Take(FirstSet).Select(s => (double)s).ToList()), "0")),
            ("bfs cap (expanded states per level)", Fmt(breadthFirstCap)),
            ("bfs levels hitting cap", $"{capped} of {levels.Count}"),
            ("bfs solve median ms", Fmt(Median(bfsMs), "0.00")),
            ("bfs solve worst ms", Fmt(bfsMs.Max(), "0.00")),
            ("bfs states expanded median", Fmt(Median(bfsStates.Select(s => (double)s).ToList()), "0")),
            ("bfs states expanded total", Fmt(bfsStates.Sum())),
            ("bfs/optimal states, total", bound + Fmt(ratio, "0.0")),
            ("bfs/optimal states, median per level", bound + Fmt(Median(perLevel), "0.0")),
            ("bfs length disagreements", Fmt(disagreements)),
        };

        return figures;
    }

    /// <summary>
    /// States expanded by the optimal solver and by uncapped breadth-first search on every Normal
    /// level: the largest of them reach millions of positions (gigabytes) breadth
    /// first, so this is the slow part of the run. It runs after every timed figure, on as many
    /// workers as the machine has cores and memory for, up to eight (the counts do not depend on
    /// it): about 25 minutes on eight, where two took over an hour.
    /// </summary>
    private static IEnumerable<(string Name, string Value)> NormalAgainstBreadthFirst(string levelsDir, TextWriter log)
    {
        var path = Path.Combine(levelsDir, "Normal.json");
        var levels = LevelJson.Load(path);
        log.WriteLine($"solver bench: {levels.Count} levels from {path}, breadth-first uncapped");
        var optimal = new long[levels.Count];
        var breadthFirst = new long[levels.Count];
        var disagreements = 0;
        var done = 0;
        var clock = Stopwatch.StartNew();
        var byMemory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerComparisonWorker;
        var workers = (int)Math.Clamp(Math.Min(Environment.ProcessorCount - 2, byMemory), 1, MaxComparisonWorkers);
        log.WriteLine($"  on {workers} workers");
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var best = Solver.Solve(levels[i].Board);
            var plain = BreadthFirstSearch.Solve(levels[i].Board, long.MaxValue);
            optimal[i] = best.StatesExpanded;
            breadthFirst[i] = plain.StatesExpanded;
            if (plain.OptimalLength != best.OptimalLength)
            {
                Interlocked.Increment(ref disagreements);
            }

            var count = Interlocked.Increment(ref done);
            lock (log)
            {
                Progress(log, "normal, breadth-first uncapped", count, levels.Count);
            }
        });

        return
        [
            ("normal levels", Fmt(levels.Count)),
            ("normal optimal states expanded total", Fmt(optimal.Sum())),
            ("normal bfs states expanded total", Fmt(breadthFirst.Sum())),
            ("bfs_states_ratio_normal", Fmt((double)breadthFirst.Sum() / Math.Max(1, optimal.Sum()), "0.0")),
            ("normal bfs length disagreements", Fmt(disagreements)),
            ("normal comparison seconds", Fmt(clock.Elapsed.TotalSeconds, "0")),
        ];
    }

    private static void Progress(TextWriter log, string phase, int done, int total)
    {
        if (done == total || done % 25 == 0)
        {
            log.Write($"\r  {phase}: {done}/{total}");
            if (done == total)
            {
                log.WriteLine();
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Fmt(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static string Fmt(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
