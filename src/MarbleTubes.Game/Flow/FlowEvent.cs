namespace MarbleTubes.Game.Flow;

/// <summary>
/// What moves the flow: requests for another scene (each row of these names the scene and the cover),
/// screens reporting their opening, the win, and layers appearing and going away.
/// </summary>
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

    /// <summary>The boot has started every service: on to the scene the settings name.</summary>
    BootFinished,

    /// <summary>The title and its menus, from the splash or from a level.</summary>
    MenuRequested,

    /// <summary>A level to play (<see cref="GameFlow.Request"/> takes which): from the menu, the next one, a restart.</summary>
    LevelRequested,
}
