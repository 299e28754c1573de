namespace MainMenu;

/// <summary>Offers the three modes; a choice fills the level grid and shows it.</summary>
public sealed class GameModePanel : ShowHidable
{
    public void OnClickButton(int mode)
    {
        if (UIManager.Instance?.LevelsPanel is not { } levels)
        {
            return;
        }

        levels.GameMode = (GameMode)mode;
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
