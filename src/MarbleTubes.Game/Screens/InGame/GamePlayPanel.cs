using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>The bar over the board: level title, the move counter, undo, restart, skip and an extra tube by a rewarded ad, hint and pause.</summary>
public sealed class GamePlayPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.Screen;

    public UiButton? _undoBtn;
    public UiText? _lvlTxt;
    public UiText? _lvlTutorial;

    /// <summary>"Moves 4 / 12": the moves made against the level's par.</summary>
    public UiText? _movesTxt;

    public UiButton? _extraTubeBtn;

    /// <summary>Dimmed where the board's source refuses a skip (the daily puzzle), so it never looks available and then says no.</summary>
    public UiButton? _skipBtn;

    /// <summary>
    /// The calm word in the bar's space that the board can no longer be won, with the undos that
    /// bring back one that can (<see cref="_undoToWinnableBtn"/>) and, only where one more tube
    /// rescues this very position, the extra tube.
    /// </summary>
    public GameObject? _lostNotice;
    public UiButton? _undoToWinnableBtn;
    public UiButton? _lostExtraTubeBtn;

    /// <summary>The card for a board with no legal move at all: while it is up, it says it.</summary>
    public NoMovesPanel? _noMovesPanel;

    private int _shownMoves = -1;
    private int? _shownPar = -1;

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
            _lvlTxt.Text = lm.IsTutorial ? GameText.Of(Engine).Get("level.tutorialTitle") : lm.Source.BarTitle(GameText.Of(Engine), lm.Level);
        }

        _lvlTutorial?.GameObject.SetActive(lm.Source.ShowsFirstLevelTip(lm.Level));
    }

    protected override void Update()
    {
        if (LevelManager.Instance is not { } lm)
        {
            return;
        }

        if (_undoBtn is not null)
        {
            _undoBtn.Interactable = lm.HaveUndo;
        }

        if (_extraTubeBtn is not null)
        {
            _extraTubeBtn.Interactable = !lm.HasExtraTube && lm.CurrentState == LevelManager.State.Playing;
        }

        if (_skipBtn is not null)
        {
            _skipBtn.Interactable = lm.Source.SkipRefusal is null;
        }

        UpdateLostNotice(lm);
        if (_movesTxt is not null)
        {
            // The tutorial teaches the moves; counting them there would only distract.
            _movesTxt.GameObject.SetActive(lm.CurrentState != LevelManager.State.Tutorial && lm.Holders.Count > 0);
            if (lm.Moves != _shownMoves || lm.Par != _shownPar)
            {
                _shownMoves = lm.Moves;
                _shownPar = lm.Par;
                _movesTxt.Text = MovesText(GameText.Of(Engine), lm.Moves, lm.Par);
            }
        }
    }

    /// <summary>Whether the lost notice is up.</summary>
    public bool ShowsLostNotice => _lostNotice is { ActiveSelf: true };

    /// <summary>Whether the lost notice offers the extra tube: one more tube makes this position winnable.</summary>
    public bool NoticeOffersExtraTube => LevelManager.Instance?.ExtraTubeRescues == true;

    /// <summary>The lost notice's words on one line, in English (the table's "coach.lost").</summary>
    public const string LostText = "No way to win from here";

    /// <summary>"Undo 3": the undos back to a winnable board, on the notice's and the no-moves card's button.</summary>
    public static string UndoLabel(GameText text, int undos)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Format("coach.undo", ("undos", undos));
    }

    // A verdict the solver could not reach says nothing: only a proved loss puts the notice up.
    private void UpdateLostNotice(LevelManager lm)
    {
        if (_lostNotice is null)
        {
            return;
        }

        var standing = lm.Standing;
        var lost = standing.Verdict == Verdict.Lost && !(_noMovesPanel?.Showing ?? false);
        if (_lostNotice.ActiveSelf != lost)
        {
            _lostNotice.SetActive(lost);
        }

        if (!lost)
        {
            return;
        }

        if (_undoToWinnableBtn is not null)
        {
            _undoToWinnableBtn.GameObject.SetActive(standing.UndosToWinnable is > 0);
            _undoToWinnableBtn.Label = UndoLabel(GameText.Of(Engine), standing.UndosToWinnable ?? 0);
        }

        _lostExtraTubeBtn?.GameObject.SetActive(NoticeOffersExtraTube);
    }

    public void OnClickUndoToWinnable() => LevelManager.Instance?.UndoToWinnable();

    /// <summary>The title of the tutorial's board, in the bar and on its win: it is not the first level, which follows it.</summary>
    public const string TutorialTitle = "Tutorial";

    public static string MovesText(GameText t, int moves, int? par) =>
        t.Format("level.moves", ("moves", moves), ("par", par is { } p ? t.Number(p) : "…"));

    public const string ExtraTubeUsedText = "One extra tube per level";
    public const string ExtraTubeAddedText = "An extra tube!\nThis level now earns one star";

    /// <summary>One empty tube more, after a rewarded video; once per level.</summary>
    public void OnClickExtraTube()
    {
        if (LevelManager.Instance is not { CurrentState: LevelManager.State.Playing } lm)
        {
            return;
        }

        if (lm.HasExtraTube)
        {
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("toast.extraTubeUsed"));
            return;
        }

        if (!ManagerAds.IsRewardedReady)
        {
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("toast.noVideo"));
            return;
        }

        ManagerAds.ShowRewardedAd(() =>
        {
            // The ad may end on a board that has moved on (won meanwhile, or left): the controller refuses then.
            if (LevelManager.Instance is { } now && now.AddExtraTube())
            {
                ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("toast.extraTubeAdded"));
            }
        });
    }

    public void OnClickUndo() => LevelManager.Instance?.OnClickUndo();

    public void OnClickRestart() => LevelManager.Instance?.RequestRestart();

    public const string NoVideoText = "No video ready, try again in a moment";
    public const string SkippedText = "Level skipped";
    public const string DailyNoSkipText = DailySource.NoSkipText;

    /// <summary>
    /// Skip by a rewarded video. With none ready (no consent where one is needed, the first seconds,
    /// a load backing off) the player is told so and may try again, rather than pressing a button
    /// that does nothing.
    /// </summary>
    public void OnClickSkip()
    {
        if (LevelManager.Instance?.Source.SkipRefusal is { } refusal)
        {
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get(refusal));
            return;
        }

        if (!ManagerAds.IsRewardedReady)
        {
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("toast.noVideo"));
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

        ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("toast.skipped"));
        global::MarbleTubes.Game.Screens.InGame.UIManager.Instance?.LoadNextLevel();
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
