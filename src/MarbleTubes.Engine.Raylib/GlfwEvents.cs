using System.Runtime.InteropServices;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// GLFW's own event wait, which raylib does not expose with a timeout: a resting window sleeps in
/// the kernel until input arrives, the timeout passes, or another thread posts an empty event,
/// instead of waking every few milliseconds to poll. Found the same way as
/// <see cref="GlfwMouseHook"/> finds its entry point; when it cannot be found, resting polls.
/// </summary>
internal static unsafe class GlfwEvents
{
    private static delegate* unmanaged[Cdecl]<double, void> _waitTimeout;
    private static delegate* unmanaged[Cdecl]<void> _postEmpty;
    private static volatile bool _bound;

    public static bool CanWait => _bound;

    public static bool TryBind(out string? reason)
    {
        reason = null;
        if (_bound)
        {
            return true;
        }

        return ElfSymbols.TryBind(Bind, out reason);
    }

    /// <summary>Stops other threads from waking a window that is about to close.</summary>
    public static void Unbind() => _bound = false;

    /// <summary>Sleeps until an event arrives or <paramref name="seconds"/> pass; callbacks run inside, as in a poll.</summary>
    public static void WaitTimeout(double seconds)
    {
        if (_bound && seconds > 0)
        {
            _waitTimeout(seconds);
        }
    }

    /// <summary>Ends a <see cref="WaitTimeout"/> in progress; safe from any thread.</summary>
    public static void PostEmpty()
    {
        if (_bound)
        {
            _postEmpty();
        }
    }

    private static bool Bind(out string? reason)
    {
        if (GlfwSymbols.Get() is not { } found)
        {
            reason = $"{GlfwMouseHook.LibraryFile} is not mapped into the process";
            return false;
        }

        var (path, symbols) = found;
        if (!found.HasAll("InitWindow", "CloseWindow", "glfwWaitEventsTimeout", "glfwPostEmptyEvent"))
        {
            reason = "the library's symbol table lacks the GLFW entry points";
            return false;
        }

        var handle = NativeLibrary.Load(path);
        try
        {
            var baseA = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            var baseB = NativeLibrary.GetExport(handle, "CloseWindow") - (nint)symbols["CloseWindow"];
            if (baseA != baseB)
            {
                reason = "the symbol table does not match the loaded library";
                return false;
            }

            _waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)(baseA + (nint)symbols["glfwWaitEventsTimeout"]);
            _postEmpty = (delegate* unmanaged[Cdecl]<void>)(baseA + (nint)symbols["glfwPostEmptyEvent"]);
            _bound = true;
            reason = null;
            return true;
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
