namespace MarbleTubes.Game.Platform.Ads;

/// <summary>What the mediation service tells about an ad with its events: its unit, the network that filled it, the revenue it earned.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string CreativeId, double Revenue);
