using System.Net.NetworkInformation;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// Reachability from the operating system's network state. Asking the system is too slow for every
/// frame, so a timer samples it on a worker thread every couple of seconds and the frame loop only
/// reads the last answer.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability, IDisposable
{
    public static readonly TimeSpan SampleInterval = TimeSpan.FromSeconds(2);

    private readonly Timer _timer;
    private volatile int _state = (int)NetworkReachability.ReachableViaLocalAreaNetwork;

    public DesktopNetworkReachability()
    {
        // Until the first sample the network counts as there: a false "no internet" at start-up is worse than a late one.
        _timer = new Timer(_ => Sample(), null, TimeSpan.Zero, SampleInterval);
    }

    public NetworkReachability Reachability => (NetworkReachability)_state;

    public void Dispose() => _timer.Dispose();

    /// <summary>What the system says now: any interface that is up and not loopback or a tunnel counts.</summary>
    public static NetworkReachability Query()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return NetworkReachability.NotReachable;
            }

            var carrier = false;
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (n.OperationalStatus != OperationalStatus.Up || n.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }

                if (n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                {
                    carrier = true;
                    continue;
                }

                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }

            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.ReachableViaLocalAreaNetwork; // the system would not say; do not cry wolf
        }
    }

    private void Sample() => _state = (int)Query();
}
