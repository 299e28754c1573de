using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>Offers the modes of the mode table; a choice fills the level grid and shows it.</summary>
public sealed class GameModePanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.Screen;

    public void OnClickButton(GameMode chosen)
    {
        if (UIManager.Instance?.LevelsPanel is not { } levels)
        {
            return;
        }

        if (!ResourceManager.HasMode(chosen))
        {
            // The mode's file was refused at start-up: say so, and leave the chooser up for another mode.
            Engine.Log.Info($"mode {chosen} not offered: {ResourceManager.LoadErrorOf(chosen) ?? "no level file"}");
            if (SharedUIManager.PopUpPanel is { Showing: false } popUp)
            {
                popUp.ShowAsInfo(GameText.Of(Engine).ModeName(chosen), ResourceManager.UnavailableMessage(GameText.Of(Engine), chosen), null);
            }

            return;
        }

        levels.GameMode = chosen;
        if (!levels.Showing)
        {
            levels.Show(true, null);
        }
    }

    /// <summary>Switches the chooser off at once, without its hide animation or the visibility event.</summary>
    public void DisableSceen() => GameObject.SetActive(false);

    /// <summary>Back to the first menu screen.</summary>
    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
        }
    }
}
