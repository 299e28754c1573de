using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Tests.Services.Fakes;

/// <summary>A review service that answers at once, as told, and counts what it was asked.</summary>
public sealed class FakeReviewManager : IReviewManager
{
    public ReviewErrorCode RequestError { get; set; } = ReviewErrorCode.NoError;
    public int Requests { get; private set; }
    public List<ReviewInfo> Launches { get; } = [];

    /// <summary>The launch in progress; the test completes it when the "review screen" is done.</summary>
    public ReviewOperation? OpenLaunch { get; private set; }

    public ReviewRequestOperation RequestReviewFlow()
    {
        Requests++;
        var op = new ReviewRequestOperation();
        if (RequestError == ReviewErrorCode.NoError)
        {
            op.Complete(new ReviewInfo());
        }
        else
        {
            op.Complete(RequestError);
        }

        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        Launches.Add(info);
        OpenLaunch = new ReviewOperation();
        return OpenLaunch;
    }
}
