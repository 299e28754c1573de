/*
 * Checks how saved ints and texts survive from one engine run to the next in a JSON file, and what
 * happens when that file is damaged, is a pipe or is a link. Most tests prepare a file named
 * PreferenceStore.FileName in a TempFolder first, since the store is read while TestEngine is
 * being built. Changes stay in memory until the end of a frame, so a test runs Frames(1) before it
 * looks at the disk. Where the saved result matters again, a second TestEngine opens the same
 * folder after the first is disposed.
 */
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Storage;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class PreferenceStoreTests
{
    [Fact]
    public void Values_written_by_one_run_are_read_by_the_next()
    {
        // Declared first so that it is disposed last: using declarations unwind in reverse, and
        // the engines must let go of the folder before it is removed.
        using var dir = new TempFolder();
        using (var first = new TestEngine(dir.Path))
        {
            first.Engine.Prefs.SetInt("Easy_Level_Complete", 3);
            first.Engine.Prefs.SetString("name", "ünï ∑ \"quoted\"");
            first.Frames(1); // changes reach the disk at the end of the frame
        }

        using var second = new TestEngine(dir.Path);
        Assert.Equal(3, second.Engine.Prefs.GetInt("Easy_Level_Complete"));
        Assert.Equal("ünï ∑ \"quoted\"", second.Engine.Prefs.GetString("name"));
        Assert.Equal(0, second.Engine.Prefs.GetInt("absent"));
        Assert.Equal(-1, second.Engine.Prefs.GetInt("absent", -1));
        // A save must leave no temporary file beside the store.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("""{"ints": {"a": "text"}}""")]
    [InlineData("[1, 2]")]
    public void A_corrupt_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);
        using var t = new TestEngine(dir.Path);
        // The rows fail at different depths: two are not JSON, one has an array as its root, and
        // one parses but holds a text where an int belongs. In that last row the only entry is
        // dropped, so the count is 0 there too.
        Assert.Equal(0, t.Engine.Prefs.Count);
        var error = Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(PreferenceStore.FileName, error.Message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // Setting the bad file aside must leave the store usable under its usual name, so a new
        // value has to reach the disk as in a fresh folder.
        t.Engine.Prefs.SetInt("k", 1);
        t.Frames(1);
        Assert.Contains("\"k\": 1", File.ReadAllText(dir.File(PreferenceStore.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows that parse as JSON but break one rule each or more. A key given twice keeps its last
    /// value (30, then 31, gives 31), while two "ints" sections are merged. 2147483648 is one above
    /// int.MaxValue, so it is dropped and not wrapped, and 1.5 is dropped and not rounded.
    /// </summary>
    public static TheoryData<string, string, string> PartlyBad => new()
    {
        // file → the key the error names, the values that must survive ("key=int" or "key='text'", ';'-separated)
        { """{"ints": {"Easy_Level_Complete": 30, "Easy_Level_Complete": 31, "Hard_Level_Complete": 2}}""", "Easy_Level_Complete", "Easy_Level_Complete=31;Hard_Level_Complete=2" },
        { """{"ints": {"Easy_Level_Complete": 30}, "texts": {"ZepSav": "cookie::t"}, "ints": {"Hard_Level_Complete": 2}}""", "\"ints\" appears twice", "Easy_Level_Complete=30;Hard_Level_Complete=2;ZepSav='cookie::t'" },
        { """{"ints": [30], "texts": {"ZepSav": "cookie::t"}}""", "\"ints\" is not an object", "ZepSav='cookie::t'" },
        { """{"ints": {"Easy_Level_Complete": 30, "Coins": "many", "Hard_Level_Complete": 1.5}}""", "Coins", "Easy_Level_Complete=30" },
        { """{"ints": {"Easy_Level_Complete": 30, "Big": 2147483648}}""", "Big", "Easy_Level_Complete=30" },
        { """{"ints": {"Easy_Level_Complete": 30}, "texts": {"Huge": "HUGE", "ZepSav": 5}}""", "Huge", "Easy_Level_Complete=30" },
    };

    [Theory]
    [MemberData(nameof(PartlyBad))]
    public void A_bad_value_costs_only_that_value_the_file_as_found_is_kept_and_the_key_is_named(string content, string named, string kept)
    {
        using var dir = new TempFolder();
        // Only the last row holds HUGE; it becomes a text one character over the cap, and the
        // others pass through unchanged. The match is case-sensitive, so the key "Huge" keeps its
        // name.
        content = content.Replace("HUGE", new string('x', PreferenceStore.MaxTextLength + 1), StringComparison.Ordinal);
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);
        using (var t = new TestEngine(dir.Path))
        {
            var expected = kept.Split(';');
            // The count is checked before the values, so a bad entry that was loaded under some
            // default cannot slip through unnoticed.
            Assert.Equal(expected.Length, t.Engine.Prefs.Count);
            foreach (var pair in expected)
            {
                // Cuts at the first '='. ZepSav='cookie::t' gives the key ZepSav and the value
                // 'cookie::t' with its quotes, which mark it as a text and are trimmed before the
                // comparison.
                var (key, value) = (pair[..pair.IndexOf('=', StringComparison.Ordinal)], pair[(pair.IndexOf('=', StringComparison.Ordinal) + 1)..]);
                if (value.StartsWith('\''))
                {
                    Assert.Equal(value.Trim('\''), t.Engine.Prefs.GetString(key, "absent"));
                }
                else
                {
                    // No row expects -99, so a lost key shows up as a mismatch and cannot pass for
                    // a stored value.
                    Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), t.Engine.Prefs.GetInt(key, -99));
                }
            }

            var error = Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains(PreferenceStore.FileName, error.Message, StringComparison.Ordinal);
            Assert.Contains(named, error.Message, StringComparison.Ordinal);
            Assert.True(error.Message.Length < 2000, "the error quotes the file's contents at length");
            var aside = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            // Nothing is set in this run, so the write comes from the load having dropped
            // something. Without it the next start would meet the same bad file and set aside
            // another copy.
            t.Frames(1); // written back clean
        }

        // The clean file loads without a word, and the next start keeps no further copy.
        using var again = new TestEngine(dir.Path);
        Assert.DoesNotContain(again.Lines, l => l.Level == LogLevel.Error);
        Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_reads_without_a_word()
    {
        using var dir = new TempFolder();
        // UTF8Encoding(true) puts the three-byte mark in front of the text. The store has to skip
        // it, because a JSON reader that takes raw bytes does not accept it as part of the
        // document.
        File.WriteAllText(dir.File(PreferenceStore.FileName), """{"ints": {"Easy_Level_Complete": 3}}""", new System.Text.UTF8Encoding(true));
        using var t = new TestEngine(dir.Path);
        Assert.Equal(3, t.Engine.Prefs.GetInt("Easy_Level_Complete"));
        Assert.Empty(t.Lines);
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_store_is_set_aside_instead_of_blocking_the_start()
    {
        using var dir = new TempFolder();
        dir.Fifo(PreferenceStore.FileName);
        // Opening a pipe for reading can block until a writer appears, and none does here. The
        // start runs on a pool thread so that WaitAsync can fail the test after 30 seconds and not
        // hang the whole run.
        var start = Task.Run(() => new TestEngine(dir.Path));
        using var t = await start.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.Equal(0, t.Engine.Prefs.Count);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
        t.Engine.Prefs.SetInt("k", 1);
        t.Frames(1);
        // The save must create a new regular file at the store's path; writing into the pipe would
        // leave the kind unchanged.
        Assert.Equal(FileKind.Regular, OutsideFile.KindOf(dir.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void A_text_over_the_cap_is_refused_and_changes_nothing()
    {
        using var t = new TestEngine();
        t.Engine.Prefs.SetString("k", "old");
        // One character over the cap throws before the stored value is touched, so "old" is still
        // there. Exactly MaxTextLength characters, tried below, is accepted.
        Assert.Throws<ArgumentException>(() => t.Engine.Prefs.SetString("k", new string('x', PreferenceStore.MaxTextLength + 1)));
        Assert.Equal("old", t.Engine.Prefs.GetString("k"));
        t.Engine.Prefs.SetString("k", new string('x', PreferenceStore.MaxTextLength));
        Assert.Equal(PreferenceStore.MaxTextLength, t.Engine.Prefs.GetString("k").Length);
    }

    [Fact]
    public void The_store_is_on_disk_before_the_automation_looks_at_the_frame()
    {
        using var dir = new TempFolder();
        using var t = new TestEngine(dir.Path);
        var seen = new List<string>();
        // DiskReader looks at the file in EndOfFrame. If the save came after that call, the single
        // entry in seen would lack the value set below.
        t.Engine.Automation = new DiskReader(dir.File(PreferenceStore.FileName), seen);
        t.Engine.Prefs.SetInt("Easy_Level_Complete", 4);
        t.Frames(1);
        Assert.Contains("\"Easy_Level_Complete\": 4", Assert.Single(seen), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("relative")]
    [InlineData("absolute")]
    [InlineData("chain")]
    public void A_store_that_is_a_link_is_read_through_it_and_saved_to_its_target_keeping_the_link(string how)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // links need rights there that a test run does not have
        }

        // The engine's folder is "data", which holds only the link, and the real file lies in
        // "kept". Keeping them apart shows which of the two a save writes to.
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var target = Path.Combine(Directory.CreateDirectory(dir.File("kept")).FullName, "real.json");
        File.WriteAllText(target, """{"version": 1, "ints": {"Easy_Level_Complete": 4}, "texts": {}}""");
        var link = Path.Combine(data, PreferenceStore.FileName);
        switch (how)
        {
            case "relative":
                // A relative target is resolved from the folder that holds the link, so it climbs
                // out of "data" first.
                File.CreateSymbolicLink(link, Path.Combine("..", "kept", "real.json"));
                break;
            case "absolute":
                File.CreateSymbolicLink(link, target);
                break;
            default:
                // Two hops, link to middle.json to real.json, so following a single link is not
                // enough to find the file to write.
                File.CreateSymbolicLink(dir.File("middle.json"), target);
                File.CreateSymbolicLink(link, dir.File("middle.json"));
                break;
        }

        using (var t = new TestEngine(data))
        {
            Assert.Equal(4, t.Engine.Prefs.GetInt("Easy_Level_Complete"));
            t.Engine.Prefs.SetInt("Easy_Level_Complete", 5);
            t.Frames(1);
        }

        // With followLinks off the entry itself is examined. A save that moved its new file over
        // the link would make this a regular file and leave real.json at 4.
        Assert.Equal(FileKind.Link, OutsideFile.KindOf(link, followLinks: false));
        Assert.Contains("\"Easy_Level_Complete\": 5", File.ReadAllText(target), StringComparison.Ordinal);
        // A new EnumerationOptions skips hidden and system entries by default, and on Unix a name
        // that starts with a dot counts as hidden. Zero lets such leftovers be found, both here
        // and beside the target.
        Assert.Empty(Directory.GetFiles(data, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target)!, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
        using var again = new TestEngine(data);
        Assert.Equal(5, again.Engine.Prefs.GetInt("Easy_Level_Complete"));
    }

    [Fact]
    public void A_store_linked_into_a_folder_that_is_gone_is_not_replaced_and_the_failure_names_it()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var link = Path.Combine(data, PreferenceStore.FileName);
        // The link dangles: neither "gone" nor the file in it exists.
        File.CreateSymbolicLink(link, dir.File("gone/real.json"));
        var log = new Log { ToConsole = false };
        var errors = new List<string>();
        log.Logged += (level, message) => errors.Add(level == LogLevel.Error ? message : "");
        // Built without an engine, so Save can be called directly. The failure has to come out
        // through the log and not as an exception, which would end the test here.
        var store = new PreferenceStore(link, log);
        store.SetInt("a", 1);
        store.Save();
        Assert.Contains(errors, e => e.Contains(link, StringComparison.Ordinal) && e.Contains("does not exist", StringComparison.Ordinal));
        Assert.False(Directory.Exists(dir.File("gone")));
    }

    /// <summary>
    /// Records the store's content as it stands when the automation is called at the end of a
    /// frame, or an empty text if there is no file yet. The list belongs to the test, which reads
    /// it afterwards.
    /// </summary>
    private sealed class DiskReader(string path, List<string> seen) : IFrameAutomation
    {
        public void BeforeFrame(GameEngine engine, int frame, InputQueue input)
        {
        }

        public void EndOfFrame(GameEngine engine, int frame) => seen.Add(File.Exists(path) ? File.ReadAllText(path) : "");
    }
}
