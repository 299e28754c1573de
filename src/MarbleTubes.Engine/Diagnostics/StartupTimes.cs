using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace MarbleTubes.Engine.Diagnostics;

/// <summary>
/// Where start-up goes, for whoever tunes it: with MARBLETUBES_STARTUP_TIMES set, each stage of the
/// start writes one log line with the milliseconds since the process began. Unset (the normal case)
/// a stage costs one flag test, so the marks stay in the shipped game.
/// </summary>
public static class StartupTimes
{
    public const string Variable = "MARBLETUBES_STARTUP_TIMES";

    private static long _origin;
    private static double _originSinceStart;

    public static bool Enabled { get; } = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    /// <summary>
    /// Takes the process's age once, as early as the program can: the kernel keeps the start only to
    /// the scheduler's tick, so every later stage is timed from here on the monotonic clock instead.
    /// </summary>
    public static void Begin()
    {
        if (!Enabled || _origin != 0)
        {
            return;
        }

        TakeOrigin();
    }

    // Apart, so that only a run that asks for the stages compiles it and loads the process API.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void TakeOrigin()
    {
        _origin = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();

        // Only the process's age against its own start stamp, never game time.
#pragma warning disable RS0030
        _originSinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
    }

    /// <summary>Logs that <paramref name="stage"/> is done, when asked to.</summary>
    public static void Mark(Log log, string stage)
    {
        if (!Enabled)
        {
            return;
        }

        Begin();
        var ms = _originSinceStart + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"start-up: {stage} at {ms:F1} ms"));
    }
}
