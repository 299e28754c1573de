/*
 * Reports the reachability the test sets, a local network until then.
 */
using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Tests.Services.Fakes;

public sealed class FakeNetwork : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}
