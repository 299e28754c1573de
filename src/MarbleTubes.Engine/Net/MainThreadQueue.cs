using System.Collections.Concurrent;
using MarbleTubes.Engine.Diagnostics;
namespace MarbleTubes.Engine.Net;

/// <summary>
/// Work handed to the main thread by other threads: HTTP completions, answers of platform services.
/// Game code never runs anywhere else, so whatever finishes on a worker posts here and the engine runs
/// it once per frame, between Update and the timed calls.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log) => _log = log;

    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="action"/> for the next drain; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        Posted?.Invoke();
    }

    /// <summary>Raised on the posting thread after each post, so a resting loop wakes for the work.</summary>
    internal Action? Posted { get; set; }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> has finished, in whatever state.</summary>
    public void ContinueOnMainThread(Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(t => Post(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void ContinueOnMainThread<T>(Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(t => Post(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Hands the value of <paramref name="task"/> to <paramref name="succeeded"/> on the main thread, or
    /// its failure (a cancellation too) to <paramref name="failed"/>, so callers never read a task's
    /// result themselves.
    /// </summary>
    public void ContinueOnMainThread<T>(Task<T> task, Action<T> succeeded, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(succeeded);
        ArgumentNullException.ThrowIfNull(failed);
        _ = Relay(task, succeeded, failed);
    }

    private async Task Relay<T>(Task<T> task, Action<T> succeeded, Action<Exception> failed)
    {
        T value;
        try
        {
            value = await task.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever the work threw is the caller's to report, on the main thread.
            Post(() => failed(e));
            return;
        }

        Post(() => succeeded(value));
    }

    internal void Drain()
    {
        // Only what was queued before the drain began: work that posts more work waits for the next
        // frame instead of spinning this one forever.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Error($"main-thread callback failed: {e}");
            }
        }
    }
}
