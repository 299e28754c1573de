using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>Gives the desktop ad network its per-frame step on the main thread, for the whole run.</summary>
public sealed class AdNetworkDriver : Component
{
    public DesktopAdNetwork? network;

    protected override void Update() => network?.Tick();
}
