namespace MarbleTubes.Game.Flow;

/// <summary>
/// Where the game is. Boot, Splash, Menu, Playing and Complete are screens (one at a time, changed by
/// scene loads and the win); Paused, PopUp, Consent and Ad are layers that lie over a screen. The
/// layers are listed from the lowest to the topmost, the order they are drawn in.
/// </summary>
public enum FlowState
{
    Boot,
    Splash,
    Menu,
    Playing,
    Complete,
    Paused,
    PopUp,
    Consent,
    Ad,
}
