using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Routes raylib's own messages (GL context, audio device, files it loads) into the game's log, so
/// they get the same time stamps, escaping and file as everything else instead of bare console text.
/// </summary>
internal static class RaylibTraceLog
{
    // Raylib calls back from the thread that called it, which is the main thread; one log at a time.
    private static Log? _log;

    public static unsafe void Install(Log log)
    {
        _log = log;
        RL.SetTraceLogCallback(&OnMessage);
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
            _log?.Write(logLevel, "raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost library message is the lesser harm.
        }
    }
}
