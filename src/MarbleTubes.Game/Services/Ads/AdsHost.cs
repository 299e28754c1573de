using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The ad manager's object in the scene ("ManagerAds", under "Managers"), made at each start of the
/// ad manager: it gives the clocks their frames, hears the window's focus, and runs the delayed
/// retries (the engine's timed calls name an operation of a component).
/// </summary>
public sealed class AdsHost : Component
{
    private readonly AdsSession _session;

    internal AdsHost(AdsSession session) => _session = session;

    public void RetryInterstitial() => _session.Waterfall.LoadInterstitial();

    public void RetryRewardedAd() => _session.Waterfall.LoadRewarded();

    protected override void Update() => _session.Tick(Time.DeltaTime);

    protected override void OnApplicationFocus(bool focus) => _session.Resume.OnFocus(focus);
}
