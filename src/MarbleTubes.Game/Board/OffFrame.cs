using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Board;

/// <summary>
/// Solver work that must not hold up a frame: run on a worker, its answer handed back to the main
/// thread through the engine's queue and taken up in the frame it arrives. Without a window the run is
/// the replayable kind (every frame 1/60 s, a script replayed frame for frame): the work is done on
/// the spot and its answer queued all the same, so it is taken up in the same frame every run.
/// </summary>
internal static class OffFrame
{
    /// <summary>Whether work is done on the spot rather than on a worker (the replayable run without a window).</summary>
    public static bool OnTheSpot(GameEngine engine) => !engine.Backend.HasWindow;

    /// <summary>
    /// Works out <paramref name="work"/> and hands its answer to <paramref name="done"/> on the main
    /// thread, in a later drain of the engine's queue; a fault in the work is logged with
    /// <paramref name="lost"/> (what goes missing) and <paramref name="done"/> gets <paramref name="fallback"/>.
    /// </summary>
    public static void Run<T>(GameEngine engine, Func<T> work, Action<T> done, T fallback, string lost)
    {
        var log = engine.Log;
        var queue = engine.MainThread;
        if (OnTheSpot(engine))
        {
            var answer = Guarded(work, fallback, lost, log.Error);
            queue.Post(() => done(answer));
            return;
        }

        _ = Task.Run(() =>
        {
            // Posted from inside the work's own task, so once the task is finished its answer is queued.
            var answer = Guarded(work, fallback, lost, message => queue.Post(() => log.Error(message)));
            queue.Post(() => done(answer));
        });
    }

    /// <summary>Works out <paramref name="work"/> here and now, with the same report of a fault as <see cref="Run"/>.</summary>
    public static T Now<T>(GameEngine engine, Func<T> work, T fallback, string lost) => Guarded(work, fallback, lost, engine.Log.Error);

    // A worker's exception has nobody to go to: whatever the solver throws is reported, and the
    // caller goes on without the answer.
    private static T Guarded<T>(Func<T> work, T fallback, string lost, Action<string> report)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            report($"{lost}: {e.Message}");
            return fallback;
        }
    }
}
