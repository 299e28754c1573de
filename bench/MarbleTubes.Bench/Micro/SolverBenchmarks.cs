using BenchmarkDotNet.Attributes;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Bench.Micro;

/// <summary>The optimal solver on the first, middle and last shipped Hard level.</summary>
// BenchmarkDotNet derives from benchmark classes, so they stay open.
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private Board? _board;

    public static string HardFile => Path.Combine(AppContext.BaseDirectory, "content", "levels", "Hard.json");

    public static IEnumerable<int> Levels()
    {
        var count = LevelJson.Load(HardFile).Count;
        return new SortedSet<int> { 1, (count + 1) / 2, count };
    }

    [ParamsSource(nameof(Levels))]
    public int HardLevel { get; set; }

    [GlobalSetup]
    public void Setup() => _board = LevelJson.Load(HardFile)[HardLevel - 1].Board;

    [Benchmark]
    public SolveResult Optimal() => Solver.Solve(_board!);
}
