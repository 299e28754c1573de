using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>
/// Shown after a win: the moves against the best, a random cheer once the panel has settled, continue
/// (with an interstitial when the pacing allows) or menu. Once the solver has reviewed the win, "See
/// where" shows the first move that cost extra, and "Watch the best" plays a shortest solution.
/// </summary>
public sealed class LevelCompletePanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.Screen;

    public UiText? _toastTxt;
    public UiText? _txtLevel;

    /// <summary>The moves of the win against the par.</summary>
    public UiText? _txtPar;
    public List<string> _toasts = [];

    public UiButton? _seeWhereBtn;
    public UiButton? _watchBestBtn;
    public ReplayPanel? _replay;

    private bool _titled;

    /// <summary>The panel's show has finished: the celebration of the win is over.</summary>
    public bool Settled { get; private set; }

    /// <summary>The stars the win earned (0 while no level is won).</summary>
    public int Stars => LevelManager.Instance?.Stars ?? 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_titled && LevelManager.Instance is { } lm && _txtLevel is not null)
        {
            _titled = true;
            _txtLevel.Text = lm.IsTutorial ? GameText.Of(Engine).Get("level.tutorialTitle") : lm.Source.CompleteTitle(GameText.Of(Engine), lm.Level);
        }

        if (LevelManager.Instance is { } won && _txtPar is not null)
        {
            _txtPar.Text = ParText(GameText.Of(Engine), won.Moves, won.Par, won.HasExtraTube);
        }
    }

    public static string ParText(GameText t, int moves, int? par, bool extraTube)
    {
        var text = par is { } p
            ? t.Format("complete.movesPar", ("moves", moves), ("par", p))
            : t.Format("complete.moves", ("moves", moves));
        return extraTube ? text + "  ·  " + t.Get("complete.extraTube") : text;
    }

    protected override void Update()
    {
        var review = LevelManager.Instance?.Review;
        _seeWhereBtn?.GameObject.SetActive(review?.FirstCostlyMove is not null);
        _watchBestBtn?.GameObject.SetActive(review is not null);
    }

    /// <summary>The first costly move, on the board it was made from.</summary>
    public void OnClickSeeWhere()
    {
        if (LevelManager.Instance is { Review: { FirstCostlyMove: not null } review } lm && _replay is not null)
        {
            Hide(true, null);
            _replay.ShowCostly(lm, review);
        }
    }

    /// <summary>A shortest solution from the start, played at a pace one can follow.</summary>
    public void OnClickWatchBest()
    {
        if (LevelManager.Instance is { Review: { } review } lm && _replay is not null)
        {
            Hide(true, null);
            _replay.WatchBest(lm, review);
        }
    }

    protected override void OnShowCompleted()
    {
        Settled = true;
        if (_toastTxt is null)
        {
            return;
        }

        _toastTxt.Text = _toasts.GetRandom(Engine.Random);
        _toastTxt.GameObject.SetActive(true);
    }

    public void OnClickContinue()
    {
        Engine.Log.Info("MANAGER ADS INTER");

        // Through the pacing rule, not straight to the ad: an interstitial after every won level is
        // what players of this kind of game complain about most.
        ManagerAds.TryShowInterstitial();
        global::MarbleTubes.Game.Screens.InGame.UIManager.Instance?.LoadNextLevel();
    }

    public void OnClickMainMenu()
    {
        GameFlow.Of(Engine).Request(FlowEvent.MenuRequested);
        if (SharedUIManager.PausePanel is { Showing: true } pause)
        {
            pause.Hide(true, null);
        }
    }
}
