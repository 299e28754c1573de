namespace MarbleTubes.Game.Platform;

/// <summary>The request for a review flow; on success it carries the ticket for the launch.</summary>
public sealed class ReviewRequestOperation : ReviewOperation
{
    private ReviewInfo? _info;

    public ReviewInfo? GetResult() => _info;

    public void Complete(ReviewInfo info)
    {
        _info = info;
        Complete(ReviewErrorCode.NoError);
    }
}
