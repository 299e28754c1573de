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
                // Refusals come back as issues, never as an exception, and a refused file hands out nothing.
                var read = MarbleTubes.Levels.LevelFileChecker.ReadPlayable("Easy.json", text);
                Assert.True(read.Passed || read.Levels.Count == 0, $"seed {seed}, round {i}: levels handed out with issues for {text}");
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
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
                Assert.Contains("fuzz.txt:", e.Message, StringComparison.Ordinal);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, round {i}: {e.GetType().Name} escaped for {text}");
            }
        }
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void The_save_string_reads_anything_and_writes_back_what_it_read(int seed)
    {
        var random = new Random(seed);
        const string good = "cookie::1||review::0||reviewDate::2026-12-23||ParvioID::-1||ParvTimer::12";
        for (var i = 0; i < 300; i++)
        {
            using var t = new MarbleTubes.Tests.Support.TestEngine();
            var text = Mangle(good, random);
            t.Engine.Prefs.SetString("ZepSav", text);
            ManagerSave.Init();
            var read = ManagerSave.playerVars.Select(v => (v.varName, v.varValue)).ToList();
            _ = ManagerSave.GetInt("ParvTimer", 0);
            _ = ManagerSave.GetBool("cookie", false);
            ManagerSave.Save();
            var again = ManagerSave.SaveStringToPlayerVars().Select(v => (v.varName, v.varValue)).ToList();
            Assert.True(read.SequenceEqual(again), $"seed {seed}, round {i}: {text}");
        }
    }

    [Theory]
    [InlineData(41)]
    public void The_settings_reader_reads_or_names_the_problem(int seed)
    {
        var random = new Random(seed);
        using var dir = new MarbleTubes.Tests.Support.TempFolder();
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "settings.json");
        var text = File.ReadAllText(shipped);
        for (var i = 0; i < 1000; i++)
        {
            var file = dir.File($"s{i}.json");
            File.WriteAllText(file, Mangle(text, random));
            try
            {
                SettingsFile.Load(shipped, file);
            }
            catch (SettingsException e)
            {
                Assert.Contains(file, e.Message, StringComparison.Ordinal);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, round {i}: {e.GetType().Name} escaped: {e.Message}");
            }
        }
    }

    /// <summary>A few random edits: characters replaced, dropped, duplicated or inserted.</summary>
    internal static string Mangle(string text, Random random)
    {
        const string alphabet = "{}[]\":,0123456789-.eE tapkeyquit\n\\u00ff#";
        var chars = new List<char>(text);
        var edits = random.Next(1, 6);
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
                    chars.Insert(at, alphabet[random.Next(alphabet.Length)]);
                    break;
            }
        }

        return new string([.. chars]);
    }
}
