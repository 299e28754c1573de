using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Tests.Services.Fakes;

namespace MarbleTubes.Game.Tests.Services;

public sealed class ReviewTests
{
    /// <summary>After the boot (its review menu included), on the run's first title, the store holding the first run's day.</summary>
    private static ServiceBed Bed(int firstDay, DateTimeOffset today, bool desktopServices = false)
    {
        // The day is written last because the boot may already have recorded one, and this value
        // has to replace it.
        var bed = new ServiceBed(now: today, desktopServices: desktopServices);
        bed.RunTo(160);
        bed.OpenTitle();
        ManagerSave.SetInt("reviewDate", firstDay, true);
        return bed;
    }

    private static bool MenuShown(ServiceBed bed) => bed.Services()["reviewMenu"]!.GetValue<bool>();

    /// <summary>Asks, and waits out the half second before the shared dialog takes a tap.</summary>
    private static void Ask(ServiceBed bed)
    {
        ManagerReview.TryCallReview();
        // At 1/60 s a frame, 30 frames are exactly half a second, so the 31st puts the dialog past
        // its wait.
        bed.Frames(31);
    }

    /// <summary>
    /// The rule is inequality of day numbers, not elapsed time: a stored 112 prompts on day 111 as
    /// well as on 113. The text -1 equals no day of the year, so it always counts as another day.
    /// </summary>
    [Theory]
    [InlineData(112, 112, 2026, false)]
    [InlineData(112, 113, 2026, true)]
    [InlineData(112, 111, 2026, true)]
    [InlineData(112, 112, 2027, false)] // a year later, the same day of the year: still "the same day"
    [InlineData(-1, 112, 2026, true)] // a stored day that does not parse
    public void The_prompt_comes_on_a_boot_that_falls_on_another_day_of_the_year(int firstDay, int today, int year, bool shown)
    {
        using var bed = Bed(firstDay, FakeClock.Day(today, year));
        ManagerReview.TryCallReview();
        Assert.Equal(shown, MenuShown(bed));
        // Showing the menu also sets the "review" variable, which is what later keeps the prompt
        // from returning.
        Assert.Equal(shown, ManagerSave.GetBool("review", false));
    }

    /// <summary>
    /// 22 April 2026 is day 31 + 28 + 31 + 22 = 112, so the UTC day matches the stored one until
    /// midnight UTC.
    /// </summary>
    [Fact]
    public void Days_are_utc_days_so_just_after_local_midnight_can_still_be_the_stored_day()
    {
        // 23:30 UTC on day 112 is already day 113 in a zone ahead of UTC; the rule only looks at UTC.
        using var bed = Bed(112, new DateTimeOffset(2026, 4, 22, 23, 30, 0, TimeSpan.Zero));
        ManagerReview.TryCallReview();
        Assert.False(MenuShown(bed));
    }

    [Fact]
    public void Init_records_the_first_day_once_and_leaves_a_stored_day_alone()
    {
        // The "Empty" scene runs no boot, so the explicit calls below are the ones that record the
        // day.
        using var bed = new ServiceBed(now: FakeClock.Day(200), firstScene: "Empty");
        ManagerReview.Init();
        Assert.Equal(200, ManagerSave.GetInt("reviewDate", 0));
        bed.Clock.Now = FakeClock.Day(201);
        ManagerReview.Init();
        Assert.Equal(200, ManagerSave.GetInt("reviewDate", 0));
        // "soon" is no number, yet it must stay: Init goes by whether the variable exists, not by
        // whether its value parses.
        ManagerSave.SetString("reviewDate", "soon", true);
        ManagerReview.Init();
        Assert.Equal("soon", ManagerSave.GetString("reviewDate", ""));
    }

    [Fact]
    public void No_hides_the_menu_and_the_prompt_never_comes_back()
    {
        using var bed = Bed(112, FakeClock.Day(150));
        Ask(bed);
        bed.Tap("ReviewNoButton");
        Assert.False(MenuShown(bed));
        // Day 151 still differs from the stored 112, so the day rule alone would let the menu show
        // again.
        bed.Clock.Now = FakeClock.Day(151);
        ManagerReview.TryCallReview();
        Assert.False(MenuShown(bed));
        Assert.Equal(0, bed.Review.Requests);
    }

    [Fact]
    public void Yes_requests_a_flow_then_launches_it_with_the_ticket_and_a_refused_request_launches_nothing()
    {
        // This bed is disposed before the second is built, because both install their fakes in the
        // static PlatformServices.
        using (var bed = Bed(112, FakeClock.Day(150)))
        {
            Ask(bed);
            bed.Tap("ReviewYesButton");
            Assert.False(MenuShown(bed));
            Assert.Equal(1, bed.Review.Requests);
            var ticket = Assert.Single(bed.Review.Launches);
            Assert.True(ManagerReview.Instance.IsReviewFlowRunning);
            // The fake keeps the launch open until it is completed here, and the flow notices the
            // completion on the next frame.
            bed.Review.OpenLaunch!.Complete(ReviewErrorCode.NoError);
            bed.Frames(1);
            Assert.False(ManagerReview.Instance.IsReviewFlowRunning);
            Assert.NotNull(ticket);
        }

        using var refused = Bed(112, FakeClock.Day(150));
        // The error must be in place before the tap, since the tap is what sends the request.
        refused.Review.RequestError = ReviewErrorCode.ServiceUnavailable;
        Ask(refused);
        refused.Tap("ReviewYesButton");
        Assert.Equal(1, refused.Review.Requests);
        Assert.Empty(refused.Review.Launches);
        Assert.True(ManagerSave.GetBool("review", false)); // no second chance
    }

    /// <summary>
    /// The cutoff lies between 3 and 4 stars, and the cases cover both sides of it.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void The_desktop_review_card_sends_good_ratings_to_the_store_and_thanks_for_the_rest(int stars, bool toStore)
    {
        using var bed = Bed(112, FakeClock.Day(150), desktopServices: true);
        bed.Tap("ConsentDenyAllButton"); // a first run: the consent question comes first
        Ask(bed);
        bed.Tap("ReviewYesButton");
        // The card is not there as soon as the tap returns, so up to 10 frames are allowed for it
        // to appear.
        bed.RunUntil(() => bed.Engine.Find(RatingCard.ObjectName) is not null, 10);
        Assert.True(ManagerReview.Instance.IsReviewFlowRunning);
        Assert.True(ReviewPanelShowing(bed));
        // Submitting is locked until a star has been picked.
        Assert.False(bed.Button("ReviewCardSubmitButton").Interactable);
        bed.Tap($"ReviewStar{stars}");
        bed.Tap("ReviewCardSubmitButton");
        var store = Settings.URLStoreRating;
        if (toStore)
        {
            Assert.Equal([store], bed.Engine.Platform.OpenedUrls);
            Assert.Contains($"open url: {store}", bed.Lines.Select(l => l.Message));
        }
        else
        {
            // Thanked in the card, which waits to be closed; no store page for a low rating.
            Assert.Empty(bed.Engine.Platform.OpenedUrls);
            Assert.True(bed.Engine.Find(RatingCard.ObjectName)!.GetComponent<RatingCard>()!.Thanking);
            // Button throws when no button of that name is on screen, so this proves that the
            // thanks replaced the submit button.
            Assert.Throws<InvalidOperationException>(() => bed.Button("ReviewCardSubmitButton"));
            bed.Tap("ReviewCardCloseButton");
        }

        // A good rating closes the card by itself and a low one by the tap above; from here both
        // must end in the same state.
        bed.Frames(2);
        Assert.Null(bed.Engine.Find(RatingCard.ObjectName));
        Assert.False(ReviewPanelShowing(bed));
        Assert.False(ManagerReview.Instance.IsReviewFlowRunning);
        Assert.Contains($"review: {stars} of 5 stars", bed.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// A panel missing from the dump counts as not showing, just like one whose flag is false.
    /// </summary>
    private static bool ReviewPanelShowing(ServiceBed bed) =>
        bed.Dump()["panels"]!.AsArray().Any(p => (string?)p!["name"] == RatingCard.PanelId && p["showing"]!.GetValue<bool>());

    [Fact]
    public void A_used_ticket_is_refused_by_the_desktop_review()
    {
        using var bed = new ServiceBed(firstScene: "Empty");
        var manager = new DesktopReviewManager(bed.Engine);
        var info = new ReviewInfo();
        manager.LaunchReviewFlow(info);
        // The first launch used up this ReviewInfo, so the second call ends with InvalidRequest
        // instead of opening another card.
        var again = manager.LaunchReviewFlow(info);
        bed.Frames(1);
        Assert.True(again.IsDone);
        Assert.Equal(ReviewErrorCode.InvalidRequest, again.Error);
    }
}
