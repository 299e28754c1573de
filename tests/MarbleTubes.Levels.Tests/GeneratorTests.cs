/*
 * Tests the level generator from settings to finished levels. Small supplies quick settings,
 * LevelSetGenerator.Generate turns them into levels, and Bytes writes these as JSON, so that two
 * runs can be compared as whole files. Results are also checked independently: by
 * LevelFileChecker, by solving the boards again, and by counting their colours and tubes. The last
 * tests cover the JSON form of the settings, both the reasons given for refusing bad ones and the
 * round trip.
 */
using MarbleTubes.Levels.Colours;
using MarbleTubes.Levels.Generation;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Tests;

public class GeneratorTests
{
    /// <summary>
    /// Few colours keep the boards quick to solve: 3 to 5 of them with two empty tubes, so 5 to 7
    /// tubes. The count defaults to 12, which tests needing more levels override.
    /// </summary>
    private static GeneratorSettings Small(ulong seed, int count = 12) => new()
    {
        _targetSwapRange = new IntRange(2, 14),
        _targetGroupRange = new IntRange(3, 5),
        _extraHolderRange = new IntRange(2, 2),
        _targetLevelCount = count,
        Seed = seed,
    };

    /// <summary>
    /// Comparing the text covers boards, their order and their optimal move counts at once. The
    /// cast is there because the writer takes an optimum that may be missing.
    /// </summary>
    private static string Bytes(IEnumerable<GeneratedLevel> levels) => LevelJson.Write(levels.Select(l => (l.Board, (int?)l.OptimalMoves)));

    [Fact]
    public void Same_settings_and_seed_give_the_same_file()
    {
        var first = Bytes(LevelSetGenerator.Generate(Small(9), cancel: TestContext.Current.CancellationToken));
        Assert.Equal(first, Bytes(LevelSetGenerator.Generate(Small(9), cancel: TestContext.Current.CancellationToken)));
        // Guards against a seed that is ignored, which the equality above would not notice.
        Assert.NotEqual(first, Bytes(LevelSetGenerator.Generate(Small(10), cancel: TestContext.Current.CancellationToken)));
    }

    [Fact]
    public void Levels_pass_the_checks_and_avoid_excluded_boards()
    {
        // The token lets a cancelled test run stop the generation early.
        var earlier = LevelSetGenerator.Generate(Small(21, 30), cancel: TestContext.Current.CancellationToken).Select(l => l.Board).ToList();

        // Same seed: without the exclusion it would repeat every board of the earlier file.
        var levels = LevelSetGenerator.Generate(Small(21, 30), earlier, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(30, levels.Count);
        var report = LevelFileChecker.CheckText("generated", Bytes(levels));
        // Joining the issues puts the checker's reasons into the failure message.
        Assert.True(report.Passed, string.Join("\n", report.Issues));
        var taken = earlier.Select(b => b.CanonicalKey).ToHashSet();
        Assert.DoesNotContain(levels, l => taken.Contains(l.Board.CanonicalKey));
        Assert.All(levels, l => Assert.InRange(l.Board.ColorCount, 3, 5));
        // The extra tube range is fixed at 2, so a board of 5 colours must have 7 tubes.
        Assert.All(levels, l => Assert.Equal(l.Board.ColorCount + 2, l.Board.TubeCount));
    }

    [Fact]
    public void Appended_levels_leave_the_first_ones_alone_and_keep_to_their_optimum_range()
    {
        var head = LevelSetGenerator.Generate(Small(31, 20), cancel: TestContext.Current.CancellationToken);
        // The first part repeats the settings of head, with the count of 20 written out because
        // Small(31) alone would ask for 12. Then adds 25 levels with a seed, optimum range and
        // order of its own.
        var grown = LevelSetGenerator.Generate(new GeneratorSettings
        {
            _targetSwapRange = Small(31)._targetSwapRange,
            _targetGroupRange = Small(31)._targetGroupRange,
            _extraHolderRange = Small(31)._extraHolderRange,
            _targetLevelCount = 20,
            Seed = 31,
            Then = new GeneratorSettings
            {
                _targetSwapRange = new IntRange(14, 14),
                _targetGroupRange = new IntRange(5, 5),
                _extraHolderRange = new IntRange(2, 2),
                _targetLevelCount = 25,
                Seed = 32,
                OptimalRange = new IntRange(12, 18),
                Order = GeneratorSettings.OrderByOptimal,
            },
        }, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(45, grown.Count);
        // Adding a second part must not disturb the random draws, order or optima of the first 20
        // levels.
        Assert.Equal(Bytes(head), Bytes(grown.Take(20)));
        var added = grown.Skip(20).Select(l => l.OptimalMoves).ToList();
        Assert.All(added, m => Assert.InRange(m, 12, 18));
        // Ascending optimum is asked for in the second part alone, so the first 20 levels are left
        // out here.
        Assert.Equal(added.Order(), added);
        // Distinct keys across all 45 show that the second part does not repeat a board of the
        // first.
        Assert.Equal(45, grown.Select(l => l.Board.CanonicalKey).Distinct().Count());
        // Solving each board again shows that the stored optimum is the true shortest length.
        Assert.All(grown, l => Assert.Equal(Solver.Solve(l.Board).OptimalLength, l.OptimalMoves));
    }

    [Theory]
    [InlineData(20261224UL, 6, 2, 40)]
    [InlineData(7UL, 12, 2, 120)]
    public void One_level_from_a_seed_is_always_the_same_proven_board(ulong seed, int colours, int empties, int swaps)
    {
        // Takes exact numbers instead of ranges: 6 colours and 2 empty tubes must give 8 tubes.
        var level = LevelSetGenerator.GenerateOne(seed, colours, empties, swaps);
        Assert.Equal(level.Board, LevelSetGenerator.GenerateOne(seed, colours, empties, swaps).Board);
        Assert.NotEqual(level.Board, LevelSetGenerator.GenerateOne(seed + 1, colours, empties, swaps).Board);
        Assert.Equal(colours, level.Board.ColorCount);
        Assert.Equal(colours + empties, level.Board.TubeCount);
        Assert.False(level.Board.IsWon);
        Assert.Equal(Solver.Solve(level.Board).OptimalLength, level.OptimalMoves);
    }

    // One swap on three colours always leaves the third tube finished, and a few swaps on many
    // colours often do: such deals are dealt again, not shipped.
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(5, 3, 4)]
    [InlineData(9, 6, 8)]
    [InlineData(14, 10, 14)]
    public void Boards_show_the_first_colours_of_the_order_and_no_finished_tube(int colours, int swapsMin, int swapsMax)
    {
        // Equal minimum and maximum fix the number of colours, so the expected set of ids is known
        // beforehand.
        var levels = LevelSetGenerator.Generate(new GeneratorSettings
        {
            _targetSwapRange = new IntRange(swapsMin, swapsMax),
            _targetGroupRange = new IntRange(colours, colours),
            _extraHolderRange = new IntRange(2, 2),
            _targetLevelCount = 12,
            Seed = 77,
        }, cancel: TestContext.Current.CancellationToken);

        // The first ids of the order are sorted by value, because the ids found on a board are
        // listed in ascending order.
        var expected = BallColours.Order.Take(colours).Order().ToArray();
        Assert.All(levels, l =>
        {
            var counts = l.Board.ColorCounts();
            Assert.Equal(expected, Enumerable.Range(0, counts.Length).Where(id => counts[id] > 0).ToArray());
            Assert.False(LevelSetGenerator.StartsWithFinishedTube(l.Board), l.Board.ToString());
        });

        // Which tube starts with which colour still varies.
        Assert.True(levels.Select(l => l.Board.BallAt(0, 0)).Distinct().Count() > 1);
    }

    /// <summary>
    /// The finished tube may stand anywhere, as the second case shows with the last one. In the
    /// fourth case the three 0s do not count, since another 0 lies in the next tube; the tube of 2s
    /// makes the answer true.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 1, 1, 1, 2 }, new[] { 2, 2, 2, 1 }, true)]
    [InlineData(new[] { 0, 0, 0, 1 }, new[] { 1, 1, 1, 0 }, new[] { 2, 2, 2, 2 }, true)]
    [InlineData(new[] { 0, 0, 0, 1 }, new[] { 1, 1, 1, 2 }, new[] { 2, 2, 2, 0 }, false)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 1, 1, 0 }, new[] { 2, 2, 2, 2, }, true)]
    public void A_tube_holding_all_of_one_colour_counts_as_finished(int[] a, int[] b, int[] c, bool finished) =>
        Assert.Equal(finished, LevelSetGenerator.StartsWithFinishedTube(Board.Of(a, b, c, [])));

    /// <summary>
    /// One fault per case: a reversed range, a value out of bounds, a missing field, an unknown
    /// field, an unknown order, and a reversed range in the nested part, whose message must carry
    /// the path then.optimalRange.
    /// </summary>
    [Theory]
    [InlineData("""{"_targetSwapRange": {"min": 9, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1}""",
        "_targetSwapRange min 9 is above max 3")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 17}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1}""",
        "_targetGroupRange must lie within 2..16")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1}""",
        "_targetGroupRange")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1, "colours": 3}""",
        "colours")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1, "order": "random"}""",
        "order must be \"grade\" or \"optimal\"")]
    [InlineData("""{"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 1, "then": {"_targetSwapRange": {"min": 1, "max": 3}, "_targetGroupRange": {"min": 3, "max": 5}, "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 5, "seed": 2, "optimalRange": {"min": 9, "max": 4}}}""",
        "then.optimalRange min 9 is above max 4")]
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
        // Compares written text rather than settings objects, so a field lost in parsing shows up
        // as a difference in the second text.
        Assert.Equal(text, GeneratorSettingsJson.Write(GeneratorSettingsJson.Parse(text)));
    }
}
