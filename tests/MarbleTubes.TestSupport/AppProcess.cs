using System.Diagnostics;

namespace MarbleTubes.TestSupport;

/// <summary>
/// Runs the built game as a separate process, the way a player or CI starts it. With
/// MARBLETUBES_APP naming an executable (CI points it at the published native build), that program
/// runs instead of the framework-dependent build beside the tests.
/// </summary>
public static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "marbletubes.dll");

    /// <summary>The published program to run instead of the built one, or null.</summary>
    public static string? PublishedApp => Environment.GetEnvironmentVariable("MARBLETUBES_APP") is { Length: > 0 } app ? Path.GetFullPath(app) : null;

    /// <summary>True once a display is there for windows: the one given, or one <see cref="TestDisplay"/> started.</summary>
    public static bool HasDisplay => TestDisplay.Ensure() is null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// The sound library's complaints on a machine without a sound card: dozens of lines before
    /// anything the game said, and nothing a test is about (the game logs the device's failure itself).
    /// </summary>
    public static bool IsSoundNoise(string line) =>
        line.StartsWith("ALSA lib ", StringComparison.Ordinal)
        || line.StartsWith("Cannot connect to server socket", StringComparison.Ordinal)
        || line.StartsWith("jack server is not running", StringComparison.Ordinal);

    /// <summary>Captured output without <see cref="IsSoundNoise"/> lines.</summary>
    public static string WithoutSoundNoise(string output) =>
        string.Join('\n', (output ?? "").Split('\n').Where(l => !IsSoundNoise(l)));

    /// <summary>
    /// Runs the game to its end; <paramref name="started"/> hears its process id as soon as it runs.
    /// A run in a window is on <paramref name="display"/>, or else on a display it holds alone
    /// while it runs (<see cref="TestDisplay.Lease"/>), so window tests may run side by side.
    /// </summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, int timeoutSeconds = 120, Action<int>? started = null, DisplayLease? display = null)
    {
        var published = PublishedApp;
        var psi = new ProcessStartInfo(published ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (published is null)
        {
            psi.ArgumentList.Add(AppDll);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var own = display is null && !psi.ArgumentList.Contains("--headless") ? TestDisplay.Lease() : null;
        if ((display ?? own)?.Name is { } name)
        {
            psi.Environment["DISPLAY"] = name;
        }

        using var p = Process.Start(psi)!;
        started?.Invoke(p.Id);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }

        // The errors first: what a failed assertion shows starts with why the game stopped.
        return (p.ExitCode, WithoutSoundNoise(stderr.Result) + stdout.Result);
    }
}
