using System.Runtime.ExceptionServices;

namespace MarbleTubes.Engine.Core;

/// <summary>
/// The result of work begun on a worker during the start (the level files, the font rasters, the
/// sound device, the window library's symbols) that the main thread takes later in the same start:
/// <see cref="Join"/> blocks until it is there. The start overlaps that work with opening the window;
/// nothing here ever waits for the main thread, so a join cannot wait for ever. Work that finishes
/// while the game runs (an HTTP answer, a solve) is handed back through <see cref="Net.MainThreadQueue"/>
/// instead and never joined. Tasks are not used for this so that shipped code holds no blocking wait
/// on a task at all (they are banned): a join here is a start-up join and says so.
/// </summary>
public sealed class WorkerResult<T>
{
    private readonly object _gate = new();
    private bool _completed;
    private T? _value;
    private ExceptionDispatchInfo? _error;

    /// <summary>Runs <paramref name="work"/> on a worker; its exception, if any, is thrown again by <see cref="Join"/>.</summary>
    public static WorkerResult<T> Run(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var result = new WorkerResult<T>();
        ThreadPool.QueueUserWorkItem(static s => s.Result.Execute(s.Work), (Result: result, Work: work), preferLocal: false);
        return result;
    }

    /// <summary>A result that is there already.</summary>
    public static WorkerResult<T> FromValue(T value)
    {
        var result = new WorkerResult<T>();
        result.SetValue(value);
        return result;
    }

    public bool IsCompleted
    {
        get
        {
            lock (_gate)
            {
                return _completed;
            }
        }
    }

    /// <summary>Whether the work is done and threw nothing.</summary>
    public bool IsCompletedSuccessfully
    {
        get
        {
            lock (_gate)
            {
                return _completed && _error is null;
            }
        }
    }

    public void SetValue(T value) => Complete(value, null);

    public void SetException(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Complete(default, ExceptionDispatchInfo.Capture(error));
    }

    /// <summary>Waits for the work to end, however it ended.</summary>
    public void WaitUntilCompleted()
    {
        lock (_gate)
        {
            while (!_completed)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Waits for the work and returns its value, or throws its exception with the worker's stack.</summary>
    public T Join()
    {
        WaitUntilCompleted();
        _error?.Throw();
        return _value!;
    }

    private void Execute(Func<T> work)
    {
        T value;
        try
        {
            value = work();
        }
        catch (Exception e)
        {
            // Handed to the thread that joins, which meets it as if it had made the call itself.
            SetException(e);
            return;
        }

        SetValue(value);
    }

    private void Complete(T? value, ExceptionDispatchInfo? error)
    {
        lock (_gate)
        {
            if (_completed)
            {
                throw new InvalidOperationException("the result is set already");
            }

            _value = value;
            _error = error;
            _completed = true;
            Monitor.PulseAll(_gate);
        }
    }
}
