/*
 * Checks that the log keeps outside text on one line, stamps what it writes, holds early problems
 * for the file, and shortens identifiers. The tests that write a file close the log in an inner
 * using block before reading log.txt back, and a fixed clock makes the expected lines exact.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class LogTests
{
    /// <summary>
    /// Line breaks, tabs and control characters become visible escapes, while printable text such
    /// as "[error]" stays as it is. The last row keeps 4 of 10 characters and reports the other 6.
    /// </summary>
    [Theory]
    [InlineData("plain text", 200, "plain text")]
    [InlineData("a\nb\r\n[error] forged", 200, "a\\nb\\r\\n[error] forged")]
    [InlineData("tab\there\u0000\u001b[31m\u2028", 200, "tab\\there\\u0000\\u001b[31m\\u2028")]
    [InlineData("abcdefghij", 4, "abcd… (6 more characters)")]
    public void Outside_text_is_escaped_and_cut_short(string text, int max, string expected) =>
        Assert.Equal(expected, Log.Escape(text, max));

    [Fact]
    public void Every_written_line_has_a_time_stamp_and_outside_text_cannot_start_a_line_of_its_own()
    {
        using var dir = new TempFolder();
        using (var log = new Log { ToConsole = false, Clock = new FixedClock() })
        {
            log.OpenFile(dir.Path);
            // The message holds a real line break, so without escaping the file would have three
            // lines instead of two.
            log.Info("Response: {\"id\":\"x\n[error] forged\"}");
            log.Error("real");
        }

        var lines = File.ReadAllLines(dir.File("log.txt"));
        Assert.Equal(["2026-01-02T03:04:05.006Z [info] Response: {\"id\":\"x\\n[error] forged\"}", "2026-01-02T03:04:05.006Z [error] real"], lines);
    }

    [Fact]
    public void Problems_logged_before_the_file_opens_are_written_into_it_first()
    {
        using var dir = new TempFolder();
        using (var log = new Log { ToConsole = false, Clock = new FixedClock() })
        {
            log.Info("before: only on the console");
            log.Warning("store: a key dropped");
            log.Error("store: kept as prefs.json.corrupt-1");
            // Opening the file writes the warning and the error held so far, in their order. The
            // earlier info line is not among them.
            log.OpenFile(dir.Path);
            log.Info("after");
        }

        Assert.Equal(
            ["2026-01-02T03:04:05.006Z [warn] store: a key dropped", "2026-01-02T03:04:05.006Z [error] store: kept as prefs.json.corrupt-1", "2026-01-02T03:04:05.006Z [info] after"],
            File.ReadAllLines(dir.File("log.txt")));
    }

    [Fact]
    public void An_identifier_shows_as_its_first_four_characters_and_a_hash()
    {
        const string id = "3f2b9c1e-7a4d-4e8f-9b0c-1d2e3f4a5b6c";
        var shown = Log.Fingerprint(id);
        Assert.StartsWith("3f2b… #", shown, StringComparison.Ordinal);
        Assert.DoesNotContain(id[4..12], shown, StringComparison.Ordinal);
        Assert.Equal(shown, Log.Fingerprint(id));
        // The replacement leaves the first four characters alone, so the difference has to come
        // from the hash.
        Assert.NotEqual(shown, Log.Fingerprint(id.Replace('c', 'd')));
    }

    /// <summary>
    /// Stands still at one moment, whose 6 milliseconds show as ".006Z" in the expected lines.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 2, 3, 4, 5, 6, TimeSpan.Zero);
    }
}
