/*
 * Plays tiny levels and opens menu screens in a headless game, then reads the effects, panels,
 * statistics and theme from its dump. The motion test samples the dump frame by frame, because
 * effects and card sizes come and go. The statistics tests look at the figures from three sides:
 * gathered over several runs that share a data folder, handed straight to the recorder with
 * extreme values, and shown on the statistics screen from preset values. The last test does the
 * same for a chosen theme, both in use and stored.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Looks;

/// <summary>Reduced motion keeps the win still; the statistics count what each win did.</summary>
public sealed class MotionAndStatisticsTests
{
    // One stray ball beside two empty tubes: par 1 (2 -> 0).
    private const string OneMove = "0 0 0|1 1 1 1|0||";

    /// <summary>
    /// The run without the option is the control: it must show the effects and the growth that the
    /// other run must lack.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_a_win_and_its_complete_panel_leave_no_effect_alive(bool reduced)
    {
        using var game = new TestGame(easy: TestGame.LevelFile(OneMove, "0|0"), args: ["--level", "Easy:1", "--pref", $"ReducedMotion={(reduced ? 1 : 0)}"]);
        game.Frames(2);
        // A refused drop (a 1 onto a 0) shakes the tube it was aimed at, which then holds the lifted ball.
        game.TapTube(1);
        game.TapTube(2);
        // Effects are sampled right after the refused drop and again a frame later, and gathered
        // in a set, since one that ends quickly would be missed by a single look at the end.
        var seen = new HashSet<string>(Effects(game.Dump()));
        game.Frames(1);
        seen.UnionWith(Effects(game.Dump()));
        // One tap is enough: the 0 from tube 2 is already lifted after the refused drop, and it
        // completes the four in tube 0.
        game.TapTube(0);
        var widths = new HashSet<double>();
        for (var i = 0; i < 240; i++)
        {
            game.Frames(1);
            var dump = game.Dump();
            seen.UnionWith(Effects(dump));
            // Widths count only while the panel shows and has a rectangle, whose third number is
            // the width. Rounding keeps tiny differences from counting as growth.
            if (dump["panels"]!.AsArray().Single(p => (string?)p!["name"] == "LevelCompletePanel") is { } shown && (bool)shown["showing"]! && shown["rect"] is JsonArray rect)
            {
                widths.Add(Math.Round((double)rect[2]!));
            }
        }

        // The card grows into place, or under reduced motion only fades in at its full size.
        Assert.True(reduced ? widths.Count == 1 : widths.Count > 3, $"card widths while it showed: {string.Join(", ", widths)}");

        // Checked at the end so that the width and effect results belong to a panel that really
        // came up and stayed.
        var panel = game.Dump()["panels"]!.AsArray().Single(p => (string?)p!["name"] == "LevelCompletePanel");
        Assert.True((bool)panel!["showing"]!, "the complete panel is up");
        if (reduced)
        {
            Assert.Empty(seen);
        }
        else
        {
            // The same journey without the option does show them, so the dump sees what it should.
            Assert.Superset(new HashSet<string> { "confetti", "shake" }, seen);
        }
    }

    [Fact]
    public void Winning_three_levels_at_par_counts_three_solved_three_at_par_and_the_moves_made()
    {
        // Each pass starts a new game on the same data folder and disposes it before the next, so
        // the totals must survive being stored and loaded again.
        using var folder = new MarbleTubes.TestSupport.TempFolder();
        var data = folder.File("data");
        var levels = TestGame.LevelFile(OneMove, OneMove, OneMove);
        for (var no = 1; no <= 3; no++)
        {
            using var game = new TestGame(easy: levels, dataDir: data, args: ["--level", $"Easy:{no}"]);
            game.Frames(2);
            if (no == 3)
            {
                // A move taken back: the undo counts, the win is still at par.
                game.TapTube(2);
                // The 0 goes to the other empty tube and is taken back, which leaves the board as
                // it began for the winning move below.
                game.TapTube(3);
                game.TapButton("UndoButton");
                game.Frames(2);
            }

            game.TapTube(2);
            game.TapTube(0);
            game.Frames(30);
            if (no == 3)
            {
                var easy = game.Dump()["stats"]!["Easy"]!;
                // The default of -1 tells a missing entry from a stored 0.
                Assert.Equal(3, game.Engine.Prefs.GetInt("Stats_Easy_Moves", -1));
                // Moves are 3 and not 4, as the move taken back is not counted although its undo
                // is: 1 + 1 + 1 over three levels. Nine stars are three for each win.
                Assert.Equal((3, 3, 3, 3, 1, 9), ((int)easy["solved"]!, (int)easy["atPar"]!, (int)easy["wins"]!, (int)easy["moves"]!, (int)easy["undos"]!, (int)easy["stars"]!));
                Assert.Equal(0, (int)game.Dump()["stats"]!["Normal"]!["solved"]!);
            }
        }
    }

    [Fact]
    public void Figures_past_the_largest_number_or_an_unmeasured_time_never_break_the_win_they_count()
    {
        using var game = new TestGame(easy: TestGame.LevelFile(OneMove), args: ["--start-scene", "MainMenu"]);
        game.Frames(2);
        var recorder = MarbleTubes.Game.Progress.ProgressRecorder.Of(game.Engine);
        // No level is played; the win is made by hand so that it can carry a count of int.MaxValue
        // and a time that is not a number.
        var win = new MarbleTubes.Game.Progress.LevelWin(new MarbleTubes.Game.Board.Catalogue.GameMode("Easy"), null, 1, int.MaxValue, 1, 1, true, 0, 0, float.NaN, false);
        recorder.Record(win);
        recorder.Record(win with { Seconds = float.PositiveInfinity });
        var easy = game.Dump()["stats"]!["Easy"]!;
        // Adding int.MaxValue twice would wrap round to -2, so the sum must stop at the largest
        // value. NaN and infinity add no seconds. The rest is still counted: two extra tubes from
        // two wins, but one solved level, as both wins are of the same one.
        Assert.Equal((int.MaxValue, 0, 2, 1, 0), ((int)easy["moves"]!, (int)easy["seconds"]!, (int)easy["extraTubes"]!, (int)easy["solved"]!, (int)easy["atPar"]!));
    }

    [Fact]
    public void The_statistics_screen_opens_from_the_title_and_shows_the_figures_kept()
    {
        // The figures are preset as preferences, so the screen is tested without playing for them.
        using var game = new TestGame(args: ["--start-scene", "MainMenu", "--pref", "Stats_Easy_Solved=3", "--pref", "Stats_Easy_AtPar=2", "--pref", "Stats_Easy_Moves=1234", "--pref", "Stats_Daily_Seconds=3725", "--pref", "Stats_Daily_BestStreak=4"]);
        game.Frames(30);
        game.TapButton("StatsButton");
        game.Frames(30);
        var panel = game.Dump()["panels"]!.AsArray().Single(p => (string?)p!["name"] == "StatsPanel");
        Assert.True((bool)panel!["showing"]!);
        var screen = game.Engine.FindObjectOfType<StatsPanel>()!;
        // A cell is found by its row label and column name, so the test does not depend on their
        // order. An unknown label gives index -1 and fails at the array.
        string Cell(string row, string column) =>
            screen._cells[Array.IndexOf(StatsPanel.RowLabels, row), StatsPanel.Columns(MarbleTubes.Game.Board.Catalogue.ResourceManager.ModesIn(game.Engine).Modes).ToList().IndexOf(column)]!.Text;
        // Only the part before the slash is compared, which leaves the figure after it free to
        // change.
        Assert.StartsWith("3/", Cell(LooksTexts.Solved, "Easy"), StringComparison.Ordinal);
        // Shows the formats: 1234 gets a thousands separator, and 3725 seconds are 1 hour, 2
        // minutes and 5 seconds, of which the seconds are dropped and the minutes padded to "02".
        Assert.Equal(("2", "1,234", "1h 02m", "4"), (Cell(LooksTexts.AtPar, "Easy"), Cell(LooksTexts.Moves, "Easy"), Cell(LooksTexts.Time, "Daily"), Cell(LooksTexts.BestStreak, "Daily")));
        game.TapButton("StatsBackButton");
        game.Frames(30);
        // After going back the panel is still listed in the dump, so its showing flag is read, not
        // its absence.
        Assert.False((bool)game.Dump()["panels"]!.AsArray().Single(p => (string?)p!["name"] == "StatsPanel")!["showing"]!);
    }

    [Fact]
    public void A_theme_chosen_on_the_theme_screen_is_in_use_at_once_and_kept()
    {
        using var game = new TestGame(args: ["--start-scene", "MainMenu"]);
        game.Frames(30);
        game.TapButton("ThemesButton");
        game.Frames(30);
        game.TapButton(ThemesPanel.ButtonName("night"));
        game.Frames(2);
        var dump = game.Dump();
        // The dump tells which theme is in use and the preference what is stored; two frames after
        // the tap both must have changed.
        Assert.Equal(("night", "night"), ((string?)dump["theme"], game.Engine.Prefs.GetString("Theme")));
        // A colour is checked as well, so that the theme's name cannot change while the background
        // stays as it was.
        Assert.Equal("#1A1F3D", (string?)dump["background"]![0]);
    }

    private static IEnumerable<string> Effects(JsonObject dump) => dump["effects"]!.AsArray().Select(e => (string)e!);
}
