namespace MarbleTubes.Game.Platform;

/// <summary>The answers the player gave when closing the first consent layer.</summary>
public sealed record ConsentDismissResponse(IReadOnlyList<ServiceConsent> Consents);
