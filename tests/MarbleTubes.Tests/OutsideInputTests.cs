/*
 * Each test starts the game as a separate process, then judges it by exit code, printed text and
 * the files left on disk. The tests lay out their inputs (a store, a script, a named pipe) in a
 * TempFolder first, and most then call AppProcess.Run, which gives back the code and output of a
 * finished run. Only the second-copy test keeps a process of its own alive beside that helper.
 * Exit code 2 is expected for refused options and scripts, 1 for a data folder in use, and 0 for a
 * run that goes through.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>The game as a process against hostile input: a second copy, scripts that aim outside, a damaged store.</summary>
public sealed class OutsideInputTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_turned_away_without_writing_and_the_first_keeps_going()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Started by hand, since AppProcess.Run returns an exit code and so only comes back once
        // its process has ended; here one copy must still be running while another starts.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--headless", "--realtime", "--frames", "3600", "--data-dir", data, "--pref", "IsFirstTime=0" })
        {
            psi.ArgumentList.Add(a);
        }

        using var first = Process.Start(psi)!;
        // Both pipes are redirected, so something has to read them: a child that fills an unread
        // pipe blocks on its next write. The lines themselves are dropped.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // Its log begun and its store saved once, so what the second copy could have written is there to see.
            var log = Path.Combine(data, "log.txt");
            // Polls for up to 600 × 50 ms, 30 seconds in all, and stops as soon as the log has
            // content and prefs.json exists.
            for (var i = 0; i < 600 && !(File.Exists(log) && new FileInfo(log).Length > 0 && File.Exists(Path.Combine(data, "prefs.json"))); i++)
            {
                Thread.Sleep(50);
            }

            // Must hold before the second start: had the first copy ended, the folder would be
            // free and the refusal below would prove nothing.
            Assert.False(first.HasExited, "the first copy ended early");
            var (code, output) = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", data, "--pref", "Easy_Level_Complete=1"]);
            Assert.Equal(1, code);
            Assert.Equal("MarbleTubes is already running with this data folder", output.Trim());
            Assert.False(first.HasExited);
        }
        finally
        {
            // In a finally block, so a failed assertion leaves no child behind. Kill only requests
            // the end; the wait makes sure the process is gone before its files are read and the
            // folder is started on again.
            first.Kill();
            first.WaitForExit();
        }

        // The second copy left no trace: no log of its own (it would have rotated the first's), none
        // of its preferences, nothing set aside.
        var names = Directory.GetFiles(data).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain("log.old.txt", names);
        Assert.DoesNotContain(names, n => n!.Contains(".corrupt-", StringComparison.Ordinal));
        // Only the second copy was given this preference, so its name in the store would mean that
        // copy had saved.
        Assert.DoesNotContain("Easy_Level_Complete", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);

        // A kill leaves no stale lock: the next start goes ahead.
        var (again, againOutput) = AppProcess.Run(["--headless", "--frames", "5", "--data-dir", data]);
        Assert.True(again == 0, againOutput);
    }

    /// <summary>
    /// The third target shows why paths must be resolved before they are judged: "sub/.." cancels
    /// out, leaving "../elsewhere.json", one level above the scripts folder.
    /// </summary>
    [Theory]
    [InlineData("ABS/elsewhere.json", "leaves the script's folder")]
    [InlineData("../elsewhere.json", "leaves the script's folder")]
    [InlineData("sub/../../elsewhere.json", "leaves the script's folder")]
    [InlineData("fifo.json", "never replaced")]
    [InlineData("LONG", "more characters")]
    public void A_script_that_would_write_outside_its_folder_or_over_a_special_file_is_refused_before_anything_runs(string target, string reason)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var scripts = Directory.CreateDirectory(dir.File("scripts")).FullName;
        if (target == "fifo.json")
        {
            // The pipe has to exist before the game looks at the dump target, hence the wait for
            // mkfifo to finish.
            using var p = Process.Start("mkfifo", [Path.Combine(scripts, target)]);
            p.WaitForExit();
        }

        // ABS becomes the path of a second temporary folder, giving an absolute target. LONG gives
        // a 100,000-character name followed by stray words, so the error has a huge line to quote.
        var line = target switch
        {
            "LONG" => "1 dump " + new string('x', 100_000) + " and more",
            _ => "1 dump " + target.Replace("ABS", outside.Path, StringComparison.Ordinal),
        };
        var script = Path.Combine(scripts, "s.txt");
        File.WriteAllText(script, line + "\n2 quit\n");
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File("data"), "--script", script]);
        Assert.Equal(2, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        // Fails if the message repeats the 100,000-character line instead of cutting it short.
        Assert.True(output.Length < 2000, $"the error is {output.Length} characters long");
        // The data folder was never made beforehand, so its absence shows the refusal came before
        // the game set up its store or log.
        Assert.False(Directory.Exists(dir.File("data")));
        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
        Assert.False(File.Exists(dir.File("elsewhere.json")));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--start-scene")]
    [InlineData("--level")]
    [InlineData("--size")]
    [InlineData("--data-dir")]
    public void A_bad_option_value_is_quoted_short_and_on_one_line(string option)
    {
        using var dir = new TempFolder();
        // The value combines excess length, a terminal escape sequence and a line break followed
        // by text shaped like a log entry. --data-dir gets an empty value instead.
        var value = option == "--data-dir" ? "" : new string('9', 50_000) + "\u001b[2J\n[error] forged";
        // When --data-dir is itself the option under test, no good one is passed beside it, so the
        // bad value stands alone.
        string[] data = option == "--data-dir" ? [] : ["--data-dir", dir.File("data")];
        var (code, output) = AppProcess.Run(["--headless", .. data, option, value]);
        Assert.Equal(2, code);
        Assert.Contains(option, output, StringComparison.Ordinal);
        Assert.True(output.Length < 2500, $"the error is {output.Length} characters long");
        // The forged text may appear inside the quoted value, but not at the start of a line,
        // where it would read as a separate log entry.
        Assert.DoesNotContain("\n[error] forged", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--pref", "Easy_Level_Complete=abc", "--pref Easy_Level_Complete holds a whole number from 0")]
    [InlineData("--pref", "ZepSav=5", "--pref ZepSav takes only a whole save string")]
    [InlineData("--level", "Easy:1001", "--level 'Easy:1001': Easy has 1000 levels")]
    public void A_value_that_does_not_fit_is_an_option_error_and_the_store_keeps_what_it_had(string option, string value, string message)
    {
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        // Holds a value for both preferences the cases try to set. The comparison at the end is on
        // the exact text, so even a rewrite with the same values but other spacing would fail.
        const string prefs = """{"version": 1, "ints": {"Easy_Level_Complete": 7, "IsFirstTime": 0}, "texts": {"ZepSav": "cookie::t"}}""";
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var (code, output) = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", data, option, value]);
        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_normal_start_with_the_shipped_settings_logs_no_error()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var (code, output) = AppProcess.Run(["--headless", "--frames", "240", "--data-dir", data, "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal));
        // Single asks for exactly one such line: the notice must be there and must not repeat over
        // the 240 frames.
        Assert.Single(log, l => l.Contains("the partner service is not configured", StringComparison.Ordinal));
    }

    [Fact]
    public void Files_an_earlier_build_left_readable_by_all_are_made_private_and_nothing_else_is_touched()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // file modes are a Unix matter
        }

        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // Read before the run, since a new folder's mode depends on the umask and cannot be
        // written here as a constant.
        var folderMode = File.GetUnixFileMode(data);
        foreach (var name in new[] { "prefs.json", "installation-id.txt", "notes.txt" })
        {
            File.WriteAllText(Path.Combine(data, name), name == "prefs.json" ? """{"ints": {"IsFirstTime": 0}}""" : name == "notes.txt" ? "mine" : Guid.NewGuid().ToString("D"));
            // Set explicitly because the umask may already have narrowed the mode of a newly
            // written file, which would let the test pass without any change by the game.
            File.SetUnixFileMode(Path.Combine(data, name), open);
        }

        var (code, output) = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", data]);
        Assert.True(code == 0, output);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "installation-id.txt")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "prefs.json")));
        // notes.txt is the control: it lies in the same folder with the same open mode and must
        // keep it.
        Assert.Equal(open, File.GetUnixFileMode(Path.Combine(data, "notes.txt")));
        Assert.Equal(folderMode, File.GetUnixFileMode(data));
    }

    [Theory]
    [InlineData("--script")]
    [InlineData("--settings")]
    public void A_fifo_given_as_a_script_or_settings_file_is_refused_at_once_naming_it(string option)
    {
        using var dir = new TempFolder();
        var fifo = dir.Fifo("input.txt");
        // Opening a named pipe to read blocks until a writer appears, and none does here, so the
        // timeout bounds a run that tries it.
        var (code, output) = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", dir.File("data"), option, fifo], timeoutSeconds: 60);
        Assert.Equal(2, code);
        Assert.Contains(fifo, output, StringComparison.Ordinal);
        Assert.Contains("not a regular file", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Outputs_beside_the_script_and_in_the_data_folder_are_written()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        var script = dir.File("s.txt");
        // The allowed counterpart of the refused targets: "sub/../beside.json" resolves to the
        // script's own folder although no sub exists, and the second path is absolute but lies
        // within the data folder.
        File.WriteAllText(script, $"3 dump sub/../beside.json\n3 dump {Path.Combine(data, "inside.json")}\n4 quit\n");
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", data, "--script", script, "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(dir.File("beside.json")));
        Assert.True(File.Exists(Path.Combine(data, "inside.json")));
    }

    [Fact]
    public void A_store_with_a_duplicate_key_starts_keeping_its_progress_and_a_copy_as_found()
    {
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var prefs = """{"version": 1, "ints": {"Easy_Level_Complete": 4, "Easy_Level_Complete": 5, "IsFirstTime": 0}, "texts": {}}""";
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var script = dir.File("s.txt");
        File.WriteAllText(script, "3 dump state.json\n4 quit\n");
        // The first run meets the duplicate and sets the file aside; the second must read the
        // repaired store. Both report 5, the later of the two values, and the single copy found
        // afterwards shows the second run had nothing to set aside.
        for (var run = 0; run < 2; run++)
        {
            var (code, output) = AppProcess.Run(["--headless", "--data-dir", data, "--script", script, "--start-scene", "MainMenu"]);
            Assert.True(code == 0, output);
            var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
            Assert.Equal(5, (int)state["progress"]!["Easy"]!);
        }

        var aside = Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        Assert.Equal(prefs, File.ReadAllText(aside));
        // The second start rotated the first run's log, so the error is looked for in log.old.txt.
        // One line must carry all three parts, including the name of the copy.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.old.txt")), l => l.Contains("[error] preferences file", StringComparison.Ordinal) && l.Contains("appears twice", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        Assert.Contains("\"Easy_Level_Complete\": 5", File.ReadAllText(Path.Combine(data, "prefs.json")), StringComparison.Ordinal);
    }
}
