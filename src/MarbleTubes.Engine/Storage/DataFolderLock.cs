namespace MarbleTubes.Engine.Storage;

/// <summary>
/// One running game per data folder. Two copies writing the same store would each save their own
/// progress over the other's, so the second one to start is turned away. The lock is the operating
/// system's advisory lock on a file in the folder: it goes with the process, so a crash or a kill
/// never leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock (creating the folder when missing); null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        AtomicFile.CreateFolder(folder);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,

            // On Unix, FileShare.None is an exclusive advisory lock (flock) taken at open.
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            return new DataFolderLock(new FileStream(Path.Combine(folder, FileName), options));
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, FileName)))
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
