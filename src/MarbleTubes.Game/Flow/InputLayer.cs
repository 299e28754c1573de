using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// The input layer a panel makes while it is up: everything under it takes no taps or keys. Every
/// panel states its own (<see cref="ShowHidable.Layer"/>), so a new panel cannot slip past a
/// list and let taps through to the board.
/// </summary>
public enum InputLayer
{
    /// <summary>Part of the screen it lies in (the game bar, the level grid, the loading cover): it shuts nothing off.</summary>
    Screen = -1,

    Paused = FlowState.Paused,
    PopUp = FlowState.PopUp,
    Consent = FlowState.Consent,
    Ad = FlowState.Ad,
}
