using MarbleTubes.Engine;

namespace MainMenu;

/// <summary>The first screen of the menu: play, and leave the game.</summary>
public sealed class MenuPanel : Component
{
    public void OnClickPlay()
    {
        ManagerAds.GameStart();
        if (UIManager.Instance?.GameModePanel is { Showing: false } modes)
        {
            modes.Show(true, null);
        }
    }

    /// <summary>On the desktop the exit button ends the app (saving everything first).</summary>
    public void OnClickExit() => Engine.Platform.Quit();
}
