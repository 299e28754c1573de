using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.TestSupport;

/// <summary>A bare engine on the headless backend with an empty scene, for engine and model tests.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? dataDir = null, Action<GameEngine>? scene = null, double frameTime = 1.0 / 60.0, TimeProvider? wallClock = null)
    {
        Log = new Log { ToConsole = false };
        Log.Logged += (level, message) => Lines.Add((level, message));
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Backend, new EngineOptions { Backend = new BackendOptions { FixedFrameTime = frameTime }, DataFolder = dataDir, Log = Log, WriteLogFile = false, RandomSeed = 1, WallClock = wallClock ?? TimeProvider.System });
        Created?.Invoke(Engine);
        Engine.Scenes.Register("Empty", scene ?? (_ => { }));
        Engine.Start("Empty");
    }

    /// <summary>Run on every engine made here; the game's test projects make it the game's ambient engine.</summary>
    public static Action<GameEngine>? Created { get; set; }

    public GameEngine Engine { get; }
    public HeadlessBackend Backend { get; }
    public Log Log { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.RunFrame();
        }
    }

    public void Dispose() => Engine.Dispose();
}
