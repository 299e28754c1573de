using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>
/// The par of a level file without one, worked out on a worker as in the window: the frame never
/// waits for it, and its answer is taken up on the main thread in the frame it arrives.
/// </summary>
public sealed class ParSolveTests
{
    /// <summary>The headless backend in every way but one: it says it has a window, so work goes to a worker.</summary>
    private sealed class SaysItHasAWindow : IBackend
    {
        private readonly HeadlessBackend _inner = new();

        public string Name => "windowed-headless";
        public bool HasWindow => true;
        public IAudioOutput Audio => _inner.Audio;
        public WindowPlacement? Placement => null;
        public ViewportSize Viewport => _inner.Viewport;

        public void Open(BackendOptions options, Log log) => _inner.Open(options, log);
        public bool PollEvents(InputQueue input) => _inner.PollEvents(input);
        public double BeginFrame() => _inner.BeginFrame();
        public ICanvas BeginDraw(Color background) => _inner.BeginDraw(background);
        public void EndDraw() => _inner.EndDraw();
        public bool CaptureFrame(string path, out string? error) => _inner.CaptureFrame(path, out error);
        public void Present(int targetFrameRate) => _inner.Present(targetFrameRate);
        public void Dispose() => _inner.Dispose();
    }

    private static GameEngine Windowed()
    {
        var engine = new GameEngine(new SaysItHasAWindow(), new EngineOptions { Log = new Log { ToConsole = false }, WriteLogFile = false, RandomSeed = 1 });
        engine.Scenes.Register("Empty", _ => { });
        engine.Start("Empty");
        return engine;
    }

    private static void FramesUntil(GameEngine engine, Func<bool> done)
    {
        for (var i = 0; i < 10_000 && !done(); i++)
        {
            SpinWait.SpinUntil(() => engine.MainThread.PendingCount > 0, 1);
            engine.RunFrame();
        }
    }

    [Fact]
    public void A_par_worked_out_on_a_worker_arrives_in_a_later_frame_and_is_kept_for_the_run()
    {
        using var engine = Windowed();
        var level = new Level(1, new Levels.Board([[0, 0, 0], [1, 1, 1, 1], [0], [], []]));
        var par = ParSolve.For(engine, level);
        Assert.True(par.IsWorking);
        Assert.Null(par.Value);

        int? told = null;
        par.WhenKnown(p => told = p);
        Assert.Null(told);
        FramesUntil(engine, () => !par.IsWorking);
        Assert.Equal((1, 1), (par.Value, told));

        // The same board again (a restart) has its par at once.
        var again = ParSolve.For(engine, level);
        Assert.Equal((false, 1), (again.IsWorking, again.Value));
    }

    [Fact]
    public void An_answer_for_a_level_that_is_gone_tells_nobody()
    {
        using var engine = Windowed();
        var par = ParSolve.For(engine, new Level(1, new Levels.Board([[0, 1], [1, 0], [], []])));
        var told = false;
        par.WhenKnown(_ => told = true);
        par.Abandon();
        FramesUntil(engine, () => !par.IsWorking);
        Assert.False(told);
    }
}
