/*
 * Plays the daily puzzle from start-up options, with the date passed in so that results don't
 * depend on the clock. Daily starts a game for one date, and Solve plays the solver's moves on it
 * through taps. The streak test restarts the game for each row over one shared data folder, so
 * solved days carry over only through what was saved. Its rows therefore depend on their order.
 */
using MarbleTubes.Levels.Solving;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.Game;

/// <summary>The daily puzzle: the same proven board for a date everywhere, its par, and the streak of days solved.</summary>
public sealed class DailyPuzzleTests
{
    private static TestGame Daily(string date, string? dataDir = null) =>
        new(args: ["--level", "Daily", "--date", date], dataDir: dataDir);

    [Fact]
    public void A_date_always_gives_the_same_board_with_its_true_par_and_another_date_another_board()
    {
        string first;
        using (var game = Daily("2026-12-24"))
        {
            var level = game.Dump()["level"]!;
            Assert.Equal("Daily", (string?)level["mode"]);
            Assert.Equal("2026-12-24", (string?)level["date"]);
            first = game.Board;
            // The par is checked against a fresh solve of the starting board, so it must equal the
            // shortest solution and not merely some solution.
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

    private static void Solve(TestGame game)
    {
        // The solution is worked out once, before the first tap, so the board must be untouched.
        // Each move is two taps: lift, then drop.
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
        // One folder for all rows; without it each game would start with no streak.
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
        foreach (var (date, solve, solved, streak) in days)
        {
            // Disposed at the end of each pass, before the next game opens the same folder.
            using var game = Daily(date, data);
            if (solve)
            {
                Solve(game);
                // Playing the shortest solution must earn three stars.
                Assert.Equal(3, (int)game.Dump()["level"]!["stars"]!);
            }

            var daily = game.Dump()["daily"]!;
            Assert.Equal(date, (string?)daily["date"]);
            Assert.Equal(solved, (bool)daily["solved"]!);
            Assert.Equal(streak, (int)daily["streak"]!);
        }
    }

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
