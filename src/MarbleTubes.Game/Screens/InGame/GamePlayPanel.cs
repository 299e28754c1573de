using System.Globalization;
using MarbleTubes.Engine;
using zumvex;

namespace MarbleTubes.Game.Screens;

/// <summary>The bar over the board: level title, undo, restart, skip by a rewarded ad, hint and pause.</summary>
public sealed class GamePlayPanel : ShowHidable
{
    public UiButton? _undoBtn;
    public UiText? _lvlTxt;
    public UiText? _lvlTutorial;

    private bool _titled;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_titled || LevelManager.Instance is not { } lm)
        {
            return;
        }

        _titled = true;
        if (_lvlTxt is not null)
        {
            _lvlTxt.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", lm.Level.No);
        }

        _lvlTutorial?.GameObject.SetActive(lm.Level.No == 1 && lm.GameMode == GameMode.Easy);
    }

    protected override void Update()
    {
        if (_undoBtn is not null && LevelManager.Instance is { } lm)
        {
            _undoBtn.Interactable = lm.HaveUndo;
        }
    }

    public void OnClickUndo() => LevelManager.Instance?.OnClickUndo();

    public void OnClickRestart()
    {
        if (LevelManager.Instance is { } lm)
        {
            GameManager.LoadGame(lm.Replay, false, 1);
        }
    }

    public const string NoVideoText = "No video ready, try again in a moment";
    public const string SkippedText = "Level skipped";

    /// <summary>
    /// Skip by a rewarded video. With none ready (no consent where one is needed, the first seconds,
    /// a load backing off) the player is told so and may try again, rather than pressing a button
    /// that does nothing.
    /// </summary>
    public void OnClickSkip()
    {
        if (!ManagerAds.IsRewardedReady)
        {
            ToastMessage.ShowToastOnUiThread(NoVideoText);
            return;
        }

        ManagerAds.ShowRewardedAd(RewardFunction);
    }

    public void RewardFunction()
    {
        if (LevelManager.Instance is { } lm)
        {
            ResourceManager.CompleteLevel(lm.GameMode, lm.Level.No);
        }

        ToastMessage.ShowToastOnUiThread(SkippedText);
        global::Game.UIManager.Instance?.LoadNextLevel();
    }

    public void OnClickHint() => HintAdvisor.Instance?.RequestHint();

    public void OnClickMenu()
    {
        Engine.Time.TimeScale = 0;
        if (SharedUIManager.PausePanel is { Showing: false } pause)
        {
            pause.Show(true, null);
        }
    }
}
