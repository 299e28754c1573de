using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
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
                _continueBtn.Label = n.Resumes ? ContinueLabel(n.Mode, n.Level.No) : PlayLabel(n.Mode, n.Level.No);
            }
        }

        if (_dailyCaption is not null)
        {
            var today = DailyPuzzle.TodayIn(Engine);
            var streak = DailyPuzzle.StreakOn(today);
            var solved = DailyPuzzle.IsSolved(today);
            _dailyCaption.Text = DailyCaption(solved, streak);
        }
    }

    public static string ContinueLabel(GameMode mode, int no) =>
        string.Format(CultureInfo.InvariantCulture, "Continue – {0} {1}", mode, no);

    public static string PlayLabel(GameMode mode, int no) =>
        string.Format(CultureInfo.InvariantCulture, "Play – {0} {1}", mode, no);

    public static string DailyCaption(bool solved, int streak)
    {
        var days = streak == 1 ? "1 day" : string.Format(CultureInfo.InvariantCulture, "{0} days", streak);
        return solved ? "Solved today  ·  streak " + days : streak > 0 ? "Streak " + days + "  ·  keep it going" : "A new puzzle every day";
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
