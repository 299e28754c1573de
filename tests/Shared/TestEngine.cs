using MarbleTubes.Engine;

namespace MarbleTubes.Tests.Support;

/// <summary>A bare engine on the headless backend with an empty scene, for engine and model tests.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? dataDir = null, Action<GameEngine>? scene = null, double frameTime = 1.0 / 60.0, TimeProvider? wallClock = null)
    {
        Log = new Log { ToConsole = false };
        Log.Logged += (level, message) => Lines.Add((level, message));
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Backend, new EngineOptions { Backend = new BackendOptions { FixedFrameTime = frameTime }, DataFolder = dataDir, Log = Log, WriteLogFile = false, RandomSeed = 1, WallClock = wallClock ?? TimeProvider.System });
#if WITH_GAME
        AmbientEngine.Attach(Engine);
#endif
        Engine.Scenes.Register("Empty", scene ?? (_ => { }));
        Engine.Start("Empty");
    }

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
