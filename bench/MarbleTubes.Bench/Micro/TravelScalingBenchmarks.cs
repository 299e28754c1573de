using BenchmarkDotNet.Attributes;

namespace MarbleTubes.Bench.Micro;

/// <summary>Frame cost against the number of moving balls on a 12-tube board: it should grow in a straight line.</summary>
// BenchmarkDotNet derives from benchmark classes, so they stay open.
[MemoryDiagnoser]
public class TravelScalingBenchmarks : IDisposable
{
    private HeadlessGame? _game;

    [Params(0, 12, 24, 48)]
    public int MovingBalls { get; set; }

    [GlobalSetup]
    public void Setup() => _game = new HeadlessGame(12, FrameBench.Scenario.Travel, MovingBalls);

    [GlobalCleanup]
    public void Dispose()
    {
        _game?.Dispose();
        _game = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void Frame() => _game!.Frame();
}
