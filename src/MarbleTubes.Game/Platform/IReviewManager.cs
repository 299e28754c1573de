namespace MarbleTubes.Game.Platform;

/// <summary>The in-app review service: request a review flow, then launch it with the ticket.</summary>
public interface IReviewManager
{
    ReviewRequestOperation RequestReviewFlow();

    /// <summary>Completes when the service's review screen is done, whatever the player did there.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
