using BenchmarkDotNet.Attributes;

namespace MarbleTubes.Bench.Micro;

/// <summary>One frame of engine and game (update and draw submission) on the busiest Hard board.</summary>
// BenchmarkDotNet derives from benchmark classes, so they stay open.
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks : IDisposable
{
    private HeadlessGame? _game;

    [Params(FrameBench.Scenario.Rest, FrameBench.Scenario.Travel, FrameBench.Scenario.Panel)]
    public FrameBench.Scenario Scenario { get; set; }

    [GlobalSetup]
    public void Setup() => _game = new HeadlessGame(FrameBench.BusiestHardLevel().Tubes, Scenario);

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
