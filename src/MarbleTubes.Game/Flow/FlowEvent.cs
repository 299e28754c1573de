namespace MarbleTubes.Game.Flow;

/// <summary>What moves the flow: screens opening, the win, and layers appearing and going away.</summary>
public enum FlowEvent
{
    SplashOpened,
    MenuOpened,
    LevelOpened,
    LevelWon,
    PauseShown,
    PauseHidden,
    PopUpShown,
    PopUpHidden,
    ConsentShown,
    ConsentHidden,
    AdShown,
    AdHidden,
}
