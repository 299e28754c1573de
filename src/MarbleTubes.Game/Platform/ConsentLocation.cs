namespace MarbleTubes.Game.Platform;

/// <summary>The consent rule where the player is: whether a consent banner is required there.</summary>
public sealed record ConsentLocation(bool IsConsentRequired);
