namespace MarbleTubes.Game.Platform;

/// <summary>How the last fetch of remote values went and when it finished (UTC; the minimum before any fetch).</summary>
public sealed record RemoteFetchInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);
