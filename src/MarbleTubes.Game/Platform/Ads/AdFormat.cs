namespace MarbleTubes.Game.Platform.Ads;

/// <summary>The three kinds of ad the mediation service serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
