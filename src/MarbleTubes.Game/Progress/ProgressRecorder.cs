using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Progress;

/// <summary>
/// The one owner of a won level's lasting marks: the mode's progress, the best stars, the daily
/// streak and the day last solved, and the counters the rating invitation and the ad pacing read
/// (<c>TOTAL_GAME_COUNT</c>, <c>levelsWon</c>). Whoever else cares about a win listens to
/// <see cref="Recorded"/>, raised once the marks are written.
/// <c>TOTAL_GAME_COUNT</c> counts runs in which a level was won, once a run however many were: the
/// invitation asks someone who keeps coming back, not someone who has just won five quick boards.
/// </summary>
public sealed class ProgressRecorder
{
    private ProgressRecorder()
    {
    }

    /// <summary>Raised after a win's marks are written, in the frame of the win.</summary>
    public event Action<LevelWin>? Recorded;

    /// <summary>The last win recorded in this run, or null.</summary>
    public LevelWin? Last { get; private set; }

    /// <summary>This run has been counted in <c>TOTAL_GAME_COUNT</c> (the recorder lives for the run).</summary>
    public bool RunCounted { get; private set; }

    /// <summary>The recorder of <paramref name="engine"/>, made with its first use.</summary>
    public static ProgressRecorder Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new ProgressRecorder());
    }

    public void Record(LevelWin win)
    {
        ArgumentNullException.ThrowIfNull(win);

        // Every new value is worked out before the first is written, so a fault in the working leaves
        // the store as it was; the store itself reaches the disk at the end of the frame, all at once.
        var marks = Marks.For(win, RunCounted);
        marks.Write(win);
        RunCounted = true;
        Last = win;
        Recorded?.Invoke(win);
    }

    /// <summary>What a win changes in the store, worked out from what it holds now.</summary>
    private readonly record struct Marks(PrefKey<int>? BestStars, int Stars, int? Streak, string? LastSolved, int? GameCount, int? LevelsWon)
    {
        public static Marks For(LevelWin win, bool runCounted)
        {
            PrefKey<int>? best = null;
            var stars = 0;
            int? streak = null;
            string? lastSolved = null;
            if (!win.Tutorial && win.Stars is { } earned)
            {
                var key = win.Code is { } code ? GamePrefs.CodeStars(code) : win.Daily is { } d ? GamePrefs.DailyStars(d) : GamePrefs.Stars(win.Mode, win.Level);
                if (earned > key.Get())
                {
                    best = key;
                    stars = earned;
                }

                if (win.Daily is { } day && StreakAfter(day) is { } s)
                {
                    streak = s;
                    lastSolved = DailyPuzzle.Key(day);
                }
            }

            // The tutorial's board is played again as the real first level: its win makes the run count
            // for the rating invitation but is not one of the levels before the first full-screen ad.
            int? levelsWon = win.Tutorial ? null : GamePrefs.LevelsWon.Peek() + 1;
            int? games = runCounted ? null : GamePrefs.TotalGameCount.Get() + 1;
            return new Marks(best, stars, streak, lastSolved, games, levelsWon);
        }

        /// <summary>
        /// The streak once <paramref name="day"/> is solved, or null when it stays: the same day solved
        /// again, or an older puzzle (a clock set back), never moves it; counted in day numbers, so the
        /// calendar's first and last days are days like any other.
        /// </summary>
        private static int? StreakAfter(DateOnly day) => DailyPuzzle.StreakAfterWin(DailyPuzzle.LastSolved(), GamePrefs.DailyStreak.Get(), day);

        public void Write(LevelWin win)
        {
            BestStars?.Set(Stars);
            if (Streak is { } streak && LastSolved is { } day)
            {
                GamePrefs.DailyStreak.Set(streak);
                GamePrefs.DailyLastSolved.Set(day);
            }

            // The tutorial's board only leads to the first level: that level is still to be played; a
            // board from a code belongs to no mode.
            if (win.Daily is null && !win.Tutorial && win.Code is null)
            {
                ResourceManager.CompleteLevel(win.Mode, win.Level);
            }

            if (GameCount is { } games)
            {
                GameManager.TOTAL_GAME_COUNT = games;
            }
            if (LevelsWon is { } won)
            {
                GamePrefs.LevelsWon.Set(won);
            }
        }
    }
}
