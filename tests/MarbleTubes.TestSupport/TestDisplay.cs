using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MarbleTubes.TestSupport;

/// <summary>
/// Displays for the window tests, so a plain <c>dotnet test</c> runs them wherever Xvfb is installed.
/// <para>The process's own: with DISPLAY unset on Linux, each test process starts an Xvfb on a free
/// display (never reset, so a window opened as another closes always finds it) and points DISPLAY
/// there, for itself and for the games it starts. With DISPLAY already set (xvfb-run, a desktop) or
/// without Xvfb, nothing changes and the window tests skip as before.</para>
/// <para>A game's own (<see cref="Lease"/>): a game started in a window gets an Xvfb to itself, so
/// games run side by side without one taking another's focus or pointer. Where Xvfb cannot be had,
/// they take turns on the process's display instead.</para>
/// Every server lives as long as the process at most: it is held by a pipe that closes when the
/// process ends, however it ends.
/// </summary>
public sealed class TestDisplay
{
    private static readonly Lazy<string?> Started = new(StartOwn, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<string?> Xvfb = new(FindXvfb, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentBag<Server> Idle = [];
    private static readonly SemaphoreSlim SharedTurn = new(1, 1);

    /// <summary>Made by xunit before an assembly's first test (see each window test project's assembly attribute).</summary>
    public TestDisplay() => Ensure();

    /// <summary>Why no display could be had, or null once DISPLAY names one.</summary>
    public static string? Ensure() => Started.Value;

    /// <summary>
    /// A display for one game's window until disposed: an idle server of this process's, or a new
    /// one; where none can be started, the process's display, once no other lease holds it.
    /// </summary>
    public static DisplayLease Lease()
    {
        if (Xvfb.Value is { } xvfb)
        {
            while (Idle.TryTake(out var idle))
            {
                if (!idle.Holder.HasExited)
                {
                    return new DisplayLease(idle.Name, () => Idle.Add(idle));
                }

                idle.Holder.Dispose();
            }

            if (StartServer(xvfb, out var server) is null)
            {
                return new DisplayLease(server!.Name, () => Idle.Add(server));
            }
        }

        SharedTurn.Wait();
        return new DisplayLease(null, () => SharedTurn.Release());
    }

    private static string? FindXvfb() =>
        OperatingSystem.IsLinux()
            ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
                .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists)
            : null;

    private static string? StartOwn()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "DISPLAY is unset";
        }

        if (Xvfb.Value is not { } xvfb)
        {
            return "DISPLAY is unset and Xvfb is not installed";
        }

        if (StartServer(xvfb, out var server) is { } why)
        {
            return "DISPLAY is unset and " + why;
        }

        Environment.SetEnvironmentVariable("DISPLAY", server!.Name);

        // Native code (GLFW, Xlib) reads the C library's copy of the environment, not .NET's.
        _ = SetEnv("DISPLAY", server.Name, 1);
        return null;
    }

    /// <summary>Starts an Xvfb on a free display; the reason it could not, or null.</summary>
    private static string? StartServer(string xvfb, out Server? server)
    {
        server = null;

        // The shell reads its input until the pipe closes (the lease's process ends), then stops the server.
        var psi = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", "\"$0\" -displayfd 1 -screen 0 1280x1024x24 -noreset -nolisten tcp 2>/dev/null & x=$!; trap 'kill $x 2>/dev/null' EXIT; cat >/dev/null", xvfb })
        {
            psi.ArgumentList.Add(a);
        }

        Process holder;
        try
        {
            holder = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"Xvfb could not be started: {e.Message}";
        }

        var line = holder.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            holder.Kill(entireProcessTree: true);
            holder.Dispose();
            return "Xvfb did not start within 20 s";
        }

        var started = new Server(holder, $":{number}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => started.Holder.StandardInput.Close();
        server = started;
        return null;
    }

#pragma warning disable SYSLIB1054 // a one-off call from tests; runtime marshalling is fine here
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054

    private sealed record Server(Process Holder, string Name);
}
