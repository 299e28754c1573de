using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MarbleTubes.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Routes raylib's own messages (GL context, audio device, files it loads) into the game's log, so
/// they get the same time stamps, escaping and file as everything else instead of bare console text.
/// </summary>
internal static class RaylibTraceLog
{
    // Raylib calls back from the thread that called it: the main thread, or a start-up worker (font
    // rasterising), whose messages wait here until the main thread passes them on; one log at a time.
    private static readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel, string)> Deferred = new();
    private static Log? _log;
    private static int _mainThread;

    public static unsafe void Install(Log log)
    {
        _log = log;
        _mainThread = Environment.CurrentManagedThreadId;
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes what workers said, on the main thread, once they are done.</summary>
    public static void FlushDeferred()
    {
        while (Deferred.TryDequeue(out var m))
        {
            _log?.Write(m.Item1, m.Item2);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            var logLevel = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Information,
            };
            if (Environment.CurrentManagedThreadId == _mainThread)
            {
                _log?.Write(logLevel, "raylib: " + message);
            }
            else
            {
                Deferred.Enqueue((logLevel, "raylib: " + message));
            }
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost library message is the lesser harm.
        }
    }
}
