using MarbleTubes.Engine;

/// <summary>
/// The ad manager. Until an ad network is wired in no ad is ever ready: a rewarded ad is not shown
/// (so its reward never runs) and an interstitial request returns at once.
/// </summary>
public sealed class ManagerAds : Component
{
    /// <summary>How many times the pacing hook was asked; lets tests see that each travel asks exactly once.</summary>
    public static int PopupChecks { get; private set; }

    public static void TryShowPopup() => PopupChecks++;

    /// <summary>Shows a rewarded ad and runs <paramref name="onReward"/> once it was watched to the end.</summary>
    public static void ShowRewardedAd(Action? onReward)
    {
    }

    public static void ShowInterstitial()
    {
    }

    /// <summary>The menu's Play button: a game session starts.</summary>
    public static void GameStart()
    {
    }
}
