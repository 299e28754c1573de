/*
 * Feeds randomly damaged copies of a small valid level file and a small valid script to the game's
 * two text readers. Each round hands the intact text to Mangle, so damage never builds up from
 * round to round. The random source is seeded by the test case, so the seed and round in a failure
 * message are enough to replay it. A round passes when the reader accepts the text or throws its
 * own exception type.
 */
using MarbleTubes.Engine;

namespace MarbleTubes.Tests.Stress;

/// <summary>
/// The game's readers under mangled input: each document either reads or is refused with the reader's
/// own error; nothing else escapes.
/// </summary>
public sealed class ParserFuzzTests
{
    private const int Rounds = 3000;

    private static readonly string LevelFile =
        """{"levels": [{"no": 1, "map": [{"values": [0, 1, 0]}, {"values": [1, 0, 1]}, {"values": []}]}, {"no": 2, "map": [{"values": [2]}]}]}""";

    private static readonly string Script = "# comment\n10 tap 270.5 480\n11 key Escape\n12 focus false\n13 dump a.json\n14 screenshot b.png\n15 quit\n";

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void The_level_reader_reads_or_refuses_cleanly(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < Rounds; i++)
        {
            var text = Mangle(LevelFile, random);
            try
            {
                var group = JsonRecords.Read<LevelGroup>(text);
                foreach (var level in group)
                {
                    // The walk stays inside the try, so an error that surfaces only while reading
                    // the columns counts too. Damage to the "map" key may leave the property null,
                    // which is accepted here.
                    foreach (var column in level.map ?? [])
                    {
                        foreach (var _ in column)
                        {
                        }
                    }
                }
            }
            catch (FormatException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, round {i}: {e.GetType().Name} escaped for {text}");
            }
        }
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void The_script_reader_reads_or_refuses_cleanly(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < Rounds; i++)
        {
            var text = Mangle(Script, random);
            try
            {
                ScriptParser.Parse(text, "fuzz.txt");
            }
            catch (ScriptException e)
            {
                // A refusal must also name its source. If this assertion throws, the catch below
                // does not intercept it, because sibling catches cover only the try block.
                Assert.Contains("fuzz.txt:", e.Message, StringComparison.Ordinal);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, round {i}: {e.GetType().Name} escaped for {text}");
            }
        }
    }

    /// <summary>A few random edits: characters replaced, dropped, duplicated or inserted.</summary>
    internal static string Mangle(string text, Random random)
    {
        // The doubled backslash yields a literal backslash followed by the characters u00ff, not
        // one escaped character.
        const string alphabet = "{}[]\":,0123456789-.eE tapkeyquit\n\\u00ff#";
        var chars = new List<char>(text);
        var edits = random.Next(1, 6);
        // From one to five edits. The count check matters for very short texts: once removals
        // empty the list, there is no index left to edit.
        for (var e = 0; e < edits && chars.Count > 0; e++)
        {
            var at = random.Next(chars.Count);
            switch (random.Next(4))
            {
                case 0:
                    chars[at] = alphabet[random.Next(alphabet.Length)];
                    break;
                case 1:
                    chars.RemoveAt(at);
                    break;
                case 2:
                    chars.Insert(at, chars[at]);
                    break;
                default:
                    // Inserts before the chosen character, so this case never appends after the
                    // last one.
                    chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                    break;
            }
        }

        return new string([.. chars]);
    }
}
