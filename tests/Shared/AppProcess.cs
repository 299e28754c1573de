/*
 * Starts the built game through dotnet, waits for it within a time limit, and returns its exit
 * code and output.
 */
using System.Diagnostics;

namespace MarbleTubes.Tests.Support;

/// <summary>Runs the built game as a separate process, the way a player or CI starts it.</summary>
public static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "marbletubes.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and run
        // into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }

        // Standard output comes first, then all of standard error, not interleaved as written.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
