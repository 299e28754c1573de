using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>
/// The first screen of the menu. Its first button plays on at once: the next open level of the mode
/// played last, or on a first run the first level of the first mode. Choosing a mode and a level, the
/// daily puzzle and leaving the game come after it.
/// </summary>
public sealed class MenuPanel : Component
{
    public UiButton? _continueBtn;
    public UiButton? _dailyBtn;

    /// <summary>Under the daily button: the streak, or that today's is solved.</summary>
    public UiText? _dailyCaption;

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    /// <summary>Labels the first button with the level it opens and the daily button with the streak; the first button hides only once every mode is done.</summary>
    public void Refresh()
    {
        if (_continueBtn is not null)
        {
            var next = ContinueTarget();
            _continueBtn.GameObject.SetActive(next is not null);
            if (next is { } n)
            {
                _continueBtn.Label = n.Resumes ? ContinueLabel(GameText.Of(Engine), n.Mode, n.Level.No) : PlayLabel(GameText.Of(Engine), n.Mode, n.Level.No);
            }
        }

        if (_dailyCaption is not null)
        {
            var today = DailyPuzzle.TodayIn(Engine);
            var streak = DailyPuzzle.StreakOn(today);
            var solved = DailyPuzzle.IsSolved(today);
            _dailyCaption.Text = DailyCaption(GameText.Of(Engine), solved, streak);
        }
    }

    public static string ContinueLabel(GameText t, GameMode mode, int no) =>
        t.Format("title.continue", ("mode", t.ModeName(mode)), ("level", no));

    public static string PlayLabel(GameText t, GameMode mode, int no) =>
        t.Format("title.play", ("mode", t.ModeName(mode)), ("level", no));

    public static string DailyCaption(GameText t, bool solved, int streak)
    {
        var days = streak == 1 ? t.Get("title.oneDay") : t.Format("title.days", ("count", streak));
        return solved ? t.Format("title.dailySolved", ("days", days)) : streak > 0 ? t.Format("title.dailyStreak", ("days", days)) : t.Get("title.dailyNew");
    }

    /// <summary>
    /// Where the first button plays on: the next open level of the mode played last (it resumes); once
    /// that mode is done, the first of the modes offered after it with a level open; before any was
    /// played, the first mode of the table. Null only when no mode has a level open.
    /// </summary>
    public static (GameMode Mode, Level Level, bool Resumes)? ContinueTarget()
    {
        var modes = ResourceManager.Modes;
        var last = modes.Find(GamePrefs.LastMode.Get());
        if (last is { } played && OpenLevel(played) is { } level)
        {
            return (played, level, true);
        }

        foreach (var mode in (last is { } done ? modes.After(done) : []).Concat(modes.Modes))
        {
            if (OpenLevel(mode) is { } open)
            {
                return (mode, open, false);
            }
        }

        return null;
    }

    private static Level? OpenLevel(GameMode mode) =>
        ResourceManager.HasMode(mode) && ResourceManager.GetLevel(mode) is { Board.TubeCount: > 0 } level ? level : null;

    public void OnClickPlay()
    {
        ManagerAds.GameStart();
        if (UIManager.Instance?.GameModePanel is { Showing: false } modes)
        {
            modes.Show(true, null);
        }
    }

    public void OnClickContinue()
    {
        if (ContinueTarget() is { } next)
        {
            ManagerAds.GameStart();
            GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, new LoadGameData(next.Mode, next.Level));
        }
    }

    public void OnClickDaily()
    {
        ManagerAds.GameStart();
        GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, LoadGameData.ForDaily(DailyPuzzle.TodayIn(Engine)));
    }

    /// <summary>On the desktop the exit button ends the app (saving everything first).</summary>
    public void OnClickExit() => Engine.Platform.Quit();
}
