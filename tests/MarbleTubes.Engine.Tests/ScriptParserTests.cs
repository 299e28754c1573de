/*
 * Tests how ScriptParser.Parse turns automation script text into commands, and how it refuses bad
 * lines. One test reads a fixed script that uses each action it lists, a second builds random
 * scripts from the Commands generator and compares the whole result, and a third feeds in one bad
 * line at a time. The generator pairs a line of text with the command it must become, so a new
 * command needs its own entry there to be covered by the random test. Line numbers matter
 * throughout, because error messages point to them.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Input;

namespace MarbleTubes.Engine.Tests;

public sealed class ScriptParserTests
{
    [Fact]
    public void Every_command_parses_with_comments_and_blank_lines()
    {
        // Thirteen lines give eleven commands, since the comment line and the blank line yield
        // nothing. The indexes used below count commands, not lines, so adding a line in the
        // middle shifts them.
        var script = ScriptParser.Parse("""
            # a comment
            10 tap 270.5 480
            11 key Escape   # trailing comment

            12 focus false
            13 dump out/state.json
            14 screenshot shot.png
            15 quit
            16 drag 10 20 30.5 40 4
            17 drag 1 2 3 4
            18 move 5 6
            19 rightclick 7 8
            20 window 900 600
            """, "s.txt");
        Assert.Equal([ScriptAction.Tap, ScriptAction.Key, ScriptAction.Focus, ScriptAction.Dump, ScriptAction.Screenshot, ScriptAction.Quit, ScriptAction.Drag, ScriptAction.Drag, ScriptAction.Move, ScriptAction.RightClick, ScriptAction.Window], script.Select(c => c.Action));
        Assert.Equal((900, 600), script[10].Size);
        Assert.Equal((new System.Numerics.Vector2(10, 20), new System.Numerics.Vector2(30.5f, 40), 4), (script[6].Point, script[6].To, script[6].Frames));
        // The second drag leaves out its fifth argument, so the parser must fill in the default
        // frame count.
        Assert.Equal(ScriptParser.DefaultDragFrames, script[7].Frames);
        Assert.Equal(new System.Numerics.Vector2(5, 6), script[8].Point);
        Assert.Equal(new System.Numerics.Vector2(7, 8), script[9].Point);
        Assert.Equal(new System.Numerics.Vector2(270.5f, 480), script[0].Point);
        Assert.Equal(Key.Escape, script[1].Key);
        Assert.False(script[2].Focus);
        Assert.Equal("out/state.json", script[3].Path);
    }

    /// <summary>Any command the parser knows, as (its line in a script, what it must read back as).</summary>
    private static readonly Gen<(string Text, ScriptCommand Expected)> Commands =
        Gen.Int[1, 100_000].SelectMany(frame => Gen.OneOf(
            Gen.Select(Gen.Int[0, 80_000], Gen.Int[0, 80_000]).Select((x, y) => (
                $"{frame} tap {(x / 10f).ToString(CultureInfo.InvariantCulture)} {(y / 10f).ToString(CultureInfo.InvariantCulture)}",
                new ScriptCommand(frame, ScriptAction.Tap, 0) { Point = new Vector2(x / 10f, y / 10f) })),
            Gen.Enum<Key>().Where(k => k != Key.None).Select(k => ($"{frame} key {k}", new ScriptCommand(frame, ScriptAction.Key, 0) { Key = k })),
            Gen.Bool.Select(f => ($"{frame} focus {(f ? "true" : "false")}", new ScriptCommand(frame, ScriptAction.Focus, 0) { Focus = f })),
            Gen.String[Gen.Char["abcxyz/._-0123456789"], 1, 20].Select(path => ($"{frame} dump {path}", new ScriptCommand(frame, ScriptAction.Dump, 0) { Path = path })),
            Gen.Const(($"{frame} quit", new ScriptCommand(frame, ScriptAction.Quit, 0)))));

    /// <summary>
    /// Each item is a command, up to two filler lines before it, and whether it carries a trailing
    /// comment.
    /// </summary>
    [Fact]
    public void Generated_scripts_read_back_command_for_command_with_their_line_numbers() =>
        Gen.Select(Commands, Gen.Int[0, 2], Gen.Bool).Array[1, 30].Sample(lines =>
        {
            var text = new List<string>();
            var expected = new List<ScriptCommand>();
            foreach (var (command, blanks, comment) in lines)
            {
                // Blank and comment-only lines still count: errors and dumps name the line.
                text.AddRange(Enumerable.Repeat(blanks == 2 ? "# note" : "", blanks));
                // Leading spaces and a trailing comment must not change what the command reads as.
                text.Add(comment ? $"  {command.Text}   # why" : command.Text);
                // The command has just been added, so the count is its line number starting from
                // 1. With two filler lines before the first command, Line is 3.
                expected.Add(command.Expected with { Line = text.Count });
            }

            // Exact equality holds for the tap coordinates because a float's default text form
            // parses back to the same float.
            Assert.Equal(expected, ScriptParser.Parse(string.Join('\n', text), "gen.txt"));
        });

    /// <summary>
    /// Each reason is only a fragment of the message, so the wording around it can change. Some
    /// rows guard against lenient library parsing: Enum.TryParse accepts "3" as a key, and float
    /// parsing accepts NaN.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2", "frame number")]
    [InlineData("0 quit", "frame number")]
    [InlineData("5 tap 1", "takes 2 arguments")]
    [InlineData("5 tap a b", "two numbers")]
    [InlineData("5 key Banana", "unknown key")]
    [InlineData("5 key 3", "unknown key")]
    [InlineData("5 focus maybe", "true or false")]
    [InlineData("5 jump", "unknown command")]
    [InlineData("5 drag 1 2 3", "drag takes")]
    [InlineData("5 drag 1 2 3 4 5 6", "drag takes")]
    [InlineData("5 drag 1 2 x 4", "numbers")]
    [InlineData("5 drag 1 2 NaN 4", "numbers")]
    [InlineData("5 drag 1 2 3 4 0", "frame count")]
    [InlineData("5 drag 1 2 3 4 -3", "frame count")]
    [InlineData("5 drag 1 2 3 4 99999", "frame count")]
    [InlineData("5 move 1", "takes 2 arguments")]
    [InlineData("5 rightclick 1 y", "numbers")]
    [InlineData("5 quit now", "takes 0 arguments")]
    [InlineData("5 window 900", "takes 2 arguments")]
    [InlineData("5 window 89 600", "a width from 90")]
    [InlineData("5 window 900 159", "a width from 90")]
    [InlineData("5 window 8193 600", "a width from 90")]
    [InlineData("5 window 900.5 600", "a width from 90")]
    [InlineData("5 window -900 600", "a width from 90")]
    [InlineData("5 LONGCOMMAND", "unknown command")]
    [InlineData("5 key LONGKEY", "unknown key")]
    [InlineData("5 tap 1 2 \u001b[2J\r[error] forged", "takes 2 arguments")]
    public void A_bad_line_is_refused_with_its_file_and_line(string line, string reason)
    {
        // The long rows are expanded here to keep the test data short. Rows without LONG pass
        // through unchanged.
        line = line.Replace("LONG", new string('x', 1_000_000), StringComparison.Ordinal);
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("1 quit\n" + line, "s.txt"));
        Assert.Contains("s.txt:2:", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);

        // The offending text is quoted short and on one line.
        Assert.True(e.Message.Length < 600, $"the message is {e.Message.Length} characters long");
        // Line breaks are control characters too, so this also keeps the message on one line.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }
}
