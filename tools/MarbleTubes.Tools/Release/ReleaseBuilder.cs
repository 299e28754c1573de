/*
 * Turns the game's project into archives, one for the player and one of debug symbols for each
 * platform. Build drives it: Publish runs dotnet publish into a build folder, Assemble sorts the
 * result into two staged folders and adds the player's files, and Pack writes each folder as a
 * .zip or .tar.gz. The steps hand over through folders under outDir, so their order matters, and
 * Publish and Assemble each clear their own folder first. A failed check or publish throws
 * ReleaseException, which ends the run and leaves the archives already packed in place.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace MarbleTubes.Tools.Release;

/// <summary>One platform a release is made for: its runtime id, what it runs and how it is packed.</summary>
internal sealed record Platform(string Rid, string Executable, string NativeLibrary, bool Zip, string Build)
{
    public bool IsLinux => Rid.StartsWith("linux", StringComparison.Ordinal);

    /// <summary>
    /// With version "X" and symbols set, linux-x64 gives MarbleTubes-X-linux-x64-symbols.tar.gz.
    /// </summary>
    public string Archive(string version, bool symbols = false) =>
        $"{ReleaseBuilder.Name(version)}-{Rid}{(symbols ? "-symbols" : "")}{(Zip ? ".zip" : ".tar.gz")}";
}

/// <summary>
/// Makes a release: publishes the game for each platform, lays out the player's folder (the game,
/// its content, the licences, a short readme; on Linux a desktop entry, its icon and an installer
/// for the menus), moves the debug symbols to a folder of their own, and packs both.
/// </summary>
internal sealed class ReleaseBuilder(string repository, string outDir, TextWriter output, TextWriter error)
{
    /// <summary>
    /// Executable and NativeLibrary must be the file names publish really produces, as Assemble
    /// refuses a folder without them; Build is only wording for the progress line.
    /// </summary>
    public static readonly Platform[] Platforms =
    [
        new("linux-x64", "marbletubes", "libraylib.so", Zip: false, Build: "native, compiled ahead of time"),
        new("win-x64", "marbletubes.exe", "raylib.dll", Zip: true, Build: "self-contained, trimmed, precompiled"),
    ];

    /// <summary>
    /// Also the top folder inside the player's archive, because Assemble names the folder this way
    /// and Pack takes the top name from the folder.
    /// </summary>
    public static string Name(string version) => $"MarbleTubes-{version}";

    /// <summary>The folder holding MarbleTubes.slnx at or above <paramref name="start"/>, or null.</summary>
    public static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MarbleTubes.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>Makes each platform's two archives; returns their paths, the player's first.</summary>
    public IReadOnlyList<string> Build(IReadOnlyList<Platform> platforms)
    {
        var version = AppVersion.Number;
        Directory.CreateDirectory(outDir);
        var made = new List<string>();
        var step = 0;
        var steps = platforms.Count * 2;
        foreach (var platform in platforms)
        {
            var published = Path.Combine(outDir, "build", platform.Rid);
            Step(++step, steps, $"publishing {Name(version)} for {platform.Rid} ({platform.Build})");
            Publish(platform, published);

            Step(++step, steps, $"packing {platform.Archive(version)} and its symbols");
            var stage = Path.Combine(outDir, "stage", platform.Rid);
            var (player, symbols) = Assemble(published, platform, version, stage);
            var archive = Path.Combine(outDir, platform.Archive(version));
            var symbolArchive = Path.Combine(outDir, platform.Archive(version, symbols: true));
            Pack(player, archive, platform.Zip);
            Pack(symbols, symbolArchive, platform.Zip);
            made.Add(archive);
            made.Add(symbolArchive);
        }

        return made;
    }

    private void Step(int n, int of, string what) => output.WriteLine($"[{n}/{of}] {what}");

    // dotnet publish as a child, its output kept in a log beside; the elapsed time is shown while it runs.
    private void Publish(Platform platform, string into)
    {
        // Assemble goes through whatever lies in this folder, so a file left from an earlier
        // publish could end up in the release.
        if (Directory.Exists(into))
        {
            Directory.Delete(into, recursive: true);
        }

        // Beside the folder and not inside it, so Assemble does not take the log for part of the
        // game: build/linux-x64 gets build/linux-x64.log.
        var log = into + ".log";
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        // The length test turns down an empty variable as well as a missing one; both fall back to
        // plain "dotnet", looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repository,
        };
        foreach (var a in new[] { "publish", Path.Combine(repository, "src", "MarbleTubes", "MarbleTubes.csproj"), "-c", "Release", "-r", platform.Rid, "-o", into, "-nologo" })
        {
            psi.ArgumentList.Add(a);
        }

        using var writer = new StreamWriter(log);
        // Output and error lines arrive on other threads, possibly at once; this lock guards both
        // the writer and last, which the wait loop below reads.
        var gate = new Lock();
        var last = "";
        using var process = new Process { StartInfo = psi };
        DataReceivedEventHandler keep = (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (gate)
            {
                writer.WriteLine(e.Data);
                // Only project results ("name -> path") and lines that mention an error are kept
                // as the current state to show; the log gets the rest too.
                if (e.Data.Contains(" -> ", StringComparison.Ordinal) || e.Data.Contains("error", StringComparison.OrdinalIgnoreCase))
                {
                    last = e.Data.Trim();
                }
            }
        };
        process.OutputDataReceived += keep;
        process.ErrorDataReceived += keep;
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ReleaseException($"cannot start {dotnet}: {e.Message}");
        }

        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var live = !Console.IsErrorRedirected;
        var lastNote = 0L;
        while (!process.WaitForExit(1000))
        {
            string note;
            lock (gate)
            {
                // Keeps the tail of a long line: an ellipsis and the last 59 characters make 60,
                // and the padding to 62 below covers a longer note drawn before.
                note = last.Length > 60 ? "…" + last[^59..] : last;
            }

            var seconds = (long)clock.Elapsed.TotalSeconds;
            if (live)
            {
                error.Write($"\r  {platform.Rid}: {seconds,4} s  {note,-62}");
            }
            else if (seconds - lastNote >= 20)
            {
                // With stderr redirected, redrawing in place would not work, so a plain line comes
                // about every 20 seconds instead.
                error.WriteLine($"  {platform.Rid}: still publishing, {seconds} s");
                lastNote = seconds;
            }
        }

        // The timed wait can return before the last output has been handled; the call without a
        // timeout also waits for both redirected streams to end, so no line reaches the writer
        // after this.
        process.WaitForExit();
        if (live)
        {
            error.Write('\r' + new string(' ', 80) + '\r');
        }

        lock (gate)
        {
            writer.Flush();
        }

        output.WriteLine($"  {platform.Rid}: published in {clock.Elapsed.TotalSeconds:0} s (log: {log})");
        if (process.ExitCode != 0)
        {
            // Stricter than the test for the progress note, and case-sensitive, so a summary such
            // as "0 Error(s)" is passed over. Repeated lines are dropped and at most ten are
            // quoted.
            var errors = File.ReadLines(log).Where(l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains("error:", StringComparison.Ordinal)).Distinct().Take(10);
            throw new ReleaseException($"dotnet publish for {platform.Rid} failed (exit {process.ExitCode}):{Environment.NewLine}{string.Join(Environment.NewLine, errors)}{Environment.NewLine}see {log}");
        }
    }

    /// <summary>
    /// Lays out the player's folder and the symbols' folder under <paramref name="stage"/> from a
    /// publish folder; each holds one top folder, named by the version, as its archive will.
    /// </summary>
    public static (string Player, string Symbols) Assemble(string published, Platform platform, string version, string stage)
    {
        // File.Copy below does not overwrite, so a stage left from an earlier run would make it
        // throw.
        if (Directory.Exists(stage))
        {
            Directory.Delete(stage, recursive: true);
        }

        var player = Path.Combine(stage, "player", Name(version));
        var symbols = Path.Combine(stage, "symbols", Name(version) + "-symbols");
        Directory.CreateDirectory(player);
        Directory.CreateDirectory(symbols);
        foreach (var file in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(published, file);
            var name = Path.GetFileName(file);
            // True only for a file directly in the publish folder: modes.json under content has
            // the relative path content/modes.json, which differs from its name.
            var topLevel = relative == name;
            string? into;
            if (IsSymbols(name))
            {
                into = symbols;
            }
            else if (topLevel && name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
            {
                into = null; // the assemblies' API documentation, for developers only
            }
            else
            {
                into = player;
            }

            if (into is not null)
            {
                var target = Path.Combine(into, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        // A publish can succeed and still lack a part listed here; stopping now keeps such a
        // folder from being packed.
        foreach (var needed in new[] { platform.Executable, platform.NativeLibrary, Path.Combine("content", "modes.json") })
        {
            if (!File.Exists(Path.Combine(player, needed)))
            {
                throw new ReleaseException($"the {platform.Rid} publish in {published} has no {needed}");
            }
        }

        File.WriteAllText(Path.Combine(player, "README.txt"), PlayerFiles.Readme(platform, version));
        if (platform.IsLinux)
        {
            File.WriteAllBytes(Path.Combine(player, PlayerFiles.IconName), IconFiles.Png(256));
            File.WriteAllText(Path.Combine(player, PlayerFiles.DesktopName), PlayerFiles.DesktopEntry());
            File.WriteAllText(Path.Combine(player, PlayerFiles.InstallerName), PlayerFiles.Installer());
        }

        // Listed after the added files are in place, with forward slashes so the notices check
        // sees the same form of path on Windows and Linux.
        var files = Directory.EnumerateFiles(player, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(player, f).Replace('\\', '/')).ToList();
        if (ReleaseNotices.Missing(files) is { Count: > 0 } missing)
        {
            throw new ReleaseException($"the {platform.Rid} folder ships parts without their notices: {string.Join("; ", missing)}");
        }

        return (player, symbols);
    }

    /// <summary>Debug symbols: the native build's .dbg files and the managed build's .pdb files.</summary>
    public static bool IsSymbols(string name) =>
        name.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Packs <paramref name="folder"/> (its name the archive's top folder) into a .tar.gz or .zip, the
    /// entries in name order with one time stamp, so the same files make the same archive. In the
    /// tarball the programs and the installer keep their execute bits.
    /// </summary>
    public static void Pack(string folder, string archive, bool zip)
    {
        var top = new DirectoryInfo(folder);
        // SOURCE_DATE_EPOCH, in seconds since 1970, fixes the stamp. Without a readable number it
        // is midnight UTC of the current day, so archives made on different days differ.
        var stamp = Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH") is { } epoch && long.TryParse(epoch, out var s)
            ? DateTimeOffset.FromUnixTimeSeconds(s)
            : new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero);
        // Ordinal order does not depend on the file system or the culture, and it puts a folder
        // before its contents, since its name is a prefix of theirs.
        var entries = top.EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Select(f => (Info: f, Name: top.Name + "/" + Path.GetRelativePath(top.FullName, f.FullName).Replace('\\', '/')))
            .OrderBy(e => e.Name, StringComparer.Ordinal)
            .ToList();
        // Written under a temporary name and moved once closed, so a pack that fails midway leaves
        // any earlier archive of the final name as it was.
        var partial = archive + ".partial";
        using (var file = File.Create(partial))
        {
            if (zip)
            {
                using var z = new ZipArchive(file, ZipArchiveMode.Create);
                foreach (var (info, name) in entries.Where(e => e.Info is FileInfo))
                {
                    var entry = z.CreateEntry(name, CompressionLevel.SmallestSize);
                    entry.LastWriteTime = stamp;
                    using var to = entry.Open();
                    using var from = File.OpenRead(info.FullName);
                    from.CopyTo(to);
                }
            }
            else
            {
                using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
                // Disposed in reverse order: the tar writer ends the archive before the gzip
                // stream closes, and both before the move.
                using var tar = new TarWriter(gz, TarEntryFormat.Ustar);
                tar.WriteEntry(Entry(TarEntryType.Directory, top.Name + "/", Executable, stamp));
                foreach (var (info, name) in entries)
                {
                    if (info is DirectoryInfo)
                    {
                        tar.WriteEntry(Entry(TarEntryType.Directory, name + "/", Executable, stamp));
                        continue;
                    }

                    var entry = Entry(TarEntryType.RegularFile, name, IsProgram(info.Name) ? Executable : Plain, stamp);
                    using var from = File.OpenRead(info.FullName);
                    // WriteEntry reads the stream, so it must stay open until that call is done.
                    entry.DataStream = from;
                    tar.WriteEntry(entry);
                }
            }
        }

        File.Move(partial, archive, overwrite: true);
    }

    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Plain is 0644 and this is 0755; folders take it too, since they need the execute bit to be
    /// entered.
    /// </summary>
    private const UnixFileMode Executable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>What a player runs: the game and the menu installer (and the native library, as distributions ship them).</summary>
    public static bool IsProgram(string name) =>
        name is "marbletubes" or PlayerFiles.InstallerName || name.EndsWith(".so", StringComparison.Ordinal);

    /// <summary>
    /// Owner and group are fixed to 0 with no names, so the archive does not depend on the account
    /// that made it.
    /// </summary>
    private static UstarTarEntry Entry(TarEntryType type, string name, UnixFileMode mode, DateTimeOffset stamp) =>
        new(type, name) { Mode = mode, ModificationTime = stamp, Uid = 0, Gid = 0, UserName = "", GroupName = "" };
}
