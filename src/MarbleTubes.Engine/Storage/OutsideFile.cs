using System.Runtime.InteropServices;
using System.Text;
using MarbleTubes.Engine.Diagnostics;
using Microsoft.Win32.SafeHandles;
namespace MarbleTubes.Engine.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A symbolic link, when links are not followed.</summary>
    Link,

    /// <summary>A FIFO, socket or device node.</summary>
    Special,
}

/// <summary>
/// The one way the game reads files it did not write in this run: the store, the consent decision,
/// the installation id, settings, scripts, level files, remote configuration. Only regular files are
/// read — a FIFO or a device in place of one is refused at once instead of blocking start-up — and
/// never more than a size cap. Every failure is an <see cref="IOException"/> whose message names
/// the file.
/// </summary>
public static partial class OutsideFile
{
    /// <summary>Cap for small documents: settings, the consent decision, remote values.</summary>
    public const int SmallDocumentBytes = 1 << 20;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;
    private const int ModeDirectory = 0x4000;
    private const int ModeLink = 0xA000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int ENOSYS = 38;

    public static string ReadAllText(string path, int maxBytes) => Decode(ReadAllBytes(path, maxBytes));

    /// <summary>
    /// UTF-8 unless a byte order mark says otherwise, as a stream reader would read it, but decoded
    /// in one go: a reader builds a large text in chunks and copies it once more at the end.
    /// </summary>
    internal static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        var (encoding, mark) = span switch
        {
            [0xEF, 0xBB, 0xBF, ..] => ((Encoding)Utf8, 3),
            [0xFF, 0xFE, 0x00, 0x00, ..] => (Encoding.UTF32, 4),
            [0x00, 0x00, 0xFE, 0xFF, ..] => (new UTF32Encoding(bigEndian: true, byteOrderMark: false), 4),
            [0xFE, 0xFF, ..] => (Encoding.BigEndianUnicode, 2),
            [0xFF, 0xFE, ..] => (Encoding.Unicode, 2),
            _ => (Utf8, 0),
        };
        return encoding.GetString(span[mark..]);
    }

    private static readonly UTF8Encoding Utf8 = new(false);

    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        RefuseNul(path);
        using var stream = OpenRegular(path);
        if (stream.Length > maxBytes)
        {
            throw new IOException($"'{path}' is larger than {Describe(maxBytes)} ({stream.Length} bytes); not read");
        }

        // Read into one buffer of the size found; a file that grows meanwhile is caught by the
        // extra byte at the end, a file that shrinks simply ends early.
        var buffer = new byte[stream.Length + 1];
        var filled = 0;
        int n;
        while ((n = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
        {
            filled += n;
            if (filled == buffer.Length)
            {
                if (filled > maxBytes)
                {
                    throw new IOException($"'{path}' is larger than {Describe(maxBytes)}; not read");
                }

                // Not a file whose size can be trusted: go on in steps, still under the cap.
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, Math.Max(buffer.Length * 2L, 4096)));
            }
        }

        Array.Resize(ref buffer, filled);
        return buffer;
    }

    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/> false a symbolic link is reported as one.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        RefuseNul(path);
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[256];
            if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) == 0)
            {
                return KindOfMode(BitConverter.ToUInt16(buffer, 28));
            }

            var errno = Marshal.GetLastPInvokeError();
            if (errno != ENOSYS)
            {
                return errno is ENOENT or ENOTDIR ? FileKind.Missing : throw new IOException($"'{path}' cannot be examined (error {errno})");
            }

            // A kernel too old for statx: the portable answer below.
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Directory.Exists(path) ? FileKind.Directory : info.LinkTarget is not null ? FileKind.Link : FileKind.Missing;
        }

        if (!followLinks && info.LinkTarget is not null)
        {
            return FileKind.Link;
        }

        // Without a portable file type, a device shows up only on Windows, through its attribute.
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>Opens a regular file for reading; anything else is refused without waiting on it.</summary>
    public static FileStream OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var kind = KindOf(path);
            if (kind != FileKind.Regular)
            {
                throw NotRegular(path, kind);
            }

            return OpenForRead(path);
        }

        // Opened without blocking (a FIFO with no writer would wait forever in open), then the type
        // of what was actually opened is checked, so a swap between a check and the open cannot help.
        const int readOnlyNonBlockingCloseOnExec = 0x800 | 0x80000;
        var fd = Open(path, readOnlyNonBlockingCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno is ENOENT or ENOTDIR
                ? new FileNotFoundException($"'{path}' does not exist", path)
                : new IOException($"'{path}' cannot be opened (error {errno})");
        }

        var handle = new SafeFileHandle((nint)fd, ownsHandle: true);
        try
        {
            var buffer = new byte[256];
            FileKind kind;
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) == 0)
            {
                kind = KindOfMode(BitConverter.ToUInt16(buffer, 28));
            }
            else if (Marshal.GetLastPInvokeError() is var errno && errno != ENOSYS)
            {
                throw new IOException($"'{path}' cannot be examined (error {errno})");
            }
            else
            {
                // Without statx a pipe still shows itself: it cannot seek.
                using var probe = new FileStream(new SafeFileHandle((nint)fd, ownsHandle: false), FileAccess.Read, bufferSize: 0);
                kind = probe.CanSeek ? FileKind.Regular : FileKind.Special;
            }

            if (kind != FileKind.Regular)
            {
                throw NotRegular(path, kind);
            }

            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The native calls would end the name at a NUL and look at another file than the one named.
    private static void RefuseNul(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new IOException($"'{Log.Escape(path)}' holds a NUL character; no such file can exist");
        }
    }

    private static FileStream OpenForRead(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException e)
        {
            throw new FileNotFoundException($"'{path}' does not exist", path, e);
        }
    }

    private static IOException NotRegular(string path, FileKind kind) => kind switch
    {
        FileKind.Missing => new FileNotFoundException($"'{path}' does not exist", path),
        FileKind.Directory => new IOException($"'{path}' is a folder, not a file"),
        _ => new IOException($"'{path}' is not a regular file (a FIFO, socket or device); not read"),
    };

    private static FileKind KindOfMode(int mode) => (mode & ModeTypeMask) switch
    {
        ModeRegular => FileKind.Regular,
        ModeDirectory => FileKind.Directory,
        ModeLink => FileKind.Link,
        _ => FileKind.Special,
    };

    private static string Describe(int bytes) => bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
