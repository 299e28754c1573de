/*
 * Holds the shipped level files and the daily puzzles of 2027 to rules about colour: how far apart
 * the closest two on a board must be, and how many a level uses. The level files and two tables of
 * pairwise colour distances are loaded lazily and shared by the tests. AssertApart reduces a board
 * to the colour ids present, has Figures look up their smallest distances in the tables, and
 * compares these with the minimum that Least gives for that many colours. Other tests check the
 * palette's order, the opening positions and the growth from level to level.
 */
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Colours;
using MarbleTubes.Levels.Generation;
using MarbleTubes.Levels.Tests;
namespace MarbleTubes.Tools.Tests;

/// <summary>
/// What a player sees on the boards the game deals: colours told apart at a glance, and openings
/// with nothing done yet, measured on the shipped files and a year of daily puzzles.
/// </summary>
public sealed class ShippedColoursTests
{
    private static readonly string[] Files = ["Easy.json", "Normal.json", "Hard.json"];

    /// <summary>
    /// Keyed by bare file name, which the theories pass in. Being static and lazy, the files are
    /// parsed on first use and then reused by the other tests, so the lists must not be changed.
    /// </summary>
    private static readonly Lazy<Dictionary<string, IReadOnlyList<Level>>> Shipped = new(() =>
        Files.ToDictionary(f => f, f => LevelJson.Load(Path.Combine(Repo.LevelsDir, f))));

    private static readonly Lazy<double[,]> Normal = new(() => Pairs((a, b) => ColourDistance.Difference(a, b)));

    private static readonly Lazy<double[,]> RedGreen = new(() => Pairs(ColourDistance.RedGreenDifference));

    /// <summary>
    /// The least CIEDE2000 two colours of one board may be apart, for normal vision and for the closer
    /// of protanopia and deuteranopia: small boards are to be read at a glance, large ones only need
    /// every marble told from every other.
    /// </summary>
    private static (double Normal, double RedGreen) Least(int colours) => colours <= 5 ? (35, 20) : colours <= 9 ? (25, 12) : (20, 10);

    [Fact]
    public void Every_shipped_board_keeps_its_closest_colours_apart_for_every_eye() =>
        AssertApart(Shipped.Value.SelectMany(f => f.Value.Select(l => ($"{f.Key} level {l.No}", l.Board))));

    [Fact]
    public void Every_daily_board_of_2027_keeps_its_closest_colours_apart_and_starts_with_nothing_done()
    {
        var boards = new List<(string, Board)>();
        // The loop ends when AddDays steps into 2028. The count asserted below, 365 for a year
        // without a leap day, shows that no date was skipped, so the board checks cannot pass on a
        // short list.
        for (var day = new DateOnly(2027, 1, 1); day.Year == 2027; day = day.AddDays(1))
        {
            boards.Add((DailyPuzzle.Key(day), DailyPuzzle.Generate(day).Board));
        }

        Assert.Equal(365, boards.Count);
        AssertApart(boards);
        Assert.DoesNotContain(boards, b => LevelSetGenerator.StartsWithFinishedTube(b.Item2));
    }

    [Fact]
    public void The_palette_has_sixteen_colours_apart_and_the_order_takes_each_once()
    {
        Assert.Equal(LevelRules.ColorTableSize, BallColours.Colours.Count);
        // Sorting the order and comparing it with 0, 1, 2 and so on proves it a permutation: a
        // repeated id would push another one out and break the sequence.
        Assert.Equal(Enumerable.Range(0, LevelRules.ColorTableSize), BallColours.Order.Order());
        var ids = Enumerable.Range(0, LevelRules.ColorTableSize).ToArray();
        // Only normal vision is checked here, for the whole palette; the last round of the loop
        // below covers the same colours for red-green vision too.
        Assert.True(Figures(ids).Normal >= 20, $"closest pair of the palette {Figures(ids).Normal:F1} apart");

        // The order's prefixes are the boards: the first five must already meet the small boards' rule.
        for (var k = 2; k <= LevelRules.ColorTableSize; k++)
        {
            // Starts at two colours because a single one has no pair to measure. Taking 5 must
            // reach 35 and 20, taking 6 only 25 and 12, and from 10 on 20 and 10.
            var (normal, redGreen) = Figures(BallColours.Order.Take(k).ToArray());
            Assert.True(normal >= Least(k).Normal && redGreen >= Least(k).RedGreen, $"first {k} of the order: {normal:F1} / {redGreen:F1}");
        }
    }

    [Fact]
    public void No_shipped_level_starts_with_a_finished_tube()
    {
        var finished = Shipped.Value.SelectMany(f => f.Value.Where(l => LevelSetGenerator.StartsWithFinishedTube(l.Board)).Select(l => $"{f.Key} level {l.No}: {l.Board}")).ToList();
        Assert.True(finished.Count == 0, string.Join("\n", finished.Take(20)));
    }

    /// <summary>
    /// Rows pin exact counts at chosen levels: in Easy, level 14 still has 3 colours and level 15
    /// has 4. Levels count from 1, hence the index of level - 1.
    /// </summary>
    [Theory]
    [InlineData("Easy.json", 1, 3)]
    [InlineData("Easy.json", 14, 3)]
    [InlineData("Easy.json", 15, 4)]
    [InlineData("Easy.json", 40, 5)]
    [InlineData("Easy.json", 1000, 6)]
    [InlineData("Normal.json", 1, 6)]
    [InlineData("Normal.json", 1000, 9)]
    [InlineData("Hard.json", 1, 10)]
    [InlineData("Hard.json", 1000, 14)]
    public void Colours_arrive_early_and_keep_coming(string file, int level, int colours) =>
        Assert.Equal(colours, Shipped.Value[file][level - 1].Board.ColorCount);

    [Theory]
    [InlineData("Easy.json")]
    [InlineData("Normal.json")]
    [InlineData("Hard.json")]
    public void Colours_and_tubes_never_fall_from_one_level_to_the_next(string file)
    {
        var levels = Shipped.Value[file];
        // Zipping the list with itself shifted by one pairs each level with its successor. Equal
        // counts pass; only a drop in colours or tubes fails.
        foreach (var (before, after) in levels.Zip(levels.Skip(1)))
        {
            Assert.True(after.Board.ColorCount >= before.Board.ColorCount && after.Board.TubeCount >= before.Board.TubeCount,
                $"{file}: level {before.No} has {before.Board.ColorCount} colours in {before.Board.TubeCount} tubes, level {after.No} {after.Board.ColorCount} in {after.Board.TubeCount}");
        }
    }

    private static void AssertApart(IEnumerable<(string Name, Board Board)> boards)
    {
        var failures = new List<string>();
        foreach (var (name, board) in boards)
        {
            var counts = board.ColorCounts();
            // The counts are indexed by colour id, so counts of 4, 0, 4 give ids 0 and 2, and the
            // board is judged as one of two colours.
            var ids = Enumerable.Range(0, counts.Length).Where(id => counts[id] > 0).ToArray();
            var (normal, redGreen) = Figures(ids);
            var (leastNormal, leastRedGreen) = Least(ids.Length);
            // Missing either minimum is enough to fail. Failures are collected rather than
            // asserted at once, so one run reports the total and the first twenty boards.
            if (normal < leastNormal || redGreen < leastRedGreen)
            {
                failures.Add($"{name} ({ids.Length} colours {string.Join(" ", ids)}): closest {normal:F1}, without red or green cones {redGreen:F1}; needs {leastNormal} and {leastRedGreen}");
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} boards:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>The closest two of <paramref name="ids"/>, for normal vision and without red or green cones.</summary>
    private static (double Normal, double RedGreen) Figures(int[] ids)
    {
        // With fewer than two ids both stay at the maximum value, which passes any minimum.
        double normal = double.MaxValue, redGreen = double.MaxValue;
        for (var i = 0; i < ids.Length; i++)
        {
            // Starting at i + 1 visits each pair once and leaves out the diagonal, where a colour
            // would be compared with itself.
            for (var j = i + 1; j < ids.Length; j++)
            {
                normal = Math.Min(normal, Normal.Value[ids[i], ids[j]]);
                redGreen = Math.Min(redGreen, RedGreen.Value[ids[i], ids[j]]);
            }
        }

        return (normal, redGreen);
    }

    /// <summary>
    /// Fills the square in both directions, so Figures can look up a pair without putting its ids
    /// in order first.
    /// </summary>
    private static double[,] Pairs(Func<Rgb, Rgb, double> difference)
    {
        var colours = BallColours.Colours;
        var table = new double[colours.Count, colours.Count];
        for (var i = 0; i < colours.Count; i++)
        {
            for (var j = 0; j < colours.Count; j++)
            {
                table[i, j] = difference(colours[i], colours[j]);
            }
        }

        return table;
    }
}
