/*
 * Outcome of a remote fetch, held by RemoteFetchInfo; the default value is Success.
 */
namespace MarbleTubes.Game.Platform;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
