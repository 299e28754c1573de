using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>
/// Up when the board allows no move at all, so a stuck player is told rather than left tapping:
/// the ways out are taking the last move back, starting the level again, and, where the solver
/// shows that one more tube makes this board winnable, the extra tube (by a rewarded ad, as in the bar).
/// Its undo takes back as many moves as bring back a winnable board, as the lost notice's does.
/// </summary>
public sealed class NoMovesPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public const string PanelId = "NoMovesPanel";

    public UiButton? _extraTubeBtn;
    public UiButton? _undoBtn;
    public GamePlayPanel? _bar;

    /// <summary>Whether the card offers the extra tube now.</summary>
    public bool OffersExtraTube => LevelManager.Instance?.ExtraTubeRescues == true;

    protected override void Update()
    {
        _extraTubeBtn?.GameObject.SetActive(OffersExtraTube);
        if (_undoBtn is not null)
        {
            _undoBtn.Label = GamePlayPanel.UndoLabel(GameText.Of(Engine), Undos);
        }

        // The ad's reward has come: the board has a way on, and the card has nothing more to say.
        if (Showing && LevelManager.Instance is { HasExtraTube: true })
        {
            Hide(true, null);
        }
    }

    /// <summary>The undos that bring back a winnable board; one while the solver has not said.</summary>
    public int Undos => LevelManager.Instance?.Standing.UndosToWinnable is { } n and > 0 ? n : 1;

    public void OnClickUndo()
    {
        Hide(true, null);
        if (LevelManager.Instance is { } lm && !lm.UndoToWinnable())
        {
            lm.OnClickUndo();
        }
    }

    /// <summary>No question asked here: a board with no move left has nothing worth keeping.</summary>
    public void OnClickRestart()
    {
        Hide(true, null);
        LevelManager.Instance?.RestartNow();
    }

    /// <summary>The card stays up under the ad: with no video to show, Undo and Restart are still the ways out.</summary>
    public void OnClickExtraTube() => _bar?.OnClickExtraTube();
}
