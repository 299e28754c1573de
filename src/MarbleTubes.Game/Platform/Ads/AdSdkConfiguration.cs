namespace MarbleTubes.Game.Platform.Ads;

/// <summary>What the mediation service reports when it has started.</summary>
public sealed record AdSdkConfiguration(bool IsSuccessfullyInitialized, bool HasUserConsent);
