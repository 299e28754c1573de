/*
 * Checks the text codes of boards from both sides: a board sent through BoardCode.Encode and
 * BoardCode.Read must come back equal, while altered, malformed or forged codes must be refused
 * with a reason. Boards come from the level files through Shipped and from the generator
 * WellFormed, which lays its balls out with Spread. Forge builds codes by hand, so that a correct
 * check can sit on an impossible body. The last test holds BoardVerdict against the solver's own
 * answer.
 */
using CsCheck;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Tests;

public class BoardCodeTests
{
    /// <summary>Well-formed boards of every shape a code can hold: any capacity, up to 32 tubes, colours of one tube's worth each.</summary>
    private static readonly Gen<Board> WellFormed =
        Gen.Int[1, LevelRules.MaxCapacity].SelectMany(capacity =>
            Gen.Int[1, LevelRules.ColorTableSize].SelectMany(colours =>
                Gen.Int[0, LevelRules.MaxTubes - colours].SelectMany(extra =>
                    Gen.Shuffle(Enumerable.Range(0, LevelRules.ColorTableSize).ToArray()).SelectMany(ids =>
                        Gen.Shuffle(ids.Take(colours).SelectMany(c => Enumerable.Repeat(c, capacity)).ToArray()).SelectMany(balls =>
                            Gen.Int[0, capacity].Array[colours + extra].Select(cuts => Spread(balls, cuts, capacity)))))));

    // Lays the balls out over the tubes in order, each tube taking up to its cut and the rest wherever there is room.
    private static Board Spread(int[] balls, int[] cuts, int capacity)
    {
        // The position in balls carries over from the first loop to the second, so no ball is
        // placed twice or lost.
        var tubes = cuts.Select(_ => new List<int>()).ToArray();
        var at = 0;
        for (var t = 0; t < tubes.Length && at < balls.Length; t++)
        {
            for (var k = 0; k < cuts[t] && at < balls.Length; k++)
            {
                tubes[t].Add(balls[at++]);
            }
        }

        // Goes round the tubes, one ball to each with room, and ends because there are at least as
        // many tubes as colours. With capacity 2, cuts 0 and 1 and balls a b c d, the first loop
        // puts a in tube 1; this one gives b and d to tube 0 and c to tube 1.
        for (var t = 0; at < balls.Length; t = (t + 1) % tubes.Length)
        {
            if (tubes[t].Count < capacity)
            {
                tubes[t].Add(balls[at++]);
            }
        }

        return new Board(tubes, capacity);
    }

    private static readonly string[] Modes = ["Easy", "Normal", "Hard"];

    /// <summary>
    /// Loads lazily: each enumeration reads the three files again.
    /// </summary>
    private static IEnumerable<Board> Shipped() =>
        Modes.SelectMany(m => LevelJson.Load(Path.Combine(Repo.LevelsDir, m + ".json"))).Select(l => l.Board);

    [Fact]
    public void Every_shipped_level_and_random_boards_come_back_from_their_codes_in_order_with_their_ids()
    {
        foreach (var board in Shipped())
        {
            AssertRoundTrip(board);
        }

        WellFormed.Sample(AssertRoundTrip, iter: 10_000);
    }

    private static void AssertRoundTrip(Board board)
    {
        var code = BoardCode.Encode(board);
        var reading = BoardCode.Read(code);
        Assert.True(reading.IsBoard, $"{board}: {code}: {reading.Problem}");
        Assert.Equal(board, reading.Board);
        Assert.Equal(code, reading.Code);
        // Groups of five symbols, the last of one to five, without the letters I, L, O and U.
        Assert.Matches("^MT1-([0-9A-HJKMNP-TV-Z]{5}-)*[0-9A-HJKMNP-TV-Z]{1,5}$", code);

        // Typed in lower case, or without the dashes of its groups, it is the same code.
        Assert.Equal(board, BoardCode.Read(code.ToLowerInvariant()).Board);
        // The dash after MT1 is required, so the prefix is cut off and put back before the group
        // dashes go.
        Assert.Equal(board, BoardCode.Read("MT1-" + code[4..].Replace("-", "", StringComparison.Ordinal)).Board);
        Assert.Equal(board, BoardCode.Read("  " + code + "\n").Board);
    }

    [Fact]
    public void Every_single_changed_character_is_refused()
    {
        var replacements = CodeAlphabet.Symbols + "-ILOU #";
        // The fixed seed gives the same 300 random boards on each run, so a failure can be
        // repeated.
        var codes = Shipped().Where((_, i) => i % 25 == 0).Select(BoardCode.Encode)
            .Concat(WellFormed.Array[300].Single(_ => true, seed: "0N0XIzNsQKOa").Select(BoardCode.Encode))
            .Append(BoardCode.Encode(Board.Of([0], [])))
            .ToList();
        foreach (var code in codes)
        {
            // Starting at 0 puts the prefix, the version and the dashes to the test as well as the
            // body.
            for (var at = 0; at < code.Length; at++)
            {
                foreach (var c in replacements)
                {
                    // Case is ignored when reading, so this replacement would leave the code
                    // unchanged.
                    if (char.ToUpperInvariant(c) == code[at])
                    {
                        continue;
                    }

                    var changed = string.Concat(code.AsSpan(0, at), c.ToString(), code.AsSpan(at + 1));
                    var reading = BoardCode.Read(changed);
                    Assert.False(reading.IsBoard, $"{code} with '{c}' at {at} read as {reading.Board}");
                    Assert.False(string.IsNullOrEmpty(reading.Problem));
                }
            }
        }
    }

    [Fact]
    public void A_board_with_a_wrong_count_encodes_but_its_code_names_the_colour()
    {
        Gen.Select(Gen.Int[1, LevelRules.MaxCapacity], Gen.Int[0, 15].Array[0, 7].Array[1, 12]).Sample((capacity, raw) =>
        {
            // Tubes are drawn with up to 7 balls and cut to the capacity, because the constructor
            // refuses an overfull tube.
            var board = new Board(raw.Select(t => t.Take(capacity)), capacity);
            var reading = BoardCode.Read(BoardCode.Encode(board));
            var counts = board.ColorCounts();
            // A colour must be absent or have exactly one tube's worth: with capacity 2, the tubes
            // [0,0] [1] make colour 1 wrong.
            var wrong = Enumerable.Range(0, counts.Length).Where(id => counts[id] != 0 && counts[id] != capacity).ToList();
            // Tested first, because an empty board has no wrong colour either and yet is refused.
            if (board.BallCount == 0)
            {
                Assert.Equal("the board holds no balls", reading.Problem);
            }
            else if (wrong.Count == 0)
            {
                Assert.Equal(board, reading.Board);
            }
            else
            {
                Assert.Null(reading.Board);
                // Stopping at "ball" lets the text match both the singular and the plural.
                Assert.All(wrong, id => Assert.Contains($"{Colours.BallColours.Names[id]} (colour {id}) has {counts[id]} ball", reading.Problem, StringComparison.Ordinal));
                Assert.Equal(reading.Problem, BoardCode.Check(board));
            }
        });
    }

    /// <summary>
    /// The version is itself a symbol: Z, the last of the 32, reads as 31.
    /// </summary>
    [Theory]
    [InlineData("", "no code given")]
    [InlineData("hello", "a board code starts with MT")]
    [InlineData("MT2-00000-00000-00000", "unknown code version 2")]
    [InlineData("MTZ-00000-00000-00000", "unknown code version 31")]
    [InlineData("MT1+00000", "a dash follows MT1")]
    [InlineData("MT1-0000-000000-00000", "a dash is out of place")]
    [InlineData("MT1-00000-00000-", "a dash is out of place")]
    [InlineData("MT1-0000O-00000-00000", "'O' is not used in codes")]
    [InlineData("MT1-00000-0000?-00000", "'?' is not a code character")]
    [InlineData("MT1-0", "the code is too short")]
    public void A_malformed_code_says_what_is_wrong(string code, string problem)
    {
        var reading = BoardCode.Read(code);
        Assert.Null(reading.Board);
        Assert.StartsWith(problem, reading.Problem, StringComparison.Ordinal);
    }

    /// <summary>Codes whose check is right but whose body is no board the game can take.</summary>
    [Theory]
    [InlineData(40, 4, "too many tubes: 40; a board holds at most 32")]
    [InlineData(0, 4, "the board has no tubes")]
    [InlineData(3, 0, "the tubes have no room (capacity 0)")]
    public void A_code_with_a_good_check_and_an_impossible_board_is_refused(int tubes, int capacity, string problem)
    {
        Assert.Equal(problem, BoardCode.Read(Forge(tubes, capacity)).Problem);
    }

    // Writes a body the encoder never would (every tube empty), with a proper check.
    private static string Forge(int tubes, int capacity)
    {
        // Six bits for the tube count, three for the capacity, then a zero three-bit ball count
        // for each tube.
        var bits = Convert.ToString(tubes, 2).PadLeft(6, '0') + Convert.ToString(capacity, 2).PadLeft(3, '0') + new string('0', 3 * tubes);
        // Rounds up to whole five-bit symbols, at least 13 so that the code is not refused as too
        // short. 3 tubes give 18 bits, padded to 65; 40 tubes give 129, padded to 130.
        bits = bits.PadRight(Math.Max((bits.Length + 4) / 5, 13) * 5, '0');
        var body = Enumerable.Range(0, bits.Length / 5).Select(i => Convert.ToInt32(bits.Substring(i * 5, 5), 2)).ToList();
        // The check also covers a leading 1, matching the version in the prefix.
        var check = CodeCheck.Split(CodeCheck.Of([1, .. body]));
        body.Add(check.High);
        body.Add(check.Low);
        var text = new string(body.Select(CodeAlphabet.SymbolOf).ToArray());
        return "MT1-" + string.Join('-', text.Chunk(5).Select(g => new string(g)));
    }

    [Fact]
    public void The_verdict_matches_the_solver()
    {
        // Both tubes are full, so no move is possible; the empty tube added below makes the same
        // balls solvable.
        Assert.Equal(BoardVerdict.UnsolvableText, BoardVerdict.Of(Board.Of([0, 1, 0, 1], [1, 0, 1, 0])).Text);
        var solvable = Board.Of([0, 1, 0, 1], [1, 0, 1, 0], []);
        var verdict = BoardVerdict.Of(solvable);
        Assert.Equal(Solver.Solve(solvable).OptimalLength, verdict.Moves);
        Assert.Equal($"solvable in {verdict.Moves} moves", verdict.Text);
    }
}
