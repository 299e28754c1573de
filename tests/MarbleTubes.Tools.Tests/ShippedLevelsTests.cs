/*
 * Checks the committed level files against their own rules and against the generator that makes
 * them. Most tests read one lazy set of reports, so the costly solving in LevelFileChecker is
 * shared. The others write an altered copy to show that the checker notices a wrong optimum, or
 * rerun the generate command in a temporary folder and compare bytes.
 */
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.Levels.Tests;
using MarbleTubes.Tools.Levels;
namespace MarbleTubes.Tools.Tests;

public class ShippedLevelsTests
{
    private static readonly string[] Files = ["Easy.json", "Normal.json", "Hard.json"];

    /// <summary>
    /// Reports come in the order of Files; Easy_starts_gently relies on Easy being at index 0.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelFileReport>> Reports = new(() =>
        LevelFileChecker.CheckFiles(Files.Select(f => Path.Combine(Repo.LevelsDir, f))));

    [Fact]
    public void Every_level_file_in_content_passes_the_checks()
    {
        // GetFiles looks only at the top folder, so the settings under generator are not counted.
        // A stray or missing level file fails the comparison.
        var all = Directory.GetFiles(Repo.LevelsDir, "*.json").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Files.Order(StringComparer.Ordinal), all.Select(Path.GetFileName));
        var issues = Reports.Value.SelectMany(r => r.Issues).ToList();
        Assert.True(issues.Count == 0, string.Join("\n", issues.Take(20)));
    }

    [Theory]
    [InlineData("Easy.json", 3, 6)]
    [InlineData("Normal.json", 6, 9)]
    [InlineData("Hard.json", 10, 14)]
    public void Each_mode_has_a_thousand_levels_rising_smoothly(string file, int minColours, int maxColours)
    {
        var report = Reports.Value.Single(r => Path.GetFileName(r.File) == file);
        Assert.Equal(1000, report.LevelCount);
        Assert.All(report.Levels, l => Assert.InRange(l.Colours, minColours, maxColours));
        Assert.All(report.Levels, l => Assert.Equal(2, l.EmptyTubes));
        Assert.Equal(minColours, report.Levels[0].Colours);
        Assert.Equal(maxColours, report.Levels[^1].Colours);

        // Difficulty: the 10-level running average of optimal moves climbs from start to end, and
        // between neighbouring windows rises by at most 0.6 of a move and falls by at most 0.3.
        var moves = report.Levels.Select(l => l.Solve!.OptimalLength).ToList();
        // A thousand levels with a window of 10 give 991 averages.
        var curve = LevelsCli.RunningAverage(moves, 10);
        Assert.True(curve[^1] > curve[0] + 10, $"{file}: average {curve[0]:0.0} -> {curve[^1]:0.0}");
        var steps = curve.Zip(curve.Skip(1), (a, b) => b - a).ToList();
        // Neighbouring windows share nine levels, so a step is the entering level minus the
        // leaving one, divided by 10: at most 6 moves more or 3 fewer than ten levels before. The
        // 1e-9 absorbs floating-point rounding.
        Assert.InRange(steps.Max(), 0, 0.6 + 1e-9);
        Assert.InRange(steps.Min(), -0.3 - 1e-9, 0);
    }

    [Theory]
    [InlineData(1, +1)]
    [InlineData(777, -1)]
    public void A_shipped_file_with_one_optimum_off_by_one_is_refused(int level, int offBy)
    {
        var path = Path.Combine(Repo.LevelsDir, "Easy.json");
        var levels = LevelJson.Load(path);
        var stated = levels[level - 1].Optimal!.Value;
        var text = LevelJson.Write(levels.Select(l => (l.Board, l.No == level ? l.Optimal + offBy : l.Optimal)));
        // Writing the unaltered levels must reproduce the file exactly, which proves that the
        // altered text differs from it only in the one number.
        Assert.Equal(File.ReadAllText(path), LevelJson.Write(levels.Select(l => (l.Board, l.Optimal)))); // the fixture is the shipped file

        var report = LevelFileChecker.CheckText(path, text);

        var issue = Assert.Single(report.Issues);
        Assert.Equal(level, issue.Level);
        Assert.Contains($"\"optimal\" is {stated + offBy}, but the fewest moves that win it are {stated}", issue.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Easy_starts_gently()
    {
        var first = Reports.Value[0].Levels[0];
        Assert.Equal(3, first.Colours);
        Assert.InRange(first.Solve!.OptimalLength, 2, 6);
    }

    [Fact]
    public void Committed_settings_regenerate_the_shipped_files_byte_for_byte()
    {
        using var temp = new TempDir();
        // Settings are copied into the temporary folder because the command writes its output
        // beside them, and the shipped files must stay untouched as the reference.
        foreach (var settings in Directory.GetFiles(Path.Combine(Repo.LevelsDir, "generator"), "*.json"))
        {
            File.Copy(settings, temp.File(Path.Combine("generator", Path.GetFileName(settings))));
        }

        var code = LevelsCli.Run(["generate", "all", "--dir", temp.Path], TextWriter.Null, TextWriter.Null);
        Assert.Equal(LevelsCli.Ok, code);
        foreach (var file in Files)
        {
            // Comparing bytes also catches differences in line endings or encoding that a
            // comparison of parsed levels would miss.
            Assert.True(File.ReadAllBytes(Path.Combine(Repo.LevelsDir, file)).AsSpan().SequenceEqual(File.ReadAllBytes(temp.File(file))),
                $"{file} differs from what its settings generate; regenerate it (see content/levels/README.md)");
        }
    }

    [Fact]
    public void Hard_levels_are_hinted_from_the_start()
    {
        var hard = Reports.Value.Single(r => Path.GetFileName(r.File) == "Hard.json");
        var last = hard.Levels[^1];
        var hint = Hints.NextMove(last.Board, SolverLimits.Default);
        Assert.Equal(HintStatus.Move, hint.Status);
        // The hint search and the checker must agree on the remaining moves, here on the last Hard
        // level under the default limits.
        Assert.Equal(last.Solve!.OptimalLength, hint.MovesToWin);
    }
}
