/*
 * Follows a win from the board to the stored marks. The first test plays a level with taps and
 * listens for the LevelWin that the recorder announces, while the others hand ready-made wins
 * straight to Record and so need no play. Results are read back through GamePrefs and GameManager,
 * the static doors to the stored values, so the test game has to be running when they are read.
 */
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Progress;

/// <summary>A won level becomes one record, and the recorder alone writes what the win leaves behind.</summary>
public sealed class ProgressRecorderTests
{
    // One stray ball beside two empty tubes: par 1 (2 -> 0); the ball can wander to 3 and back.
    private const string Wander = "0 0 0|1 1 1 1|0||";

    [Fact]
    public void A_win_hands_the_recorder_one_record_of_the_level_as_it_was_played()
    {
        using var game = new TestGame(easy: TestGame.LevelFile(Wander, "0|0"), args: ["--level", "Easy:1"]);
        var wins = new List<LevelWin>();
        ProgressRecorder.Of(game.Engine).Recorded += wins.Add;
        var completions = 0;
        // A named local function, because the same handler must be given again to unsubscribe. The
        // event is static, so a handler left on it would outlive this game and go on counting in
        // later tests.
        void OnCompleted() => completions++;
        LevelManager.LevelCompleted += OnCompleted;
        try
        {
            // The counters are noted before play and compared as a difference, so the check holds
            // whatever they stood at when the level began.
            var gamesBefore = GameManager.TOTAL_GAME_COUNT;
            var wonBefore = GamePrefs.LevelsWon.Peek();
            game.TapTube(2);
            // The ball goes from tube 2 to the empty tube 3, and the undo brings it back. The win
            // must then show one move and one undo: the move taken back no longer counts, so par 1
            // and three stars are still within reach.
            game.TapTube(3);
            game.TapButton("UndoButton");
            game.Press(Key.H);
            game.Frames(2);
            game.TapTube(2);
            game.TapTube(0);
            game.Frames(5);

            var win = Assert.Single(wins);
            // Records compare by value, field by field. The time cannot be known beforehand, so
            // the win's own seconds are put into the expected record and checked by range on the
            // next line.
            Assert.Equal(new LevelWin(new GameMode("Easy"), null, 1, Moves: 1, Par: 1, Stars: 3, ExtraTube: false, Hints: 1, Undos: 1, win.Seconds, Tutorial: false), win);
            Assert.InRange(win.Seconds, 0.05f, 10f);
            Assert.Equal(1, completions);
            Assert.Equal((1, 3, gamesBefore + 1, wonBefore + 1), (GamePrefs.Progress(new GameMode("Easy")).Get(), GamePrefs.Stars(new GameMode("Easy"), 1).Get(), GameManager.TOTAL_GAME_COUNT, GamePrefs.LevelsWon.Peek()));
        }
        finally
        {
            LevelManager.LevelCompleted -= OnCompleted;
        }
    }

    /// <summary>
    /// After the mode and the day, null for an ordinary level, a win lists level, moves, par,
    /// stars, extra tube, hints, undos, seconds and tutorial. The expected marks are totals, not
    /// differences, so they count on a new test game starting from zero.
    /// </summary>
    public static TheoryData<string, LevelWin, (int Progress, int Stars, int Games, int LevelsWon, int Streak, string LastSolved)> Wins() => new()
    {
        { "a level of a mode", new LevelWin(new GameMode("Easy"), null, 1, 5, 4, 3, false, 0, 0, 9f, false), (1, 3, 1, 1, 0, "") },
        { "the tutorial: a game, and nothing of the level it leads to, not even the stars it showed", new LevelWin(new GameMode("Easy"), null, 1, 3, 3, 3, false, 0, 0, 9f, true), (0, 0, 1, 0, 0, "") },
        { "the daily puzzle: its stars, streak and day, no mode's progress", new LevelWin(new GameMode("Easy"), new DateOnly(2026, 12, 24), 1, 5, 4, 2, false, 0, 0, 9f, false), (0, 2, 1, 1, 1, "2026-12-24") },
        { "the daily puzzle in the tutorial: nothing of the day", new LevelWin(new GameMode("Easy"), new DateOnly(2026, 12, 24), 1, 5, null, null, false, 0, 0, 9f, true), (0, 0, 1, 0, 0, "") },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_recorder_writes_what_each_kind_of_win_leaves(string why, LevelWin win, (int Progress, int Stars, int Games, int LevelsWon, int Streak, string LastSolved) expected)
    {
        using var game = new TestGame(easy: TestGame.LevelFile(Wander, "0|0"), args: ["--start-scene", "MainMenu"]);
        game.Frames(2);
        ProgressRecorder.Of(game.Engine).Record(win);
        // Daily stars are kept under the day and the others under mode and level, so the place to
        // look depends on the win.
        var stars = win.Daily is { } day ? GamePrefs.DailyStars(day) : GamePrefs.Stars(win.Mode, win.Level);
        var marks = (GamePrefs.Progress(new GameMode("Easy")).Get(), stars.Get(), GameManager.TOTAL_GAME_COUNT, GamePrefs.LevelsWon.Peek(), GamePrefs.DailyStreak.Get(), GamePrefs.DailyLastSolved.Get());
        // A plain comparison instead of Assert.Equal, so that the message can say which kind of
        // win went wrong.
        Assert.True(expected == marks, $"{why}: expected {expected}, got {marks}");
        Assert.Same(win, ProgressRecorder.Of(game.Engine).Last);
    }

    [Fact]
    public void A_worse_win_and_the_same_day_again_keep_the_best_stars_and_the_streak_and_the_run_counts_once()
    {
        using var game = new TestGame(easy: TestGame.LevelFile(Wander, "0|0"), args: ["--start-scene", "MainMenu"]);
        game.Frames(2);
        var recorder = ProgressRecorder.Of(game.Engine);
        var day = new DateOnly(2026, 12, 24);
        // The day before opens a streak of 1 and the day itself makes it 2. The third win, on the
        // same day with 9 moves and one star, must change neither the streak nor the three stars.
        recorder.Record(new LevelWin(new GameMode("Easy"), day.AddDays(-1), 1, 4, 4, 3, false, 0, 0, 9f, false));
        recorder.Record(new LevelWin(new GameMode("Easy"), day, 1, 4, 4, 3, false, 0, 0, 9f, false));
        recorder.Record(new LevelWin(new GameMode("Easy"), day, 1, 9, 4, 1, false, 0, 0, 9f, false));
        // Three wins were recorded, yet the game count is 1, because they fall within one run of
        // the game.
        Assert.Equal((3, 2, "2026-12-24", 1), (GamePrefs.DailyStars(day).Get(), GamePrefs.DailyStreak.Get(), GamePrefs.DailyLastSolved.Get(), GameManager.TOTAL_GAME_COUNT));

        // A puzzle of an older day (a clock set back) earns its stars but leaves the streak be.
        recorder.Record(new LevelWin(new GameMode("Easy"), day.AddDays(-5), 1, 4, 4, 3, false, 0, 0, 9f, false));
        // Had the older day been taken as the last one solved, the stored date would move back and
        // the next win would be measured against the wrong day.
        Assert.Equal((3, 2, "2026-12-24"), (GamePrefs.DailyStars(day.AddDays(-5)).Get(), GamePrefs.DailyStreak.Get(), GamePrefs.DailyLastSolved.Get()));
    }
}
