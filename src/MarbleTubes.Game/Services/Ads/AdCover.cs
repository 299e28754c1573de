namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The flag that an ad covers the game, which the boot controller keeps: raised when a full-screen
/// ad is asked for, lowered a second after the next load is asked for (so the focus change an ad
/// causes is not taken for the player coming back).
/// </summary>
/// <param name="Raise">Raises the flag now.</param>
/// <param name="LowerSoon">Lowers it a second from now, unless an ad is on screen then.</param>
/// <param name="IsUp">Whether it is up.</param>
internal sealed record AdCover(Action Raise, Action LowerSoon, Func<bool> IsUp);
