/// <summary>
/// States of a fetch; Success is zero, so an unassigned field reads as Success, not Pending.
/// </summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
