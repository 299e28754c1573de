namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// GLFW's own event wait, which raylib does not expose with a timeout: a resting window sleeps in
/// the kernel until input arrives, the timeout passes, or another thread posts an empty event,
/// instead of waking every few milliseconds to poll. Reached through <see cref="GlfwBinding"/>;
/// when it cannot be, resting polls.
/// </summary>
internal static unsafe class GlfwEvents
{
    // Read from any thread (a posted wake); set only after the functions are placed.
    private static volatile bool _bound;

    public static bool CanWait => _bound;

    public static bool TryBind(out string? reason)
    {
        reason = null;
        if (_bound)
        {
            return true;
        }

        _bound = GlfwBinding.TryBind(GlfwBinding.EventWait, out reason);
        return _bound;
    }

    /// <summary>Stops other threads from waking a window that is about to close.</summary>
    public static void Unbind() => _bound = false;

    /// <summary>Sleeps until an event arrives or <paramref name="seconds"/> pass; callbacks run inside, as in a poll.</summary>
    public static void WaitTimeout(double seconds)
    {
        if (_bound && seconds > 0)
        {
            GlfwBinding.WaitEventsTimeout(seconds);
        }
    }

    /// <summary>Ends a <see cref="WaitTimeout"/> in progress; safe from any thread.</summary>
    public static void PostEmpty()
    {
        if (_bound)
        {
            GlfwBinding.PostEmptyEvent();
        }
    }
}
