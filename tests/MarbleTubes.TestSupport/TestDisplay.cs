using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MarbleTubes.TestSupport;

/// <summary>
/// A display for the window tests, so a plain <c>dotnet test</c> runs them wherever Xvfb is
/// installed: with DISPLAY unset on Linux, each test process starts its own Xvfb on a free display
/// (never reset, so a window opened as another closes always finds it) and points DISPLAY there,
/// for itself and for the games it starts. The server lives as long as the process: it is held by
/// a pipe that closes when the process ends, however it ends. With DISPLAY already set (xvfb-run, a
/// desktop) or without Xvfb, nothing changes and the window tests skip as before.
/// </summary>
public sealed class TestDisplay
{
    private static readonly Lazy<string?> Started = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _holder;

    /// <summary>Made by xunit before an assembly's first test (see each window test project's assembly attribute).</summary>
    public TestDisplay() => Ensure();

    /// <summary>Why no display could be had, or null once DISPLAY names one.</summary>
    public static string? Ensure() => Started.Value;

    private static string? Start()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "DISPLAY is unset";
        }

        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            return "DISPLAY is unset and Xvfb is not installed";
        }

        // The shell reads its input until the test process's end closes it, then stops the server.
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
            return $"DISPLAY is unset and Xvfb could not be started: {e.Message}";
        }

        var line = holder.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            holder.Kill(entireProcessTree: true);
            holder.Dispose();
            return "DISPLAY is unset and Xvfb did not start within 20 s";
        }

        _holder = holder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _holder?.StandardInput.Close();
        var display = $":{number}";
        Environment.SetEnvironmentVariable("DISPLAY", display);

        // Native code (GLFW, Xlib) reads the C library's copy of the environment, not .NET's.
        _ = SetEnv("DISPLAY", display, 1);
        return null;
    }

#pragma warning disable SYSLIB1054 // a one-off call from tests; runtime marshalling is fine here
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054
}
