using System.Collections;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>The game screen: celebrates a won level and moves on to the next one, or ends the mode.</summary>
public sealed class UIManager : Component
{
    // The English words of the end of a mode (the tables hold every language's); a test keeps them.
    public const string ModeDoneTitle = "Congratulations!";
    public const string ModeDoneMessage = "You have successfully Completed this Game Mode";

    public bool _reloadLevel;
    public LevelCompletePanel? _levelCompletePanel;
    public Template? _winEffect;

    private static readonly WaitForSeconds BeforeEffect = new(0.2f);
    private static readonly WaitForSeconds BeforePanel = new(0.5f);

    public static UIManager? Instance => SceneInstance.Of<UIManager>();

    public bool ReloadLevel
    {
        get => _reloadLevel;
        set => _reloadLevel = value;
    }

    protected override void Awake() => SceneInstance.Register(this);

    protected override void OnEnable() => LevelManager.LevelCompleted += OnLevelCompleted;

    protected override void OnDisable() => LevelManager.LevelCompleted -= OnLevelCompleted;

    protected override void OnDestroy() => SceneInstance.Unregister(this);

    public void LoadNextLevel()
    {
        var lm = LevelManager.Instance;
        if (lm is null)
        {
            return;
        }

        var flow = GameFlow.Of(Engine);
        var source = lm.Source;
        if (source.NextBoard(lm.Level, ReloadLevel) is { } next)
        {
            flow.Request(FlowEvent.LevelRequested, next);
            return;
        }

        // A source outside the modes (the daily puzzle) ends where it was offered, on the title.
        if (source.Mode is not { } finished)
        {
            flow.Request(FlowEvent.MenuRequested);
            return;
        }

        var nextMode = NextModeAfter(finished);
        if (SharedUIManager.PopUpPanel is { } popUp && nextMode is { } mode)
        {
            popUp.MViewModel = new PopUpPanel.ViewModel(GameText.Of(Engine).Get("popup.modeDoneTitle"), GameText.Of(Engine).Get("popup.modeDone"),
            [
                new PopUpPanel.Button(GameText.Of(Engine).Get("popup.menu"), () => flow.Request(FlowEvent.MenuRequested)),
                new PopUpPanel.Button(NextModeLabel(GameText.Of(Engine), mode), () => flow.Request(FlowEvent.LevelRequested, new LoadGameData(mode, ResourceManager.GetLevel(mode)))),
            ]);
            popUp.Show(true, null);
        }
        else if (SharedUIManager.PopUpPanel is { } info)
        {
            info.ShowAsInfo(GameText.Of(Engine).Get("popup.modeDoneTitle"), GameText.Of(Engine).Get("popup.modeDone"), () => flow.Request(FlowEvent.MenuRequested));
        }
        else
        {
            flow.Request(FlowEvent.MenuRequested);
        }
    }

    public static string NextModeLabel(GameText t, GameMode mode) => t.Format("popup.playMode", ("mode", t.ModeName(mode)));

    /// <summary>The nearest mode the table names to follow <paramref name="mode"/> that loaded and still has a level open, or null.</summary>
    public static GameMode? NextModeAfter(GameMode mode)
    {
        foreach (var m in ResourceManager.Modes.After(mode))
        {
            if (ResourceManager.HasMode(m) && ResourceManager.GetLevel(m).Board.TubeCount > 0)
            {
                return m;
            }
        }

        return null;
    }

    // The win's counters are the progress recorder's; the screen only celebrates.
    private void OnLevelCompleted() => StartRoutine(LevelCompletedEnumerator());

    private IEnumerator LevelCompletedEnumerator()
    {
        yield return BeforeEffect;
        if (_winEffect is not null && !Motion.Reduced && Engine.MainCamera is { } cam)
        {
            var centre = cam.ScreenToWorldPoint(new Vector2(Engine.Screen.Width * 0.5f, Engine.Screen.Height * 0.5f)).WithZ(0);
            Engine.Instantiate(_winEffect, centre, Quaternion.Identity);
        }

        yield return BeforePanel;
        if (_levelCompletePanel is { Showing: false } panel)
        {
            panel.Show(true, null);
        }
    }
}
