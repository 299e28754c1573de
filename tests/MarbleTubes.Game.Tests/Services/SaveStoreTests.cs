/*
 * Pins down how ManagerSave turns its list of variables into one string of name::value entries
 * joined by || and back again. Many tests start from Loaded, which stores a raw string and runs
 * Init, and then compare the list, flattened by Render, or the raw text in the engine's Prefs. The
 * restart tests open two engines in turn on one folder, so only what was really saved reaches the
 * second. ManagerSave is static and follows the current engine, so a test creates its engine
 * before touching it.
 */
using CsCheck;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

public sealed class SaveStoreTests
{
    /// <summary>
    /// A null value prints as "(none)", so it cannot pass for an empty one, which prints as "x=".
    /// </summary>
    private static string Render(IEnumerable<PlayerVar> vars) => string.Join(";", vars.Select(v => $"{v.varName}={v.varValue ?? "(none)"}"));

    /// <summary>A fresh engine whose store holds <paramref name="stored"/> under "ZepSav" (null: no key), loaded by Init.</summary>
    private static TestEngine Loaded(string? stored)
    {
        var t = new TestEngine();
        if (stored is not null)
        {
            // This has to happen before Init, which reads the store once per engine. An empty
            // string still creates the key, which is not the same as passing null.
            t.Engine.Prefs.SetString(ManagerSave.SaveKey, stored);
        }

        ManagerSave.Init();
        return t;
    }

    /// <summary>
    /// Splitting on || and then on :: must give exactly two parts. "a::1||junk||b::2::3" yields
    /// entries of two, one and three parts, so only a=1 is kept. "::" gives two empty parts and
    /// loads as an empty name with an empty value.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a::1||||b::2", "a=1;b=2")]
    [InlineData("a::1||junk||b::2::3", "a=1")]
    [InlineData("x::", "x=")]
    [InlineData("::", "=")]
    [InlineData("n::1||n::2", "n=1;n=2")]
    [InlineData("cookie::t||reviewDate::112||ParvioID::-1", "cookie=t;reviewDate=112;ParvioID=-1")]
    public void The_save_string_loads_by_plain_splits_skipping_what_does_not_split_in_two(string stored, string expected)
    {
        using var t = Loaded(stored);
        Assert.Equal(expected, Render(ManagerSave.playerVars));
        Assert.Contains((LogLevel.Information, "ZepSav found, Loading"), t.Lines);
        Assert.Contains((LogLevel.Information, "Start init SaveString to PlayerVar"), t.Lines);
        // One line is logged for each variable kept, so a skipped entry must not be announced as
        // new.
        Assert.Equal(ManagerSave.playerVars.Count, t.Lines.Count(l => l.Message.StartsWith("New player Var : ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Splits are taken from the left, so in "a::1|||b::2" the third bar sticks to the next name,
    /// giving '|b'. Half a separator at the edge of a name or value would fuse with the real
    /// separator when written back, so the entry is dropped and the warning gives its name.
    /// </summary>
    [Theory]
    [InlineData("cookie::t||ParvioID::ab|", "cookie=t", "'ParvioID'")]
    [InlineData("ParvioID::ab|||ParvReset::5", "ParvioID=ab", "'|ParvReset'")]
    [InlineData("a::1|||b::2", "a=1", "'|b'")]
    [InlineData(":a::1||b::2", "b=2", "':a'")]
    [InlineData("a::1:||b::2", "b=2", "'a'")]
    [InlineData("a::|x||b::2", "b=2", "'a'")]
    public void An_entry_that_would_form_a_separator_is_dropped_by_name_and_the_rest_keeps_its_values(string stored, string expected, string named)
    {
        using var t = Loaded(stored);
        Assert.Equal(expected, Render(ManagerSave.playerVars));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(named, StringComparison.Ordinal) && l.Message.Contains("dropped", StringComparison.Ordinal));

        // Written back and read again, nothing fuses: the next start reads what this one kept.
        _ = ManagerSave.GetInt("ParvTimer", 0);
        ManagerSave.Save();
        // Init does not load twice in one engine, so the written text is put into saveString and
        // parsed directly.
        ManagerSave.saveString = t.Engine.Prefs.GetString(ManagerSave.SaveKey, "");
        Assert.Equal(expected + ";ParvTimer=0", Render(ManagerSave.SaveStringToPlayerVars()));
    }

    /// <summary>
    /// A number below its range is raised to the lower bound (-4 becomes 0) and one above it is cut
    /// to the upper bound (900 becomes 366). The other entry keeps its value.
    /// </summary>
    [Theory]
    [InlineData("ParvTimer::-4||levelsWon::7", "ParvTimer=0;levelsWon=7", "ParvTimer = -4")]
    [InlineData("reviewDate::900||cookie::t", "reviewDate=366;cookie=t", "reviewDate = 900")]
    public void A_declared_number_out_of_its_range_is_brought_into_it_with_a_warning(string stored, string expected, string named)
    {
        using var t = Loaded(stored);
        Assert.Equal(expected, Render(ManagerSave.playerVars));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(named, StringComparison.Ordinal));
    }

    /// <summary>
    /// ProblemOf is stricter than loading: a trailing || or a repeated name loads without complaint
    /// but is reported here. Names without a declared type, such as "mine", may hold any text that
    /// does not disturb the separators.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("cookie::t||ParvTimer::3||ParvioID::p-7||mine::anything", null)]
    [InlineData("5", "the entry '5' is not name::value")]
    [InlineData("a::1||", "the entry '' is not name::value")]
    [InlineData("::1", "the entry '::1' is not name::value")]
    [InlineData("a::1::2", "the entry 'a::1::2' is not name::value")]
    [InlineData("ParvioID::ab|", "the value of 'ParvioID' ends with '|'")]
    [InlineData("a|::1", "the name 'a|' ends with '|'")]
    [InlineData("a::1||a::2", "'a' appears twice")]
    [InlineData("cookie::yes", "cookie holds a switch")]
    [InlineData("ParvTimer::x", "ParvTimer holds a whole number from 0")]
    [InlineData("ParvTimer::-1", "ParvTimer holds a whole number from 0")]
    public void A_whole_save_string_is_taken_only_when_it_loads_as_it_is(string text, string? problem)
    {
        var found = ManagerSave.ProblemOf(text);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Saving_writes_the_entries_back_byte_for_byte_and_an_empty_store_saves_the_empty_string()
    {
        // The last value holds a single colon and a single bar inside, which are harmless because
        // neither completes a separator.
        const string stored = "cookie::t||reviewDate::112||ParvioID::-1||odd::a:b|c";
        using (var t = Loaded(stored))
        {
            ManagerSave.Save();
            Assert.Equal(stored, t.Engine.Prefs.GetString(ManagerSave.SaveKey, "?"));
        }

        using var empty = Loaded(null);
        Assert.False(empty.Engine.Prefs.HasKey(ManagerSave.SaveKey));
        ManagerSave.Save();
        Assert.True(empty.Engine.Prefs.HasKey(ManagerSave.SaveKey));
        // The "?" default tells a key holding an empty string from a key that is missing.
        Assert.Equal("", empty.Engine.Prefs.GetString(ManagerSave.SaveKey, "?"));
    }

    [Fact]
    public void Init_replaces_earlier_variables_only_when_a_string_is_stored_and_runs_once()
    {
        using (var t = new TestEngine())
        {
            // Set without saving, so the variable exists only in the list when Init runs.
            ManagerSave.SetInt("early", 1, false);
            ManagerSave.Init();
            Assert.Equal("early=1", Render(ManagerSave.playerVars)); // no key: the list stays
        }

        using var s = new TestEngine();
        s.Engine.Prefs.SetString(ManagerSave.SaveKey, "a::1");
        ManagerSave.SetInt("early", 1, false);
        ManagerSave.Init();
        Assert.Equal("a=1", Render(ManagerSave.playerVars));

        // The stored text changes behind ManagerSave's back, and the second Init must neither read
        // it nor log another load.
        s.Engine.Prefs.SetString(ManagerSave.SaveKey, "b::2");
        ManagerSave.Init();
        Assert.Equal("a=1", Render(ManagerSave.playerVars));
        Assert.Single(s.Lines, l => l.Message == "ZepSav found, Loading");
    }

    [Fact]
    public void An_empty_value_reads_false_minus_one_and_empty_and_reading_changes_nothing()
    {
        // The variable exists with an empty value, so the defaults passed below must not be used:
        // GetBool gives false although its default is true.
        using var t = Loaded("x::");
        Assert.False(ManagerSave.GetBool("x", true));
        Assert.Equal(-1, ManagerSave.GetInt("x", 7));
        Assert.Equal("", ManagerSave.GetString("x", "d"));
        Assert.Equal("x=", Render(ManagerSave.playerVars));
    }

    [Fact]
    public void A_missing_variable_is_created_with_the_default_and_reaches_storage_only_with_the_next_save()
    {
        using var t = Loaded("a::1");
        Assert.Equal(7, ManagerSave.GetInt("lives", 7));
        Assert.Contains((LogLevel.Information, "ManagerSave: var lives doesn't exist, creating one"), t.Lines);
        Assert.Equal("a=1;lives=7", Render(ManagerSave.playerVars));
        // Reading a missing variable adds it to the list in memory, but the store keeps its old
        // text.
        Assert.Equal("a::1", t.Engine.Prefs.GetString(ManagerSave.SaveKey, ""));

        ManagerSave.IncreaseInt("coins", 1, false); // missing: -1 + 1
        // Saving writes the whole list, so this one call also stores lives and coins, which were
        // added without a save.
        ManagerSave.SetBool("cookie", true, true);
        Assert.Equal("a::1||lives::7||coins::0||cookie::t", t.Engine.Prefs.GetString(ManagerSave.SaveKey, ""));
    }

    [Fact]
    public void With_a_name_stored_twice_the_first_is_found_and_both_are_written_back()
    {
        using var t = Loaded("n::1||n::2");
        // Lookup stops at the first match, so the write and the read below both use the first n
        // and the second keeps its 2.
        ManagerSave.SetInt("n", 5, true);
        Assert.Equal(5, ManagerSave.GetInt("n", 0));
        Assert.Equal("n::5||n::2", t.Engine.Prefs.GetString(ManagerSave.SaveKey, ""));
    }

    [Fact]
    public void Saved_variables_survive_a_restart_and_an_unsaved_write_after_the_last_save_does_not()
    {
        using var dir = new TempFolder();
        using (new TestEngine(dir.Path))
        {
            ManagerSave.Init();
            // Not saved by its own call, but stored along with the list by the next one, which
            // does save.
            ManagerSave.SetBool("haptics", true, false);
            ManagerSave.SetString("ParvioID", "p-42", true);
            // No save follows and disposing the engine does not make one, so this value is lost.
            ManagerSave.SetBool("audio", true, false);
        }

        using (new TestEngine(dir.Path))
        {
            ManagerSave.Init();
            Assert.Equal("haptics=t;ParvioID=p-42", Render(ManagerSave.playerVars));
            Assert.Equal("p-42", ManagerSave.ParvioID);
        }
    }

    /// <summary>What the save string cannot hold: a separator inside, or half of one at either end.</summary>
    private static bool Corrupts(string text) =>
        text.Contains("::", StringComparison.Ordinal) || text.Contains("||", StringComparison.Ordinal) ||
        (text.Length > 0 && (text[0] is '|' or ':' || text[^1] is '|' or ':'));

    /// <summary>Writes of text under a few names, with values that now and then hold a separator or its halves.</summary>
    private static readonly Gen<(string Name, string Value, bool Save)> Writes = Gen.Select(
        Gen.Char["abc:|"].Array[1, 3].Select(c => new string(c)),
        Gen.OneOf(Gen.String[Gen.Char["xy:| 0"], 0, 6], Gen.String),
        Gen.Bool);

    [Fact]
    public void Whatever_is_written_the_last_saved_value_of_every_name_survives_a_restart()
    {
        using var dir = new TempFolder();
        // One thread, because the samples share the folder and the static ManagerSave.
        Writes.Array[1, 25].Sample(writes =>
        {
            // Each sample must begin with an empty store, or values from the previous one would
            // load as if this one had saved them.
            foreach (var file in Directory.GetFiles(dir.Path))
            {
                File.Delete(file);
            }

            // These two model the expected result: pending holds each accepted write, and saved
            // holds what was pending at the last save. After a = 1 unsaved and b = 2 saved, both
            // are in saved, since a save writes the whole list.
            var saved = new Dictionary<string, string>(StringComparer.Ordinal);
            var pending = new Dictionary<string, string>(StringComparer.Ordinal);
            using (new TestEngine(dir.Path))
            {
                ManagerSave.Init();
                foreach (var (name, value, save) in writes)
                {
                    var corrupting = Corrupts(name) || Corrupts(value);
                    try
                    {
                        ManagerSave.SetString(name, value, save);
                        // A corrupting write that was accepted fails here, and the catch below
                        // does not swallow it, as an assertion failure is no ArgumentException.
                        // The filter on that catch in turn lets the refusal of a harmless write
                        // fail the sample.
                        Assert.False(corrupting, $"{name} = {value} was taken");
                        pending[name] = value;
                        if (save)
                        {
                            foreach (var (k, v) in pending)
                            {
                                saved[k] = v;
                            }
                        }
                    }
                    catch (ArgumentException) when (corrupting)
                    {
                    }
                }
            }

            using (new TestEngine(dir.Path))
            {
                ManagerSave.Init();
                // Both sides are sorted, so only names and values are compared, not the order of
                // the entries.
                Assert.Equal(
                    saved.Select(kv => (kv.Key, kv.Value)).Order().ToList(),
                    ManagerSave.playerVars.Select(v => (v.varName ?? "", v.varValue ?? "")).Order().ToList());
            }
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Reads are included because reading a missing variable creates it, so a bad name or default
    /// would enter the list that way. Each action runs only when the test invokes it, after its
    /// engine has been loaded.
    /// </summary>
    public static TheoryData<string, Action> SeparatorWrites => new()
    {
        { "value with ::", () => ManagerSave.SetString("ParvioID", "{\"id\"::7}", true) },
        { "value with ||", () => ManagerSave.SetString("ParvioID", "a||b", true) },
        { "name with ::", () => ManagerSave.SetInt("a::b", 1, true) },
        { "name with || on read", () => ManagerSave.GetBool("x||y", false) },
        { "default with :: on read", () => ManagerSave.GetString("fresh", "d::d") },
        { "keyed property", () => ManagerSave.ParvioID = "x::y" },
        { "value ending in |", () => ManagerSave.ParvioID = "abc|" },
        { "value starting with |", () => ManagerSave.SetString("ParvioID", "|abc", true) },
        { "value ending in :", () => ManagerSave.SetString("ParvioID", "abc:", true) },
        { "value starting with :", () => ManagerSave.SetString("ParvioID", ":abc", true) },
        { "name ending in :", () => ManagerSave.SetBool("flag:", true, true) },
        { "name starting with |", () => ManagerSave.SetInt("|n", 1, true) },
        { "name ending in | on read", () => ManagerSave.GetInt("n|", 0) },
    };

    [Theory]
    [InlineData("a|b")]
    [InlineData("a:b")]
    [InlineData("-1")]
    [InlineData("")]
    public void A_lone_inner_bar_or_colon_round_trips_byte_for_byte(string value)
    {
        using var dir = new TempFolder();
        using (new TestEngine(dir.Path))
        {
            ManagerSave.Init();
            ManagerSave.SetString("ParvioID", value, true);
            // A second variable puts a real || right behind the value under test, where a wrong
            // split would show.
            ManagerSave.SetBool("cookie", true, true);
            Assert.Equal($"ParvioID::{value}||cookie::t", ManagerSave.PlayerVarsToSaveString());
        }

        using var again = new TestEngine(dir.Path);
        ManagerSave.Init();
        Assert.Equal(value, ManagerSave.ParvioID);
        Assert.True(ManagerSave.GetBool("cookie", false));
    }

    [Theory]
    [MemberData(nameof(SeparatorWrites))]
    public void A_write_that_would_corrupt_the_save_string_is_refused_and_changes_nothing(string what, Action write)
    {
        using var t = Loaded("ParvioID::-1||cookie::t");
        var ex = Assert.Throws<ArgumentException>(write);
        Assert.Contains("nothing was stored", ex.Message, StringComparison.Ordinal);
        // The label is passed as the message so that a failure tells which write got through.
        Assert.True(Render(ManagerSave.playerVars) == "ParvioID=-1;cookie=t", what);
        Assert.Equal("ParvioID::-1||cookie::t", t.Engine.Prefs.GetString(ManagerSave.SaveKey, ""));
    }

    /// <summary>
    /// Only the exact text "t" is true. Whole numbers may have a sign and surrounding spaces, but
    /// an exponent is not accepted, and 2147483648 is one more than an int can hold. A result of -1
    /// can therefore mean either a stored -1 or text that did not parse.
    /// </summary>
    [Theory]
    [InlineData("t", true, -1)]
    [InlineData("f", false, -1)]
    [InlineData("T", false, -1)]
    [InlineData("true", false, -1)]
    [InlineData(" 42 ", false, 42)]
    [InlineData("+5", false, 5)]
    [InlineData("-7", false, -7)]
    [InlineData("1e3", false, -1)]
    [InlineData("2147483648", false, -1)]
    [InlineData("", false, -1)]
    [InlineData(null, false, -1)]
    public void Typed_views_read_only_exact_t_as_true_and_unparsable_ints_as_minus_one(string? text, bool asBool, int asInt)
    {
        var v = new PlayerVar("v", text);
        Assert.Equal(asBool, v.BoolValue);
        Assert.Equal(asInt, v.IntValue);
    }

    [Fact]
    public void Typed_writes_use_t_f_and_plain_decimal_digits()
    {
        var v = new PlayerVar("v", null) { IntValue = -1234567 };
        Assert.Equal("v::-1234567", v.GetSaveString());
        // Both typed views share varValue, so writing the switch replaces the number.
        v.BoolValue = false;
        Assert.Equal("f", v.varValue);
        Assert.Equal("::", new PlayerVar(null, null).GetSaveString());
    }

    [Fact]
    public void The_data_asset_form_logs_what_it_cannot_decode_and_reads_it_as_zero_or_false()
    {
        using var t = new TestEngine();
        var data = new Scriptable_PlayerData { dataID = "lives", value = "many", defaultValue = "3" };
        // Unparsable text reads as 0 here, whereas PlayerVar gives -1, and each failed read logs
        // one error.
        Assert.Equal(0, data.GetValueInt(t.Log));
        Assert.False(data.GetValueBool(t.Log));
        Assert.Equal([(LogLevel.Error, "Error while trying to parse value of lives"), (LogLevel.Error, "Can't determine value of lives")], t.Lines);

        data.SetValue(false);
        Assert.False(data.GetValueBool(t.Log));
        Assert.Equal(2, t.Lines.Count); // "f" is a known value: no message
        // The text is taken because its name matches dataID. The "coins" entry below does not
        // match and leaves the 9 in place.
        data.SetValueFromSaveString("lives::9");
        Assert.Equal("lives::9", data.GetSaveString());
        data.SetValueFromSaveString("coins::1");
        Assert.Equal("9", data.value);
        data.SetToDefaultValue();
        Assert.Equal(3, data.GetValueInt(t.Log));
    }
}
