/*
 * Tests how files are read and written at the edge of the program. OutsideFile must refuse
 * anything that is not a regular file within a size cap, and must decode text as StreamReader
 * does. AtomicFile must leave special files and folders in place, and what it, the log and the
 * folder lock create must be open to the user alone. Tests that read a fifo do so on another task
 * with a time limit, because opening one can block until a writer appears.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests.Storage;

/// <summary>The shared reader of outside files, and the atomic writer's refusals and file modes.</summary>
public sealed class OutsideFileTests
{
    /// <summary>
    /// The first value selects what the test puts at the path, and "too large" falls to the default
    /// arm of the switch there.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // what sits at the path → a word the error must carry
        { "fifo", "not a regular file" },
        { "device", "not a regular file" },
        { "folder", "folder" },
        { "missing", "does not exist" },
        { "too large", "larger than 1 KiB" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Anything_but_a_small_regular_file_is_refused_at_once_with_the_file_named(string what, string reason)
    {
        using var dir = new TempFolder();
        var path = what switch
        {
            "fifo" => dir.Fifo("in.json"),
            "device" => "/dev/zero",
            "folder" => dir.Path,
            "missing" => dir.File("absent.json"),
            _ => dir.File("big.json"),
        };
        if (what == "too large")
        {
            // These are 1025 one-byte characters, one byte over the cap of 1024 passed below.
            File.WriteAllText(path, new string('x', 1025));
        }

        // Run aside so a reader that blocks fails the test instead of hanging the run.
        var read = Task.Run(() => OutsideFile.ReadAllText(path, 1024));
        // A timeout raises TimeoutException, which is not an IOException, so a blocked read fails
        // here. Subclasses such as FileNotFoundException are accepted.
        var e = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_regular_file_up_to_the_cap_reads_whole_with_its_byte_order_mark_dropped()
    {
        using var dir = new TempFolder();
        // The size is 3 bytes of mark, 9 of JSON (ü takes two) and 1014 spaces, 1026 in all, which
        // fits the cap of 1027.
        File.WriteAllText(dir.File("a.json"), "{\"ü\": 1}" + new string(' ', 1014), new System.Text.UTF8Encoding(true));
        // The comparison must be ordinal: a culture-aware one can ignore the byte order mark and
        // would pass with it still in the text.
        Assert.StartsWith("{\"ü\": 1}", OutsideFile.ReadAllText(dir.File("a.json"), 1027), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_level_file_that_is_a_fifo_is_refused_through_the_content_library_naming_it()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("levels"));
        dir.Fifo(Path.Combine("levels", "Easy.json"));
        var content = new ContentLibrary(dir.Path);
        // The library must pass the refusal on, with the name the caller asked for in the message.
        var read = Task.Run(() => content.LoadText("levels/Easy.json"));
        var e = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.Contains("levels/Easy.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void The_atomic_writer_never_replaces_a_special_file_or_a_folder(string what)
    {
        using var dir = new TempFolder();
        var target = what == "fifo" ? dir.Fifo("out.json") : Directory.CreateDirectory(dir.File("out.json")).FullName;
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "{}"));
        Assert.Contains("not replaced", e.Message, StringComparison.Ordinal);
        // The target must still be what it was. Links are not followed, so this describes the
        // entry at the path itself.
        Assert.Equal(what == "fifo" ? FileKind.Special : FileKind.Directory, OutsideFile.KindOf(target, followLinks: false));
        // A refused write must not leave its temporary file behind either.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void What_the_game_writes_is_for_its_user_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // file modes are a Unix matter
        }

        using var dir = new TempFolder();
        // The data folder does not exist yet, so the writer has to create it, and its mode is
        // checked along with the file's.
        var file = Path.Combine(dir.Path, "data", "prefs.json");
        AtomicFile.WriteAllText(file, "{}");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(file)!));

        using (var log = new Log { ToConsole = false })
        {
            log.OpenFile(Path.GetDirectoryName(file)!);
            log.Info("x");
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Path.GetDirectoryName(file)!, "log.txt")));
        // The lock is taken so that its file exists, and held while the mode is read.
        using var held = DataFolderLock.TryAcquire(Path.GetDirectoryName(file)!);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Path.GetDirectoryName(file)!, DataFolderLock.FileName)));
    }

    /// <summary>Text is decoded as a stream reader that looks for byte order marks decodes it, marks and bad bytes included.</summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("utf8 mark")]
    [InlineData("utf16 little")]
    [InlineData("utf16 big")]
    [InlineData("utf32 little")]
    [InlineData("utf32 big")]
    [InlineData("bad bytes")]
    [InlineData("empty")]
    public void Text_reads_as_a_reader_that_detects_byte_order_marks_reads_it(string form)
    {
        // The accented letter and the star take more than one byte in UTF-8, so a wrong choice of
        // encoding shows up in the result.
        const string text = "{\"levels\": [\"é\", \"★\"]}";
        // The little-endian UTF-32 mark begins with the same two bytes as the UTF-16 one, so a
        // decoder has to look for the longer mark first.
        byte[] bytes = form switch
        {
            "plain" => System.Text.Encoding.UTF8.GetBytes(text),
            "utf8 mark" => [.. System.Text.Encoding.UTF8.GetPreamble(), .. System.Text.Encoding.UTF8.GetBytes(text)],
            "utf16 little" => [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(text)],
            "utf16 big" => [.. System.Text.Encoding.BigEndianUnicode.GetPreamble(), .. System.Text.Encoding.BigEndianUnicode.GetBytes(text)],
            "utf32 little" => [.. System.Text.Encoding.UTF32.GetPreamble(), .. System.Text.Encoding.UTF32.GetBytes(text)],
            "utf32 big" => [0x00, 0x00, 0xFE, 0xFF, .. new System.Text.UTF32Encoding(true, false).GetBytes(text)],
            "bad bytes" => [0x7B, 0xC3, 0x28, 0xFF, 0x7D],
            _ => [],
        };
        // StreamReader supplies the expected text, so no replacement characters are spelled out
        // here. Without a mark it falls back to UTF-8, and this encoding replaces bad bytes
        // instead of throwing.
        using var reader = new StreamReader(new MemoryStream(bytes), new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        Assert.Equal(reader.ReadToEnd(), OutsideFile.Decode(bytes));
    }
}
