namespace MarbleTubes.Game.Platform;

/// <summary>The device's network state as last seen; cheap to read every frame.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
