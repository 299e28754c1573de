using System.ComponentModel;
using System.Diagnostics;

namespace MarbleTubes.Bench;

/// <summary>
/// The published native game the start-up and memory figures measure: the README's release build
/// (<c>dotnet publish src/MarbleTubes -c Release -r linux-x64</c>) in the repository the benchmark
/// was built from, or the file MARBLETUBES_NATIVE names. Before a run the build is published again
/// when it is missing or older than the sources it is made from, so the figures never describe
/// yesterday's game; the publish shows its progress, and when it cannot be had the figures say why.
/// </summary>
public static class NativeBuild
{
    public const string Variable = "MARBLETUBES_NATIVE";

    private const string Rid = "linux-x64";

    /// <summary>What the benchmark runs: the program, or why there is none.</summary>
    public sealed record Found(string? File, string? Skipped);

    /// <summary>
    /// The native game, published first when <paramref name="publish"/> and it is missing or stale.
    /// A program MARBLETUBES_NATIVE names is taken as it is.
    /// </summary>
    public static Found Prepare(bool publish, TextWriter progress)
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given))
        {
            return File.Exists(given) ? new Found(given, null) : new Found(null, $"skipped ({Variable} names {given}, which does not exist)");
        }

        if (!OperatingSystem.IsLinux())
        {
            return new Found(null, $"skipped (the native build is made for {Rid} only)");
        }

        if (Repository() is not { } repository)
        {
            return new Found(null, "skipped (no repository above the benchmark to find or publish the native build in)");
        }

        var program = Path.Combine(repository, "src", "MarbleTubes", "bin", "Release", "net10.0", Rid, "publish", "marbletubes");
        var why = Staleness(repository, program);
        if (why is null)
        {
            progress.WriteLine($"stage: native build {program} is up to date");
            return new Found(program, null);
        }

        if (!publish)
        {
            return File.Exists(program)
                ? new Found(program, null)
                : new Found(null, $"skipped (no native build, and --no-publish: dotnet publish src/MarbleTubes -c Release -r {Rid})");
        }

        progress.WriteLine($"stage: publishing the native game ({why})");
        return Publish(repository, program, progress);
    }

    /// <summary>Null when <paramref name="program"/> is newer than everything it is built from, else what is newer.</summary>
    internal static string? Staleness(string repository, string program)
    {
        if (!File.Exists(program))
        {
            return "there is none yet";
        }

        var built = File.GetLastWriteTimeUtc(program);
        foreach (var file in Inputs(repository))
        {
            if (File.GetLastWriteTimeUtc(file) > built)
            {
                return $"{Path.GetRelativePath(repository, file)} is newer";
            }
        }

        return null;
    }

    // The game's sources, project files and shipped content, and the settings every project shares.
    private static IEnumerable<string> Inputs(string repository)
    {
        foreach (var name in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json" })
        {
            var file = Path.Combine(repository, name);
            if (File.Exists(file))
            {
                yield return file;
            }
        }

        foreach (var folder in new[] { "src", "content" })
        {
            var root = Path.Combine(repository, folder);
            if (!Directory.Exists(root))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (!relative.Contains("/bin/", StringComparison.Ordinal) && !relative.Contains("/obj/", StringComparison.Ordinal))
                {
                    yield return file;
                }
            }
        }
    }

    private static string? Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MarbleTubes.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    // dotnet publish as a child, its output in a log beside the publish folder; the elapsed time and
    // the last project built are shown while it runs.
    private static Found Publish(string repository, string program, TextWriter progress)
    {
        var log = Path.Combine(repository, "src", "MarbleTubes", "bin", "Release", "net10.0", Rid, "publish.log");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repository,
        };
        foreach (var a in new[] { "publish", Path.Combine(repository, "src", "MarbleTubes", "MarbleTubes.csproj"), "-c", "Release", "-r", Rid, "-nologo" })
        {
            info.ArgumentList.Add(a);
        }

        using var writer = new StreamWriter(log);
        var gate = new Lock();
        var last = "";
        using var child = new Process { StartInfo = info };
        void Keep(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (gate)
            {
                writer.WriteLine(line);
                if (line.Contains(" -> ", StringComparison.Ordinal) || line.Contains("Generating native code", StringComparison.Ordinal))
                {
                    last = line.Trim();
                }
            }
        }

        child.OutputDataReceived += (_, e) => Keep(e.Data);
        child.ErrorDataReceived += (_, e) => Keep(e.Data);
        try
        {
            child.Start();
        }
        catch (Win32Exception e)
        {
            return new Found(null, $"skipped (cannot start {dotnet} to publish the native build: {e.Message})");
        }

        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var shown = "";
        var shownAt = 0L;
        while (!child.WaitForExit(1000))
        {
            string note;
            lock (gate)
            {
                note = last;
            }

            // A line when the publish moves on, and every ten seconds while one step takes long.
            var seconds = (long)clock.Elapsed.TotalSeconds;
            if (note != shown || seconds - shownAt >= 10)
            {
                progress.WriteLine($"  publishing, {seconds} s: {(note.Length > 90 ? "…" + note[^89..] : note)}");
                shown = note;
                shownAt = seconds;
            }
        }

        child.WaitForExit();
        lock (gate)
        {
            writer.Flush();
        }

        if (child.ExitCode != 0 || !File.Exists(program))
        {
            progress.WriteLine($"  the publish failed (exit {child.ExitCode}); see {log}");
            return new Found(null, $"skipped (the native publish failed with exit {child.ExitCode}: see {log})");
        }

        // A publish that found nothing to recompile leaves the old program's time: it is current now.
        File.SetLastWriteTimeUtc(program, DateTime.UtcNow);
        progress.WriteLine($"  published in {clock.Elapsed.TotalSeconds:F0} s (log: {log})");
        return new Found(program, null);
    }
}
