using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.Bench.Micro;

/// <summary>
/// The real game on the headless backend, on a shipped board of the given number of tubes, stepped
/// one frame at a time in the chosen scenario. Warmed up long enough for the runtime's tiered
/// compiler to settle before the first measured frame.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly FrameBench.TempDir _data = new();
    private readonly GameEngine _engine;
    private readonly Action<int> _step;
    private int _frame;

    public HeadlessGame(int tubes, FrameBench.Scenario scenario, int movingBalls = int.MaxValue)
    {
        var (mode, number) = FrameBench.FindLevel(tubes);
        var options = AppOptions.Parse(["--headless", "--data-dir", _data.Path, "--level", $"{mode}:{number}", "--pref", "IsFirstTime=0"]);
        _engine = GameApp.Create(options, new HeadlessBackend(), new Log { ToConsole = false });
        _engine.Start(GameApp.FirstScene(options, _engine));
        _step = FrameBench.Prepare(_engine, scenario, movingBalls);
        for (var i = 0; i < 3000; i++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        _step(_frame++);
        _engine.RunFrame();
    }

    public void Dispose()
    {
        _engine.Dispose();
        _data.Dispose();
    }
}
