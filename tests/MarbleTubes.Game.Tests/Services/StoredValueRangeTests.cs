/*
 * Checks one set of value rules at two entrances: a `--pref` text that does not fit its key is
 * refused with an exception, while a number already in the store file is pulled into its range on
 * load and logged as a warning. The tests go through AppOptions.Parse, through a whole TestGame,
 * and straight to PrefRules. A reflection test walks the keys declared in GamePrefs, so a new key
 * there without a rule fails.
 */
using System.Reflection;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

/// <summary>Values from outside the game (a <c>--pref</c>, a hand-edited store) meet the type and range of the key they name.</summary>
public sealed class StoredValueRangeTests
{
    /// <summary>
    /// The rows hold the start of each message, not all of it: Daily_Streak stops at "from 0 to"
    /// and leaves the upper limit unsaid. 99999999999 is all digits but exceeds the int maximum of
    /// 2147483647, so it is reported as out of range. The last row shows that a save string is
    /// judged entry by entry, each under the rule of its own variable.
    /// </summary>
    [Theory]
    [InlineData("Easy_Level_Complete=abc", "Easy_Level_Complete holds a whole number from 0")]
    [InlineData("Easy_Level_Complete=", "Easy_Level_Complete holds a whole number from 0")]
    [InlineData("Easy_Level_Complete=99999999999", "Easy_Level_Complete holds a whole number from 0; '99999999999' is out of range")]
    [InlineData("Hard_Level_Complete=-1", "Hard_Level_Complete holds a whole number from 0")]
    [InlineData("Easy_Level_2_Stars=x", "Easy_Level_2_Stars holds a whole number from 0 to 3")]
    [InlineData("Normal_Level_9_Stars=4", "Normal_Level_9_Stars holds a whole number from 0 to 3")]
    [InlineData("Daily_2026-12-24_Stars=9", "Daily_2026-12-24_Stars holds a whole number from 0 to 3")]
    [InlineData("IsFirstTime=yes", "IsFirstTime holds a switch, 0 or 1")]
    [InlineData("TubeNumbers=2", "TubeNumbers holds a switch, 0 or 1")]
    [InlineData("Daily_Streak=-1", "Daily_Streak holds a whole number from 0 to")]
    [InlineData("Daily_Last_Solved=yesterday", "Daily_Last_Solved holds a day YYYY-MM-DD")]
    [InlineData("ZepSav=5", "ZepSav takes only a whole save string of name::value entries joined by ||: the entry '5' is not name::value")]
    [InlineData("ZepSav=ParvioID::ab|", "ZepSav takes only a whole save string of name::value entries joined by ||: the value of 'ParvioID' ends with '|'")]
    [InlineData("ZepSav=ParvTimer::soon", "ZepSav takes only a whole save string of name::value entries joined by ||: ParvTimer holds a whole number from 0")]
    public void A_value_that_does_not_fit_its_declared_key_is_refused_naming_the_key_and_its_type(string pref, string message)
    {
        var e = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--pref", pref]));
        Assert.Contains("--pref " + message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fitting_value_is_stored_as_its_key_takes_it_and_an_undeclared_key_as_before()
    {
        using var game = new TestGame(args:
        [
            "--pref", "Easy_Level_Complete=7", "--pref", "Easy_Level_2_Stars=3", "--pref", "Daily_2026-12-24_Stars=0",
            "--pref", "WindowPlacement=5", "--pref", "Daily_Last_Solved=", "--pref", "ZepSav=cookie::t||ParvTimer::3",
            "--pref", "Mine=12", "--pref", "Yours=abc",
        ]);
        var prefs = game.Engine.Prefs;
        // The default of -1 lies outside these keys' ranges, so reading 0 for the daily stars
        // shows that zero was stored and not that the key is missing.
        Assert.Equal((7, 3, 0), (prefs.GetInt("Easy_Level_Complete", -1), prefs.GetInt("Easy_Level_2_Stars", -1), prefs.GetInt("Daily_2026-12-24_Stars", -1)));
        Assert.Equal(("5", ""), (prefs.GetString("WindowPlacement", "?"), prefs.GetString("Daily_Last_Solved", "?"))); // texts, though "5" reads as a number
        // Keys without a rule take their type from the text: 12 is read back as a number, abc as a
        // string.
        Assert.Equal((12, "abc"), (prefs.GetInt("Mine"), prefs.GetString("Yours")));
        // The 3 was given inside the ZepSav string, so reading it here shows that the string was
        // split into its variables when the game started.
        Assert.Equal(3, GamePrefs.ParvioTimer.Get());
    }

    [Fact]
    public void Every_declared_key_has_a_rule()
    {
        // Finds keys held in public static fields; one exposed as a property would be missed. Name
        // and Store are fetched by their names as strings, so renaming either property breaks this
        // test at run time instead of at compile time.
        var keys = typeof(GamePrefs).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null))
            .Select(k => (Name: (string)k!.GetType().GetProperty("Name")!.GetValue(k)!, Store: (PrefStore)k.GetType().GetProperty("Store")!.GetValue(k)!))
            .ToList();
        // Assert.All passes on an empty list, so without this line the check below would prove
        // nothing if the field search came back empty.
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.NotNull(k.Store == PrefStore.Preferences ? PrefRules.For(k.Name) : PrefRules.ForSaveVar(k.Name)));
        // Names built from a mode, a level or a day are not fields, so the query above cannot
        // reach them; they are made here with the same builders the game offers.
        Assert.All(((string[])["Easy", "Normal", "Hard", "Expert"]).Select(n => new GameMode(n)), m => Assert.Equal(PrefRules.Progress, PrefRules.For(GamePrefs.Progress(m).Name)));
        Assert.Equal(PrefRules.Stars, PrefRules.For(GamePrefs.Stars(new GameMode("Hard"), 300).Name));
        Assert.Equal(PrefRules.Stars, PrefRules.For(GamePrefs.DailyStars(DateOnly.MaxValue).Name));
        // The name has the right shape, but month 13 and day 45 are no date, so no rule may claim
        // it.
        Assert.Null(PrefRules.For("Daily_2026-13-45_Stars"));
    }

    [Fact]
    public void Numbers_out_of_range_in_the_store_are_brought_into_it_on_load_and_sums_stay_true()
    {
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        // Written before TestGame is built, because the correction under test happens while the
        // game loads its store.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), """
            {"version": 1, "ints": {"IsFirstTime": 0, "Easy_Level_Complete": 3, "Daily_Streak": 2147483647,
              "Easy_Level_1_Stars": 2147483647, "Easy_Level_2_Stars": 2147483647, "Easy_Level_3_Stars": -5,
              "Daily_2026-12-24_Stars": 2147483647, "Daily_2026-12-25_Stars": -2, "TubeNumbers": 7},
             "texts": {"Daily_Last_Solved": "2026-12-24"}}
            """);
        // The start date is the day after Daily_Last_Solved, so the streak is still alive but the
        // day's puzzle is unsolved, as the dump is checked to say below.
        using var game = new TestGame(args: ["--start-scene", "MainMenu", "--date", "2026-12-25"], dataDir: data);
        var prefs = game.Engine.Prefs;
        Assert.Equal(DailyPuzzle.MaxStreak, prefs.GetInt("Daily_Streak"));
        Assert.Equal((3, 3, 0), (prefs.GetInt("Easy_Level_1_Stars"), prefs.GetInt("Easy_Level_2_Stars"), prefs.GetInt("Easy_Level_3_Stars")));
        Assert.Equal((3, 0), (prefs.GetInt("Daily_2026-12-24_Stars"), prefs.GetInt("Daily_2026-12-25_Stars")));
        Assert.Equal(7, prefs.GetInt("TubeNumbers")); // a switch reads as off either way: left alone
        foreach (var key in new[] { "Daily_Streak", "Easy_Level_1_Stars", "Easy_Level_2_Stars", "Easy_Level_3_Stars", "Daily_2026-12-24_Stars", "Daily_2026-12-25_Stars" })
        {
            // Single demands exactly one warning per corrected key: none would hide the change,
            // two would mean that it was handled twice.
            Assert.Single(game.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"preference {key} = ", StringComparison.Ordinal));
        }

        game.Frames(3);
        var daily = game.Dump()["daily"]!;
        Assert.Equal((DailyPuzzle.MaxStreak, false), ((int)daily["streak"]!, (bool)daily["solved"]!));
        game.TapButton("PlayButton");
        game.Frames(30);
        var easy = game.Engine.Find("EasyButton")!.Transform.Find("Detail")!.GameObject.GetComponent<UiText>()!.Text;
        // The total is 3 + 3 + 0 = 6, from the corrected values. Adding the two stored 2147483647s
        // as plain ints would wrap to -2.
        Assert.EndsWith("3 / 1000  ·  6 stars", easy, StringComparison.Ordinal);
    }
}
