using MarbleTubes.Game.Board;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>
/// Up when the board allows no move at all, so a stuck player is told rather than left tapping:
/// the ways out are taking the last move back or starting the level again.
/// </summary>
public sealed class NoMovesPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public const string PanelId = "NoMovesPanel";

    public void OnClickUndo()
    {
        Hide(true, null);
        LevelManager.Instance?.OnClickUndo();
    }

    /// <summary>No question asked here: a board with no move left has nothing worth keeping.</summary>
    public void OnClickRestart()
    {
        Hide(true, null);
        LevelManager.Instance?.RestartNow();
    }
}
