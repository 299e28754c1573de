using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>A button that asks for a rewarded ad of the player's own accord; the reward does nothing in the game.</summary>
public sealed class SelfRewardButton : Component
{
    public void OnClickReward() => ManagerAds.ShowRewardedAd(OnRewardedEnd);

    public void OnRewardedEnd()
    {
    }
}
