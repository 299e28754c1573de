/*
 * Checks two ways of getting a background result back to the caller. WorkerResult is joined by
 * blocking, while ContinueOnMainThread turns a task into a success or failure callback that runs
 * as the test steps engine frames. Both have to carry failures as well as values.
 */
using MarbleTubes.Engine.Core;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

/// <summary>Start-up joins of worker results, and task values handed to the main thread without reading the task.</summary>
public sealed class WorkerResultTests
{
    [Fact]
    public void A_join_waits_for_the_worker_and_throws_what_it_threw_with_its_own_type()
    {
        using var gate = new ManualResetEventSlim();
        var slow = WorkerResult<int>.Run(() =>
        {
            // Holding the worker here makes the IsCompleted check below certain: the work cannot
            // end before the gate is set.
            gate.Wait();
            return 42;
        });
        Assert.False(slow.IsCompleted);
        gate.Set();
        Assert.Equal(42, slow.Join());
        Assert.True(slow.IsCompletedSuccessfully);

        var failing = WorkerResult<int>.Run(() => throw new InvalidDataException("bad file"));
        Assert.Equal("bad file", Assert.Throws<InvalidDataException>(() => failing.Join()).Message);
        Assert.True(failing.IsCompleted);
        Assert.False(failing.IsCompletedSuccessfully);
        failing.WaitUntilCompleted(); // ends however the work ended, without throwing
    }

    [Fact]
    public void A_result_is_set_once()
    {
        var result = new WorkerResult<string>();
        result.SetValue("a");
        // A second outcome of either kind is refused and the first value stays, as the Join below
        // shows.
        Assert.Throws<InvalidOperationException>(() => result.SetValue("b"));
        Assert.Throws<InvalidOperationException>(() => result.SetException(new IOException()));
        Assert.Equal("a", result.Join());
    }

    [Fact]
    public void A_task_hands_its_value_or_its_failure_to_the_main_thread()
    {
        using var t = new TestEngine();
        var seen = new List<string>();
        var worker = Environment.CurrentManagedThreadId;
        // The callback compares its own thread id with that of the thread stepping the frames, so
        // "True" in the text proves where it ran.
        t.Engine.MainThread.ContinueOnMainThread(Task.FromResult("value"), v => seen.Add($"ok {v} {Environment.CurrentManagedThreadId == worker}"), e => seen.Add("failed"));
        t.Engine.MainThread.ContinueOnMainThread(Task.FromException<string>(new IOException("gone")), v => seen.Add("ok"), e => seen.Add($"failed {e.Message}"));
        t.Engine.MainThread.ContinueOnMainThread(Task.FromCanceled<string>(new CancellationToken(true)), v => seen.Add("ok"), e => seen.Add($"failed {e.GetType().Name}"));
        // Gives up after 200 frames, so a lost callback fails the assert below instead of hanging.
        for (var i = 0; i < 200 && seen.Count < 3; i++)
        {
            Thread.Sleep(5);
            t.Frames(1);
        }

        Assert.Equal(["failed TaskCanceledException", "failed gone", "ok value True"], seen.Order());
    }
}
