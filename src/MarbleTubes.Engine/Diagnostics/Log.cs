using System.Text;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Storage;
namespace MarbleTubes.Engine.Diagnostics;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>
/// The game's log: every line goes to the console and to log.txt in the data folder, and is
/// raised as <see cref="Logged"/> so tests and tools can read what the game said. One message is
/// always one line: control characters in a message (a server's answer, a file name, a script line)
/// are escaped, so outside text can never write a line that looks like one of ours.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Characters of "2026-12-24T09:36:09.149Z" with room to spare.</summary>
    private const int StampLength = 32;

    private readonly Lock _sync = new();
    private StreamWriter? _file;
    private char[] _line = new char[256];

    // Problems found before the file opens (the store is read when the engine is made, the log file
    // only at start) are kept and written first, so log.txt tells what the load found too.
    private List<string>? _early = [];
    private const int MaxEarlyLines = 200;

    /// <summary>Where the time stamp at the head of each written line comes from.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public event Action<LogLevel, string>? Logged;

    /// <summary>Echo to the console (off in tests, where the event is enough).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Starts writing to <c>log.txt</c> in <paramref name="folder"/>; the previous run's log is kept as log.old.txt.</summary>
    public void OpenFile(string folder)
    {
        try
        {
            AtomicFile.CreateFolder(folder);
            var path = Path.Combine(folder, "log.txt");
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(folder, "log.old.txt"), overwrite: true);
            }

            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            var file = new StreamWriter(new FileStream(path, options), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            lock (_sync)
            {
                foreach (var early in _early ?? [])
                {
                    file.WriteLine(early);
                }

                _early = null;
                _file = file;
            }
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

    /// <summary>An information line that log.txt keeps even when said before the file opens: the run's first line.</summary>
    public void Heading(string message) => Write(LogLevel.Information, message, keep: true);

    public void Write(LogLevel level, string message) => Write(level, message, keep: level != LogLevel.Information);

    private void Write(LogLevel level, string message, bool keep)
    {
        message = Escape(message, int.MaxValue);
        var prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        if (ToConsole || _file is not null || (_early is not null && keep))
        {
            WriteLine(level, prefix, message, keep);
        }

        Logged?.Invoke(level, message);
    }

    /// <summary>The stamped line put together in one reused buffer, so a log line costs no garbage.</summary>
    private void WriteLine(LogLevel level, string prefix, string message, bool keep)
    {
        lock (_sync)
        {
            var need = StampLength + 1 + prefix.Length + message.Length;
            if (_line.Length < need)
            {
                _line = new char[Math.Max(need, _line.Length * 2)];
            }

            var span = _line.AsSpan();
            if (!Clock.GetUtcNow().TryFormat(span, out var n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture))
            {
                n = 0;
            }

            span[n++] = ' ';
            prefix.AsSpan().CopyTo(span[n..]);
            n += prefix.Length;
            message.AsSpan().CopyTo(span[n..]);
            n += message.Length;
            ReadOnlySpan<char> line = span[..n];
            if (ToConsole)
            {
                // The log's console echo is the engine's one sanctioned way onto the terminal.
#pragma warning disable RS0030
                (level == LogLevel.Information ? Console.Out : Console.Error).WriteLine(line);
#pragma warning restore RS0030
            }

            _file?.WriteLine(line);
            if (_file is null && _early is { Count: < MaxEarlyLines } && keep)
            {
                _early.Add(line.ToString());
            }
        }
    }

    /// <summary>
    /// Outside text made fit for one log line or error message: control and line-separator
    /// characters written as escapes, and no more than <paramref name="max"/> characters of it.
    /// </summary>
    public static string Escape(string? text, int max = 200)
    {
        if (text is null)
        {
            return "";
        }

        var cut = text.Length > max;
        var span = cut ? text.AsSpan(0, max) : text.AsSpan();
        var clean = true;
        foreach (var c in span)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }

        if (clean && !cut)
        {
            return text;
        }

        var sb = new StringBuilder(span.Length + 32);
        foreach (var c in span)
        {
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }

            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }

        if (cut)
        {
            sb.Append($"… ({text.Length - max} more characters)");
        }

        return sb.ToString();
    }

    /// <summary>
    /// An identifier as the log may show it: its first four characters and a short hash, enough to
    /// tell two apart when reading a log, never enough to use one. Thirty-two bits of any hash hide
    /// the rest of an identifier equally well, so this one needs no cryptography library: loading
    /// one just to write a log line cost the process about 5 MB.
    /// </summary>
    public static string Fingerprint(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "(none)";
        }

        return $"{Escape(id[..Math.Min(4, id.Length)], 4)}… #{ShortHash(id):x8}";
    }

    /// <summary>The stable hash of the characters, then a final mix so that nearby identifiers spread.</summary>
    private static uint ShortHash(string text)
    {
        var hash = StableHash.Fnv1a(text);
        hash ^= hash >> 16;
        hash *= 0x85EBCA6Bu;
        hash ^= hash >> 13;
        hash *= 0xC2B2AE35u;
        return hash ^ (hash >> 16);
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
