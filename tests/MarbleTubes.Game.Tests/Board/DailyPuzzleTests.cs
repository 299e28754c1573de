/*
 * Starts the game on the daily level for a chosen date and checks its board, par, stars and
 * streak. The whole-game tests win by replaying the solver's moves through Solve, then read the
 * state dump or the stored preferences. The others call DailyPuzzle's date rules or the option
 * parser directly. A win reaches a later game only through a shared data folder, so the streak
 * test depends on the order of its rows.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels.Solving;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>The daily puzzle: the same proven board for a date everywhere, its par, and the streak of days solved.</summary>
public sealed class DailyPuzzleTests
{
    /// <summary>
    /// The date comes in as an argument, so the result does not hang on the machine's clock. Give
    /// successive games the same dataDir to let a later one see an earlier win.
    /// </summary>
    private static TestGame Daily(string date, string? dataDir = null) =>
        new(args: ["--level", "Daily", "--date", date], dataDir: dataDir);

    [Fact]
    public void A_date_always_gives_the_same_board_with_its_true_par_and_another_date_another_board()
    {
        string first;
        // The first game is disposed before the second starts, so equal boards must come from the
        // date and not from a running game.
        using (var game = Daily("2026-12-24"))
        {
            var level = game.Dump()["level"]!;
            Assert.Equal("Daily", (string?)level["mode"]);
            Assert.Equal("2026-12-24", (string?)level["date"]);
            first = game.Board;
            // Par is compared with a fresh solve of the board in play, so a par that is wrong in
            // the same way on each run still fails.
            var solved = Solver.Solve(game.Level.Board);
            Assert.Equal(SolveStatus.Solved, solved.Status);
            Assert.Equal(solved.OptimalLength, (int)level["par"]!);
        }

        using (var again = Daily("2026-12-24"))
        {
            Assert.Equal(first, again.Board);
        }

        using var other = Daily("2026-12-25");
        Assert.NotEqual(first, other.Board);
    }

    /// <summary>
    /// The solver runs once, before the first tap, and its moves fit only the board it was given,
    /// so they are replayed in order. Each move is two taps: lift, then drop.
    /// </summary>
    private static void Solve(TestGame game)
    {
        foreach (var move in Solver.Solve(game.Level.Board).Moves)
        {
            game.TapTube(move.From);
            game.TapTube(move.To);
        }

        game.Frames(5);
    }

    [Fact]
    public void Solving_on_consecutive_days_grows_the_streak_and_a_missed_day_ends_it()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        (string Date, bool Solve, bool Solved, int Streak)[] days =
        [
            ("2026-12-23", true, true, 1),
            ("2026-12-24", false, false, 1), // yesterday's keeps the streak alive today
            ("2026-12-24", true, true, 2),
            ("2026-12-24", true, true, 2), // solving again the same day counts once
            ("2026-12-26", false, false, 0), // a day missed
            ("2026-12-26", true, true, 1),
        ];
        // Each row builds on what the rows before it stored. The win on the 23rd stores 1, the
        // 24th shows that 1 until its own win makes it 2, and the 26th opens at 0 because the 25th
        // has no win.
        foreach (var (date, solve, solved, streak) in days)
        {
            // Disposed at the end of each turn, so no two games hold the same data folder at once.
            using var game = Daily(date, data);
            if (solve)
            {
                Solve(game);
                Assert.Equal(3, (int)game.Dump()["level"]!["stars"]!);
            }

            var daily = game.Dump()["daily"]!;
            Assert.Equal(date, (string?)daily["date"]);
            Assert.Equal(solved, (bool)daily["solved"]!);
            Assert.Equal(streak, (int)daily["streak"]!);
        }
    }

    /// <summary>
    /// The columns are today, the stored last day, the stored streak, the streak shown on opening,
    /// then the streak and last day after the win. In the second row a stored 5 shows as 0, yet the
    /// win leaves both 5 and 2026-12-24 in place.
    /// </summary>
    [Theory]
    [InlineData("0001-01-01", null, 0, 0, 1, "0001-01-01")] // the calendar's first day has no yesterday
    [InlineData("0001-01-01", "2026-12-24", 5, 0, 5, "2026-12-24")] // an earlier solve stored, dated later: kept
    [InlineData("0001-01-02", "0001-01-01", 2, 2, 3, "0001-01-02")]
    [InlineData("9999-12-31", "9999-12-30", 7, 7, 8, "9999-12-31")] // the last day: nothing after it is needed
    [InlineData("9999-12-31", "9999-12-31", 7, 7, 7, "9999-12-31")]
    public void At_either_end_of_the_calendar_the_daily_opens_and_its_win_records_stars_streak_and_day_together(
        string today, string? last, int streak, int shownStreak, int streakAfter, string lastAfter)
    {
        // With no last day neither preference is passed, so the streak column has no effect in
        // that row.
        string[] stored = last is null ? [] : ["--pref", $"Daily_Last_Solved={last}", "--pref", $"Daily_Streak={streak}"];
        using var game = new TestGame(args: ["--level", "Daily", "--date", today, .. stored]);
        Assert.Equal(shownStreak, (int)game.Dump()["daily"]!["streak"]!);
        Solve(game);
        // Stars are kept under the day played, even in rows where the win leaves the streak and
        // last day alone.
        Assert.Equal(3, game.Engine.Prefs.GetInt($"Daily_{today}_Stars"));
        Assert.Equal((streakAfter, lastAfter), (game.Engine.Prefs.GetInt("Daily_Streak"), game.Engine.Prefs.GetString("Daily_Last_Solved")));
        Assert.DoesNotContain(game.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A win on the last solved day or before it gives null, one on the very next day adds one, and
    /// a longer gap starts again at 1: from 0001-01-01 to 0001-01-03 a streak of 4 becomes 1.
    /// </summary>
    public static TheoryData<string?, int, string, int?> Wins => new()
    {
        // last solved, streak, the day won → the streak after (null: it stays as it is)
        { null, 0, "0001-01-01", 1 },
        { "0001-01-01", 4, "0001-01-01", null },
        { "0001-01-01", 4, "0001-01-02", 5 },
        { "0001-01-01", 4, "0001-01-03", 1 },
        { "9999-12-31", 4, "0001-01-01", null }, // a clock set back
        { "9999-12-30", 4, "9999-12-31", 5 },
        { "2026-12-23", -5, "2026-12-24", 1 }, // a negative streak counts as none
        { "2026-12-23", int.MaxValue, "2026-12-24", DailyPuzzle.MaxStreak }, // never past the calendar, never wrapping
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_win_moves_the_streak_by_day_numbers_so_no_day_steps_off_the_calendar(string? last, int streak, string day, int? after)
    {
        DateOnly? lastDay = last is null ? null : DateOnly.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(after, DailyPuzzle.StreakAfterWin(lastDay, streak, DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture)));
        // DateOnly.MaxValue has no next day, and adding one to it throws, so the comparison must
        // answer false without stepping past the end or wrapping round to the first day.
        Assert.False(DailyPuzzle.IsDayBefore(DateOnly.MaxValue, DateOnly.MinValue));
        Assert.True(DailyPuzzle.IsDayBefore(DateOnly.MinValue, DateOnly.MinValue.AddDays(1)));
    }

    [Fact]
    public void A_clock_at_the_end_of_time_gives_its_last_day_instead_of_failing()
    {
        using var t = new TestEngine(wallClock: new EndOfTime());
        Assert.Equal(DateOnly.MaxValue, DailyPuzzle.TodayIn(t.Engine));
    }

    /// <summary>The last instant there is, in a zone fourteen hours ahead: its local time lies past the calendar.</summary>
    private sealed class EndOfTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.MaxValue;

        /// <summary>
        /// Fourteen hours is the largest offset TimeZoneInfo accepts. Added to 23:59:59 on
        /// 9999-12-31 it would give 13:59:59 on a day that DateTimeOffset cannot hold.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(14), "east", "east");
    }

    /// <summary>
    /// An impossible month, a day-first form and an empty text must each fail in the parser, before
    /// any game is built, with a message that tells which argument was wrong.
    /// </summary>
    [Theory]
    [InlineData("2026-13-01")]
    [InlineData("24.12.2026")]
    [InlineData("")]
    public void A_bad_date_is_refused_by_name(string date)
    {
        var e = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--date", date]));
        Assert.Contains("--date", e.Message, StringComparison.Ordinal);
    }
}
