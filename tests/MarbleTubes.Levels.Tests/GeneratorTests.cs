using MarbleTubes.Levels.Generation;

namespace MarbleTubes.Levels.Tests;

public class GeneratorTests
{
    private static GeneratorSettings Small(ulong seed, int count = 12) => new()
    {
        _targetSwapRange = new IntRange(2, 14),
        _targetGroupRange = new IntRange(3, 5),
        _extraHolderRange = new IntRange(2, 2),
        _targetLevelCount = count,
        Seed = seed,
    };

    private static string Bytes(IEnumerable<GeneratedLevel> levels) => LevelJson.Write(levels.Select(l => l.Board));

    [Fact]
    public void Same_settings_and_seed_give_the_same_file()
    {
        var first = Bytes(LevelSetGenerator.Generate(Small(9), cancel: TestContext.Current.CancellationToken));
        Assert.Equal(first, Bytes(LevelSetGenerator.Generate(Small(9), cancel: TestContext.Current.CancellationToken)));
        Assert.NotEqual(first, Bytes(LevelSetGenerator.Generate(Small(10), cancel: TestContext.Current.CancellationToken)));
    }

    [Fact]
    public void Levels_pass_the_checks_and_avoid_excluded_boards()
    {
        var earlier = LevelSetGenerator.Generate(Small(21, 30), cancel: TestContext.Current.CancellationToken).Select(l => l.Board).ToList();

        // Same seed: without the exclusion it would repeat every board of the earlier file.
        var levels = LevelSetGenerator.Generate(Small(21, 30), earlier, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(30, levels.Count);
        var report = LevelFileChecker.CheckText("generated", Bytes(levels));
        Assert.True(report.Passed, string.Join("\n", report.Issues));
        var taken = earlier.Select(b => b.CanonicalKey).ToHashSet();
        Assert.DoesNotContain(levels, l => taken.Contains(l.Board.CanonicalKey));
        Assert.All(levels, l => Assert.InRange(l.Board.ColorCount, 3, 5));
        Assert.All(levels, l => Assert.Equal(l.Board.ColorCount + 2, l.Board.TubeCount));
    }

    [Theory]
    [InlineData("""{"_targetSwapRange": {"min": 9, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1}""",
        "_targetSwapRange min 9 is above max 3")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 17}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1}""",
        "_targetGroupRange must lie within 2..16")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1}""",
        "_targetGroupRange")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1, "colours": 3}""",
        "colours")]
    public void Bad_settings_are_refused_with_the_reason(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => GeneratorSettingsJson.Parse(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_round_trip_with_the_game_field_names()
    {
        var text = GeneratorSettingsJson.Write(Small(5));
        Assert.Contains("\"_targetSwapRange\": {", text, StringComparison.Ordinal);
        Assert.Contains("\"_targetLevelCount\": 12", text, StringComparison.Ordinal);
        Assert.Equal(text, GeneratorSettingsJson.Write(GeneratorSettingsJson.Parse(text)));
    }
}
