using MarbleTubes.Engine;

namespace MarbleTubes.Tests.Engine;

public sealed class ScriptParserTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines()
    {
        var script = ScriptParser.Parse("""
            # a comment
            10 tap 270.5 480
            11 key Escape   # trailing comment

            12 focus false
            13 dump out/state.json
            14 screenshot shot.png
            15 quit
            """, "s.txt");
        Assert.Equal([ScriptAction.Tap, ScriptAction.Key, ScriptAction.Focus, ScriptAction.Dump, ScriptAction.Screenshot, ScriptAction.Quit], script.Select(c => c.Action));
        Assert.Equal(new System.Numerics.Vector2(270.5f, 480), script[0].Point);
        Assert.Equal(Key.Escape, script[1].Key);
        Assert.False(script[2].Focus);
        Assert.Equal("out/state.json", script[3].Path);
    }

    [Theory]
    [InlineData("tap 1 2", "frame number")]
    [InlineData("0 quit", "frame number")]
    [InlineData("5 tap 1", "takes 2 arguments")]
    [InlineData("5 tap a b", "two numbers")]
    [InlineData("5 key Banana", "unknown key")]
    [InlineData("5 key 3", "unknown key")]
    [InlineData("5 focus maybe", "true or false")]
    [InlineData("5 jump", "unknown command")]
    [InlineData("5 quit now", "takes 0 arguments")]
    [InlineData("5 LONGCOMMAND", "unknown command")]
    [InlineData("5 key LONGKEY", "unknown key")]
    [InlineData("5 tap 1 2 \u001b[2J\r[error] forged", "takes 2 arguments")]
    public void A_bad_line_is_refused_with_its_file_and_line(string line, string reason)
    {
        line = line.Replace("LONG", new string('x', 1_000_000), StringComparison.Ordinal);
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("1 quit\n" + line, "s.txt"));
        Assert.Contains("s.txt:2:", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);

        // The offending text is quoted short and on one line.
        Assert.True(e.Message.Length < 600, $"the message is {e.Message.Length} characters long");
        Assert.DoesNotContain(e.Message, char.IsControl);
    }
}
