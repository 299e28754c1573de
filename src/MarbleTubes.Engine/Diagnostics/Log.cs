using System.Text;

namespace MarbleTubes.Engine;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>
/// The game's log: every line goes to the console and to log.txt in the data folder, and is
/// raised as <see cref="Logged"/> so tests and tools can read what the game said.
/// </summary>
public sealed class Log : IDisposable
{
    private StreamWriter? _file;

    public event Action<LogLevel, string>? Logged;

    /// <summary>Echo to the console (off in tests, where the event is enough).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Starts writing to <c>log.txt</c> in <paramref name="folder"/>; the previous run's log is kept as log.old.txt.</summary>
    public void OpenFile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "log.txt");
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(folder, "log.old.txt"), overwrite: true);
            }

            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write(LogLevel.Warning, $"log file unavailable in {folder}: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        if (ToConsole)
        {
            (level == LogLevel.Information ? Console.Out : Console.Error).WriteLine(prefix + message);
        }

        _file?.WriteLine(prefix + message);
        Logged?.Invoke(level, message);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
