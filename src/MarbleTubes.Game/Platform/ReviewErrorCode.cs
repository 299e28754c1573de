/*
 * Result of a ReviewOperation; its Error reads NoError until completion, so check IsDone first.
 */
namespace MarbleTubes.Game.Platform;

public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    InvalidRequest,
}
