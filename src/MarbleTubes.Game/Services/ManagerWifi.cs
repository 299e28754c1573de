using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Services;

/// <summary>Shows the no-internet menu once the device has been offline for more than three seconds without a break.</summary>
public sealed class ManagerWifi : Component
{
    public const float OfflineSeconds = 3.0f;

    public GameObject? menuNoInternet;
    public float internetCounter;

    protected override void Awake() => menuNoInternet?.SetActive(false);

    protected override void Update() => CheckInternet();

    public void CheckInternet()
    {
        if ((PlatformServices.Network?.Reachability ?? NetworkReachability.ReachableViaLocalAreaNetwork) == NetworkReachability.NotReachable)
        {
            internetCounter += Time.DeltaTime;
        }
        else
        {
            internetCounter = 0;
        }

        menuNoInternet?.SetActive(internetCounter > OfflineSeconds);
    }
}
