/*
 * Pins down the JSON level format from three sides: the exact text written, what is read back from
 * it, and the message given when a document is refused. Fixed and generated boards go through
 * LevelJson.Write and then LevelJson.Parse, while malformed documents go to Parse alone and are
 * matched on part of the error text. The last tests hand one JSON text to both
 * LevelFileChecker.ReadPlayable and LevelFileChecker.CheckText, to show where being playable and
 * being publishable part ways.
 */
using CsCheck;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Tests;

public class LevelJsonTests
{
    [Fact]
    public void Writes_one_level_per_line_and_reads_it_back()
    {
        // Part-filled tubes, a lone ball of colour 15 and an empty tube between two others: the
        // format must carry them as they stand and keep each tube in its place.
        var boards = new[] { Board.Of([0, 1, 0], [1, 0, 1], []), Board.Of([15], [], [3, 3]) };
        var text = LevelJson.Write(boards);
        // The whole text is compared, so spacing and the final newline count too. The blank line
        // before the closing quotes supplies that newline, and ReplaceLineEndings keeps the
        // expected text at "\n" even when the source is checked out with other line endings.
        Assert.Equal(
            """
            {
              "levels": [
                {"no": 1, "map": [{"values": [0, 1, 0]}, {"values": [1, 0, 1]}, {"values": []}]},
                {"no": 2, "map": [{"values": [15]}, {"values": []}, {"values": [3, 3]}]}
              ]
            }

            """.ReplaceLineEndings("\n"), text);
        var levels = LevelJson.Parse(text);
        Assert.Equal([1, 2], levels.Select(l => l.No));
        Assert.Equal(boards, levels.Select(l => l.Board));
    }

    /// <summary>
    /// The JSON has no field for capacity, so boards from BoardGen.Any are kept only when theirs is
    /// LevelRules.TubeCapacity; another capacity could not be recovered from the text. Each sample
    /// is a file of 1 to 20 levels.
    /// </summary>
    [Fact]
    public void Round_trip_keeps_generated_boards_and_bytes() =>
        Gen.OneOf(BoardGen.Deal, BoardGen.Any.Where(b => b.Capacity == LevelRules.TubeCapacity)).List[1, 20].Sample(boards =>
        {
            var text = LevelJson.Write(boards);
            var read = LevelJson.Parse(text);
            Assert.Equal(boards, read.Select(l => l.Board));
            // Equal boards would not prove the text stable, so what was read is written again and
            // must match character for character.
            Assert.Equal(text, LevelJson.Write(read.Select(l => l.Board)));
        });

    [Fact]
    public void The_optimum_is_written_last_and_read_back_and_may_be_absent()
    {
        var boards = new[] { Board.Of([0, 1, 0, 1], [1, 0, 1, 0], []), Board.Of([2, 2, 2, 2], []) };
        // The 7 is carried as given: this board really takes 10 moves, as the full check's test
        // below asserts, so neither Write nor Parse may solve the board to judge the number.
        var text = LevelJson.Write([(boards[0], (int?)7), (boards[1], null)]);
        Assert.Contains("""{"no": 1, "map": [{"values": [0, 1, 0, 1]}, {"values": [1, 0, 1, 0]}, {"values": []}], "optimal": 7},""", text, StringComparison.Ordinal);
        // The map is followed directly by the closing brace, so a null optimum leaves the key out
        // instead of writing null. The last level ends in a newline, not a comma.
        Assert.Contains("""{"no": 2, "map": [{"values": [2, 2, 2, 2]}, {"values": []}]}""" + "\n", text, StringComparison.Ordinal);
        Assert.Equal([7, null], LevelJson.Parse(text).Select(l => l.Optimal));
    }

    /// <summary>
    /// Messages count levels from 1 by position and tubes from 0: a level lacking "no" is still
    /// called level 1, and the fault in a third tube is reported for tube 2.
    /// </summary>
    [Theory]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}]}""", "not valid JSON")]
    [InlineData("""[]""", "expected an object")]
    [InlineData("""{"level": []}""", "unknown key \"level\"")]
    [InlineData("""{"levels": [{"map": []}]}""", "level 1: missing key \"no\"")]
    [InlineData("""{"levels": [{"no": 1}]}""", "level 1: missing key \"map\"")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"value": [0]}]}]}""", "tube 0 has unknown key \"value\"")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": ["red"]}]}]}""", "is not an integer")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}, {"values": [0]}, {"values": [0, true]}]}]}""", "level 1: tube 2: colour id true is not an integer")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": []}, {"values": [0], "values": [1]}]}]}""", "level 1: tube 1 has key \"values\" twice")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}], "no": 1}]}""", "level 1: the level object has key \"no\" twice")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}], "optimal": 0, "par": 3}]}""", "level 1: the level object has unknown key \"par\"")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": []}]}, {"no": 3, "map": [{"values": []}]}]}""", "level 2: \"no\" is 3, expected 2")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0, 0, 0, 0, 0]}]}]}""", "level 1: tube 0 holds 5 balls")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [99]}]}]}""", "level 1: tube 0: colour id 99 is outside")]
    [InlineData("""{"levels": [{"no": 1, "map": []}]}""", "level 1: has no tubes")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}], "optimal": "7"}]}""", "level 1: \"optimal\" is the string \"7\", expected a move count")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}], "optimal": -1}]}""", "level 1: \"optimal\" is -1, expected a move count")]
    public void Parse_names_the_problem(string json, string expected)
    {
        // Assert.Throws accepts exactly this type, so a JSON library exception escaping from Parse
        // fails the row even if its text would fit.
        var error = Assert.Throws<LevelFormatException>(() => LevelJson.Parse(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Files are read a level at a time, and a level of the usual shape straight off the reader;
    /// anything that is not the usual shape must still be reported as reading the whole file
    /// reports it, and a syntax error anywhere must not leave the problems of the levels before it.
    /// </summary>
    [Theory]
    [InlineData("""{"levels": [], "extra": 1}""", "the top-level object has unknown key \"extra\"", null)]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}]}], "levels": []}""", "the top-level object has key \"levels\" twice", null)]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}]}]} []""", "not valid JSON", null)]
    [InlineData("""{"levels": [{"map": []}, {"no": 2, "map": [}]}""", "not valid JSON", "missing key")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0]}]}, {"no": 2, "map": [{"values": [0]}], "map": []}]}""", "level 2: the level object has key \"map\" twice", "level 1")]
    [InlineData("""{"levels": [{"no": 1, "map": [{"values": [0, 1.5]}]}]}""", "level 1: tube 0: colour id 1.5 is not an integer", null)]
    public void What_surrounds_the_levels_is_reported_as_for_the_whole_file(string json, string expected, string? absent)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelJson.Parse(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // In the fourth row level 1 lacks "no", but the syntax breaks in level 2, so "missing key"
        // must not appear. In the fifth, the duplicate in level 2 must not be blamed on level 1.
        if (absent is not null)
        {
            Assert.DoesNotContain(absent, error.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The game refuses what it cannot build or number; what only publishing needs (a tube's worth of
    /// every colour, solvable, not already won) is left to the full check.
    /// </summary>
    /// <summary>The optimum is the par players are scored against: the full check solves the board and compares.</summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "\"optimal\" is 11, but the fewest moves that win it are 10")]
    [InlineData(-1, "\"optimal\" is 9, but the fewest moves that win it are 10")]
    [InlineData(null, "missing key \"optimal\" (the fewest moves that win it: 10)")]
    public void The_full_check_refuses_a_wrong_or_missing_optimum(int? offBy, string? expected)
    {
        var board = Board.Of([0, 1, 0, 1], [1, 0, 1, 0], []);
        // Guards the 10 that the expected messages and the offsets below are built on.
        Assert.Equal(10, Solver.Solve(board).OptimalLength);
        // Not yet won, despite the name: each colour lies on the other's bottom ball. Written with
        // its true optimum it must raise no issue, which leaves level 2 as the only one reported.
        var solved = Board.Of([2, 0, 0, 0], [0, 2, 2, 2], [], []);
        // An offset of 0, 1 or -1 writes 10, 11 or 9; a null offset writes no optimum at all.
        var json = LevelJson.Write([(solved, Solver.Solve(solved).OptimalLength), (board, offBy is { } d ? 10 + d : null)]);

        var report = LevelFileChecker.CheckText("Easy.json", json);

        // The complete issue list is compared, so a second complaint about the same level would
        // fail as well.
        Assert.Equal(expected is null ? [] : [$"Easy.json: level 2: {expected}"], report.Issues.Select(i => i.ToString()));
        Assert.True(LevelFileChecker.ReadPlayable("Easy.json", json).Passed); // the game still plays it, without the right par
    }

    [Theory]
    [InlineData("0 1|1 0|", true, false)]        // uneven colours play, but do not publish
    [InlineData("0 0 0 0|1 1 1 1|", true, false)] // already won: plays (won by a move), does not publish
    [InlineData("0 99|1|", false, false)]
    [InlineData("0 0 0 0 0 0 0 0 0 0 0 0||", false, false)]
    [InlineData("-1|", false, false)]
    public void The_game_and_the_full_check_share_the_play_rules(string board, bool plays, bool publishes)
    {
        // Built by hand so that no Board has to exist for rows such as -1 or twelve balls in a
        // tube. "0 1|1 0|" becomes the tubes [0, 1], [1, 0] and []: the piece after the last bar
        // is empty, and dropping empty entries turns it into an empty tube.
        var json = $$"""{"levels": [{"no": 1, "map": [{{string.Join(", ", board.Split('|').Select(t => $$"""{"values": [{{string.Join(", ", t.Split(' ', StringSplitOptions.RemoveEmptyEntries))}}]}"""))}}]}]}""";
        var read = LevelFileChecker.ReadPlayable("Normal.json", json);
        var full = LevelFileChecker.CheckText("Normal.json", json);
        Assert.Equal(plays, read.Passed);
        // A refused file must hand over no levels, not a partial list.
        Assert.Equal(plays ? 1 : 0, read.Levels.Count);
        Assert.Equal(publishes, full.Passed);
        Assert.All(read.Issues, i => Assert.Contains(i, full.Issues)); // every reason to refuse play also fails the full check
    }
}
