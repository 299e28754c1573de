using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services;

/// <summary>
/// Asks the player once per installation whether they would rate the game, on the first boot that
/// falls on another day of the year than the first run, and runs the platform's review flow when they
/// agree.
/// </summary>
public sealed class ManagerReview : Component
{
    public const string ObjectName = "ManagerReview";

    public GameObject? menuReview;

    private IReviewManager? _reviewManager;
    private ReviewInfo? _playReviewInfo;

    /// <summary>The component on the object named "ManagerReview", found once and kept.</summary>
    public static ManagerReview Instance =>
        SceneInstance.Named<ManagerReview>(ObjectName)
        ?? throw new InvalidOperationException($"no object named \"{ObjectName}\" with ManagerReview is alive");

    /// <summary>Whether the review flow is between its request and its launch's end (tests, dump).</summary>
    public bool IsReviewFlowRunning => _playReviewInfo is not null;

    /// <summary>The UTC day of the year (1 to 366) by the platform clock.</summary>
    public static int Today => PlatformServices.Clock.GetUtcNow().UtcDateTime.DayOfYear;

    protected override void Start()
    {
        menuReview?.SetActive(false);
        _reviewManager = PlatformServices.ReviewManagerFactory?.Invoke();
    }

    /// <summary>First boot: remember the day. A stored day that does not parse reads -1 and is left alone.</summary>
    public static void Init()
    {
        if (GamePrefs.ReviewDate.Get() == 0)
        {
            GamePrefs.ReviewDate.Set(Today);
        }
    }

    public static void TryCallReview()
    {
        if (GamePrefs.Review.Get())
        {
            return;
        }

        if (GamePrefs.ReviewDate.Get() != Today)
        {
            Instance.AskNow();
        }
    }

    /// <summary>
    /// The question goes through the game's one rating dialog when there is one; a run that has had
    /// its rating prompt already keeps the question for a later boot rather than spending it unseen.
    /// </summary>
    private void AskNow()
    {
        var dialog = SharedUIManager.RatingPopUp;
        if (dialog is not null && !dialog.CanOffer)
        {
            return;
        }

        // Saved before the player answers: whatever they choose, the question is never asked again.
        GamePrefs.Review.Set(true);
        if (dialog is not null)
        {
            dialog.TryOfferReview(OnClickYes, OnClickNo);
        }
        else
        {
            menuReview?.SetActive(true);
        }
    }

    /// <summary>The review question is on screen and unanswered, in the shared dialog or in a menu of its own.</summary>
    public bool IsAsking =>
        menuReview is { ActiveInHierarchy: true }
        || SharedUIManager.RatingPopUp is { Prompt: RatingPrompt.Review, CurrentShowState: ShowState.ShowAnimation or ShowState.Show };

    public void OnClickYes()
    {
        menuReview?.SetActive(false);
        StartRoutine(ReviewRoutine());
    }

    public void OnClickNo() => menuReview?.SetActive(false);

    public void CallReview() => StartRoutine(ReviewRoutine());

    public IEnumerator ReviewRoutine()
    {
        if (_reviewManager is null)
        {
            yield break;
        }

        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError || request.GetResult() is not { } info)
        {
            yield break;
        }

        _playReviewInfo = info;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return launch;
        _playReviewInfo = null;
    }
}
