using System.Globalization;
using System.Text;

namespace MarbleTubes.Engine.Storage;

/// <summary>
/// Writes files so that a crash at any moment leaves either the old or the new content: the bytes go
/// to a temporary file in the same folder, are flushed to disk, and the temporary file is renamed
/// over the old one. What it writes is for this user only (0600 on Unix, folders it makes 0700), and it
/// never replaces a folder, a device or a FIFO that happens to sit at the target.
/// </summary>
public static class AtomicFile
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates a folder (and any missing parents) readable by this user only.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerFolder);
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        CreateFolder(Path.GetDirectoryName(full) ?? ".");
        full = ThroughLinks(full);
        var folder = Path.GetDirectoryName(full) ?? ".";
        var kind = OutsideFile.KindOf(full, followLinks: false);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            throw new IOException($"'{full}' is {(kind == FileKind.Directory ? "a folder" : "a FIFO, socket or device")}; it is not replaced");
        }

        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerFile;
        }

        try
        {
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Where a write to <paramref name="full"/> lands: the file itself, or, when it is a symbolic
    /// link, the file the link ends at. A player who keeps the store elsewhere through a link keeps it
    /// there; renaming over the link would quietly cut it off. A link whose target's folder is gone
    /// is refused rather than made to point at nothing new.
    /// </summary>
    private static string ThroughLinks(string full)
    {
        if (OutsideFile.KindOf(full, followLinks: false) != FileKind.Link)
        {
            return full;
        }

        var target = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName
            ?? throw new IOException($"'{full}' is a link whose target cannot be found; it is not replaced");
        if (!Directory.Exists(Path.GetDirectoryName(target)))
        {
            throw new IOException($"'{full}' is a link to '{target}', whose folder does not exist; it is not replaced");
        }

        return target;
    }

    /// <summary>Removes temporary files that a write killed half-way left beside <paramref name="path"/>.</summary>
    public static void RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            full = ThroughLinks(full); // a write through a link leaves its temporary file beside the target
        }
        catch (IOException)
        {
            // A broken link: nothing was ever written through it.
        }

        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }

        foreach (var temp in Directory.EnumerateFiles(folder, $".{Path.GetFileName(full)}.*.tmp"))
        {
            TryDelete(temp);
        }
    }

    /// <summary>Moves an unreadable file aside (kept for inspection) and returns where it went.</summary>
    /// <param name="clock">Stamps the kept file's name; the system clock when not given.</param>
    public static string MoveAside(string path, string reason, TimeProvider? clock = null)
    {
        var aside = AsideName(path, reason, clock);
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
    }

    /// <summary>Keeps a copy of a file that was only partly usable, beside it, and returns where it went.</summary>
    /// <param name="clock">Stamps the kept file's name; the system clock when not given.</param>
    public static string CopyAside(string path, string reason, TimeProvider? clock = null)
    {
        var aside = AsideName(path, reason, clock);
        File.Copy(path, aside);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(aside, OwnerFile);
        }

        return aside;
    }

    private static string AsideName(string path, string reason, TimeProvider? clock)
    {
        var stamp = (clock ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{reason}-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.{reason}-{stamp}-{n}";
        }

        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
