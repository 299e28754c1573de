/*
 * Feeds small JSON texts to ModeTable.Parse and checks the table it returns or the exception it
 * throws. Row and Table build well-formed text for the order and size tests, while the refusal
 * cases spell out their JSON because the fault often lies in its shape.
 */
using MarbleTubes.Game.Board.Catalogue;

namespace MarbleTubes.Game.Tests.Board;

public sealed class ModeTableTests
{
    /// <summary>
    /// In this raw string doubled braces insert a value and single ones are JSON. The extra text is
    /// pasted straight after the levels value, so it must bring its own leading comma.
    /// </summary>
    private static string Row(string name, string extra = "") => $$"""{"name": "{{name}}", "levels": "levels/{{name}}.json"{{extra}}}""";

    private static string Table(params string[] rows) => $$"""{"modes": [{{string.Join(", ", rows)}}]}""";

    [Fact]
    public void The_rows_keep_their_order_and_each_names_the_mode_that_follows_it()
    {
        // Easy names Hard as its next and so skips over Normal, which lets the test tell the next
        // chain from the order of the rows.
        var table = ModeTable.Parse("modes.json", Table(
            Row("Easy", ", \"next\": \"Hard\", \"detail\": \"small\""),
            Row("Normal", ", \"colour\": \"secondary\""),
            Row("Hard", ", \"next\": \"Normal\"")));

        Assert.Equal(["Easy", "Normal", "Hard"], table.Modes.Select(m => m.Name));
        Assert.Equal(new GameMode("Easy"), table.First);
        // The chain leaves out the mode it starts from and ends at a row without a next: Easy
        // leads to Hard, then Normal, and nothing follows Normal.
        Assert.Equal([new GameMode("Hard"), new GameMode("Normal")], table.After(new GameMode("Easy")));
        Assert.Empty(table.After(new GameMode("Normal")));
        Assert.Equal("small", table.RowOf(new GameMode("Easy"))!.Detail);
        Assert.Equal("NormalButton", table.RowOf(new GameMode("Normal"))!.ButtonName);
        Assert.Null(table.Find("easy")); // case counts, as in the progress keys
        // A default GameMode matches no row and must give false, not an exception.
        Assert.False(table.Contains(default));
    }

    /// <summary>
    /// The expected texts are fragments, and rows are counted from 1. An unknown key such as
    /// "level" is refused, not ignored, and a repeated name is blamed on the later row. In the last
    /// case A leads to B and B back to A, a chain that would never end.
    /// </summary>
    [Theory]
    [InlineData("[]", "is not an object with a \"modes\" list")]
    [InlineData("{\"modes\": []}", "holds 0 rows")]
    [InlineData("{\"modes\": [1]}", "mode 1 is not an object")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\"}]}", "mode 1, key \"levels\" is missing")]
    [InlineData("{\"modes\": [{\"name\": 3, \"levels\": \"a.json\"}]}", "mode 1, key \"name\" is not a text")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"a.json\", \"level\": 1}]}", "mode 1, key \"level\" is not a mode key")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"name\": \"Hard\", \"levels\": \"a.json\"}]}", "mode 1, key \"name\" appears twice")]
    [InlineData("{\"modes\": [{\"name\": \"Daily\", \"levels\": \"a.json\"}]}", "\"Daily\" is not a mode name")]
    [InlineData("{\"modes\": [{\"name\": \"Very Hard\", \"levels\": \"a.json\"}]}", "\"Very Hard\" is not a mode name")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"\"}]}", "mode 1, key \"levels\": \"\" is not a path")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"a.json\", \"colour\": \"#FF0000\"}]}", "is no button colour (known: primary, secondary, accent)")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"a.json\"}, {\"name\": \"Easy\", \"levels\": \"b.json\"}]}", "mode 2, key \"name\": \"Easy\" is a second mode")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"a.json\", \"next\": \"Hard\"}]}", "key \"next\": \"Hard\" is no other mode (known: Easy)")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"a.json\", \"next\": \"Easy\"}]}", "key \"next\": \"Easy\" is no other mode")]
    [InlineData("{\"modes\": [{\"name\": \"A\", \"levels\": \"a.json\", \"next\": \"B\"}, {\"name\": \"B\", \"levels\": \"b.json\", \"next\": \"A\"}]}", "come round to \"A\" again")]
    public void A_table_that_cannot_be_used_is_refused_naming_the_file_the_row_and_the_key(string text, string problem)
    {
        var e = Assert.Throws<ModeTableException>(() => ModeTable.Parse("/c/modes.json", text));
        Assert.StartsWith("modes file '/c/modes.json': ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void More_modes_than_the_chooser_lays_out_are_refused()
    {
        // Tests both sides of the limit: one row too many is refused, and the same rows without
        // the last are accepted. The literal 7 ties the test to a limit of six, so a change to
        // MaxModes needs a change here.
        var rows = Enumerable.Range(0, ModeTable.MaxModes + 1).Select(i => Row("M" + i)).ToArray();
        Assert.Contains("holds 7 rows", Assert.Throws<ModeTableException>(() => ModeTable.Parse("modes.json", Table(rows))).Message, StringComparison.Ordinal);
        Assert.Equal(ModeTable.MaxModes, ModeTable.Parse("modes.json", Table(rows[..^1])).Rows.Count);
    }
}
