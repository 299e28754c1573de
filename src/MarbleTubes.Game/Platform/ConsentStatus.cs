namespace MarbleTubes.Game.Platform;

/// <summary>What the consent service reports once it is ready.</summary>
/// <param name="ShouldCollectConsent">No decision is stored yet: the player must be asked now.</param>
/// <param name="Consents">The stored per-service answers (all off before any decision).</param>
/// <param name="Location">The rule where the player is.</param>
public sealed record ConsentStatus(bool ShouldCollectConsent, IReadOnlyList<ServiceConsent> Consents, ConsentLocation Location);
