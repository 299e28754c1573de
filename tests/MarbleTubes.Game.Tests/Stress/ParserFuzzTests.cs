/*
 * Takes a well-formed sample for each of four readers (levels, scripts, the save string,
 * settings), lets Mangled.Of damage it and samples the results. Each test catches only its
 * reader's own exception type, so anything else that escapes fails the sample. Samples run on one
 * thread, which the save string and settings tests depend on: the first works on ManagerSave's
 * static state, the second rewrites a single file.
 */
using CsCheck;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Stress;

/// <summary>
/// The game's readers under mangled input: each document either reads or is refused with the reader's
/// own error; nothing else escapes. A failure is shrunk to the smallest mangling that still fails and
/// reported with its seed.
/// </summary>
public sealed class ParserFuzzTests
{
    private const string LevelFile =
        """{"levels": [{"no": 1, "map": [{"values": [0, 1, 0]}, {"values": [1, 0, 1]}, {"values": []}]}, {"no": 2, "map": [{"values": [2]}]}]}""";

    private const string Script = "# comment\n10 tap 270.5 480\n11 key Escape\n12 focus false\n13 dump a.json\n14 screenshot b.png\n15 quit\n";

    private const string SaveString = "cookie::1||review::0||reviewDate::2026-12-23||ParvioID::-1||ParvTimer::12";

    [Fact]
    public void The_level_reader_reads_or_refuses_cleanly() =>
        Mangled.Of(LevelFile).Sample(text =>
        {
            // Refusals come back as issues, never as an exception, and a refused file hands out nothing.
            var read = MarbleTubes.Levels.LevelFileChecker.ReadPlayable("Easy.json", text);
            Assert.True(read.Passed || read.Levels.Count == 0, "levels handed out with issues");
        }, iter: 6000, threads: 1);

    [Fact]
    public void The_script_reader_reads_or_refuses_cleanly() =>
        Mangled.Of(Script).Sample(text =>
        {
            try
            {
                ScriptParser.Parse(text, "fuzz.txt");
            }
            catch (ScriptException e)
            {
                // A refusal must say which source it is about, using the name passed to Parse.
                Assert.Contains("fuzz.txt:", e.Message, StringComparison.Ordinal);
            }
        }, iter: 6000, threads: 1);

    [Fact]
    public void The_save_string_reads_anything_and_writes_back_what_it_read() =>
        Gen.OneOf(Mangled.Of(SaveString), Gen.String).Sample(text =>
        {
            using var t = new TestEngine();
            t.Engine.Prefs.SetString("ZepSav", text);
            ManagerSave.Init();
            // Copied into tuples before the getters run, because asking for a variable that is not
            // there can add it to playerVars.
            var read = ManagerSave.playerVars.Select(v => (v.varName, v.varValue)).ToList();
            _ = ManagerSave.GetInt("ParvTimer", 0);
            _ = ManagerSave.GetBool("cookie", false);
            // Counts on new variables being appended: whatever lies beyond the first read.Count
            // entries was made by the two getters.
            var created = ManagerSave.playerVars.Skip(read.Count).Select(v => (v.varName, v.varValue));
            ManagerSave.Save();
            // Taken back from the preferences, so the comparison covers what Save really stored
            // and not what was left in memory.
            ManagerSave.saveString = t.Engine.Prefs.GetString("ZepSav", "");
            var again = ManagerSave.SaveStringToPlayerVars().Select(v => (v.varName, v.varValue)).ToList();
            Assert.Equal([.. read, .. created], again);
        }, iter: 600, threads: 1);

    [Fact]
    public void The_settings_reader_reads_or_names_the_problem()
    {
        using var dir = new TempFolder();
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "settings.json");
        var file = dir.File("settings.json");
        // The mangling starts from the settings the game ships, so the damage falls on keys and
        // values the reader knows.
        Mangled.Of(File.ReadAllText(shipped)).Sample(text =>
        {
            File.WriteAllText(file, text);
            try
            {
                SettingsFile.Load(shipped, file);
            }
            catch (SettingsException e)
            {
                // Load is given two files; the error has to name the mangled one.
                Assert.Contains(file, e.Message, StringComparison.Ordinal);
            }
        }, iter: 1000, threads: 1);
    }
}
