/*
 * Runs the game headless from its command line to check that scripted play is repeatable and that
 * bad arguments are refused with a message that names them. Each test passes arguments to
 * AppProcess.Run and compares the exit code and output; the replay test also compares the state
 * its script dumps to a file.
 */
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

public sealed class ReplayTests
{
    [Fact]
    public void The_same_script_gives_the_same_run_frame_for_frame()
    {
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        File.WriteAllText(script, "5 tap 135 462\n7 tap 405 462\n9 key U\n11 key H\n20 tap 270 890\n40 dump state.json\n41 quit\n");
        // Each run gets a fresh data folder, so the second cannot start from progress saved by the
        // first. Both dump to the same state.json beside the script, so its text is read before
        // the next run overwrites it.
        string Run(string name)
        {
            var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File(name), "--script", script, "--level", "Easy:3", "--pref", "IsFirstTime=0"]);
            Assert.True(code == 0, output);
            return File.ReadAllText(dir.File("state.json"));
        }

        var first = Run("a");
        var second = Run("b");
        Assert.Equal(first, second);
        // Ties the match to the dump asked for at frame 40, so two equal dumps from some other
        // frame would not pass.
        Assert.Contains("\"frame\": 40", first, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--size", "10x10", "--size")]
    [InlineData("--level", "Expert:1", "--level")]
    [InlineData("--start-scene", "Nowhere", "--start-scene")]
    [InlineData("--pref", "novalue", "--pref")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    [InlineData("--frames", "", "option --frames needs a value")]
    [InlineData("--frames", "0", "--frames '0' is not a positive whole number")]
    [InlineData("--data-dir", "", "option --data-dir needs a value")]
    [InlineData("--headless", "stray", "unexpected argument 'stray'")]
    public void A_bad_option_names_itself_and_exits_2(string option, string value, string named)
    {
        using var dir = new TempFolder();
        // An empty value means the argument is left out. For --frames the list becomes "--headless
        // --frames --data-dir …", so the parser must report a missing value and not take the next
        // option as one.
        string[] args = value.Length == 0 ? ["--headless", option] : ["--headless", option, value];
        var (code, output) = AppProcess.Run([.. args, "--data-dir", dir.File("data")]);
        Assert.Equal(2, code);
        Assert.Contains(named, output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_the_version_is_printed()
    {
        var (code, help) = AppProcess.Run(["--help"]);
        Assert.Equal(0, code);
        foreach (var option in (string[])["--data-dir", "--headless", "--realtime", "--size", "--frames", "--script", "--settings", "--start-scene", "--level", "--pref", "--version"])
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }

        var (versionCode, version) = AppProcess.Run(["--version"]);
        Assert.Equal(0, versionCode);
        Assert.Equal(AppVersion.Text, version.Trim());
        Assert.Matches(@"^MarbleTubes \d+\.\d+\.\d+$", AppVersion.Text);
    }

    [Fact]
    public void A_bad_script_line_is_refused_before_anything_runs()
    {
        using var dir = new TempFolder();
        var script = dir.File("bad.txt");
        File.WriteAllText(script, "1 tap 10 10\n2 jump\n");
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File("data"), "--script", script]);
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:2", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("data")));
    }
}
