using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>The first screen of the menu: play, continue where the player left off, the daily puzzle, and leave the game.</summary>
public sealed class MenuPanel : Component
{
    public UiButton? _continueBtn;
    public UiButton? _dailyBtn;

    /// <summary>Under the daily button: the streak, or that today's is solved.</summary>
    public UiText? _dailyCaption;

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    /// <summary>Labels Continue with the level it opens and the daily button with the streak; Continue hides with nothing to continue.</summary>
    public void Refresh()
    {
        if (_continueBtn is not null)
        {
            var next = ContinueTarget();
            _continueBtn.GameObject.SetActive(next is not null);
            if (next is { } n)
            {
                _continueBtn.Label = ContinueLabel(n.Mode, n.Level.No);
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

    public static string DailyCaption(bool solved, int streak)
    {
        var days = streak == 1 ? "1 day" : string.Format(CultureInfo.InvariantCulture, "{0} days", streak);
        return solved ? "Solved today  ·  streak " + days : streak > 0 ? "Streak " + days + "  ·  keep it going" : "A new puzzle every day";
    }

    /// <summary>The next open level of the mode played last; null before any was played or when that mode is done.</summary>
    public static (GameMode Mode, Level Level)? ContinueTarget()
    {
        if (ResourceManager.Modes.Find(GamePrefs.LastMode.Get()) is not { } mode || !ResourceManager.HasMode(mode))
        {
            return null;
        }

        var level = ResourceManager.GetLevel(mode);
        return level.Board.TubeCount > 0 ? (mode, level) : null;
    }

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
