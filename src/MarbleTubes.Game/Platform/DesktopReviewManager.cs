using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services.Configuration;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// The in-app review on the desktop: a request always succeeds (a frame later, as a service answers),
/// and the launch shows the in-window rating card, completing when the player closes it. A good
/// rating goes on to the store page, as a phone's review sheet would post it. The game is never told
/// the stars, as on a phone.
/// </summary>
public sealed class DesktopReviewManager(GameEngine engine) : IReviewManager
{
    public RatingCard? Card { get; private set; }

    public ReviewRequestOperation RequestReviewFlow()
    {
        var op = new ReviewRequestOperation();
        engine.MainThread.Post(() => op.Complete(new ReviewInfo()));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        if (info is null || info.Used)
        {
            engine.MainThread.Post(() => op.Complete(ReviewErrorCode.InvalidRequest));
            return op;
        }

        info.Used = true;
        var storeUrl = engine.Find(Settings.ObjectName)?.GetComponent<Settings>()?.urlStoreRating ?? "";
        Card = RatingCard.Show(engine, storeUrl, stars =>
        {
            engine.Log.Info(stars > 0 ? $"review: {stars} of {RatingCard.Stars} stars" : "review: closed without rating");
            Card = null;
            op.Complete(ReviewErrorCode.NoError);
        });
        return op;
    }
}
