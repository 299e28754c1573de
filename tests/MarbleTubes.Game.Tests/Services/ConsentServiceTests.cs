/*
 * Checks how DesktopConsentService obtains, stores and reloads the player's consent. Desktop
 * builds the service on a test engine and a temporary folder, and Ready initializes it and returns
 * the status it reports. The decision file is the link between runs: two tests build a second
 * engine or ServiceBed on the same folder to see what the next start makes of it. The last test
 * goes through the whole boot, with the dialog, the ads and the analytics file together.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

public sealed class ConsentServiceTests
{
    private static readonly string Ads = Loader.AdsTemplateId;
    private static readonly string Analytics = Loader.AnalyticsTemplateId;

    /// <summary>
    /// The caller must dispose the returned engine; the tests do so through the tuple's first item.
    /// </summary>
    private static (TestEngine T, DesktopConsentService Service, string File) Desktop(TempFolder dir, bool bannerRequired = true)
    {
        var t = new TestEngine(dir.Path);
        var file = dir.File(ConsentDecisionStore.FileName);
        return (t, new DesktopConsentService(t.Engine, file, bannerRequired), file);
    }

    private static ConsentStatus Ready(TestEngine t, DesktopConsentService service)
    {
        ConsentStatus? status = null;
        // An error report is turned into an exception, so a test cannot go on without a status.
        service.Initialize(s => status = s, e => throw new InvalidOperationException(e));
        Assert.Null(status); // answers come on the main thread, a frame later
        t.Frames(1);
        return status!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_stored_decision_consent_must_be_collected_under_the_configured_location_rule(bool bannerRequired)
    {
        using var dir = new TempFolder();
        var (t, service, _) = Desktop(dir, bannerRequired);
        using var _ = t;
        var status = Ready(t, service);
        Assert.True(status.ShouldCollectConsent);
        Assert.Equal(bannerRequired, status.Location.IsConsentRequired);
        // With nothing stored, both templates are listed as refused, not left out.
        Assert.Equal([new ServiceConsent(Ads, false), new ServiceConsent(Analytics, false)], status.Consents);
    }

    /// <summary>
    /// Both switches start off. Deny all wins over an ads switch turned on beforehand, while Save
    /// takes the switches as they stand: ads flipped to true, analytics left at false.
    /// </summary>
    [Theory]
    [InlineData("ConsentAcceptAllButton", false, true, true)]
    [InlineData("ConsentDenyAllButton", true, false, false)]
    [InlineData("ConsentSaveButton", true, true, false)]
    public void The_first_layer_answers_and_the_decision_is_stored_for_the_next_run(string button, bool flipAds, bool ads, bool analytics)
    {
        using var dir = new TempFolder();
        var (t, service, file) = Desktop(dir);
        using (t)
        {
            ConsentDismissResponse? answer = null;
            service.ShowFirstLayer(r => answer = r);
            Assert.True(service.IsFirstLayerVisible);
            var buttons = new List<UiButton>();
            t.Engine.Ui.CollectButtons(buttons);
            if (flipAds)
            {
                buttons.Single(b => b.Name == "ConsentAdsSwitch").Click();
            }

            buttons.Single(b => b.Name == button).Click();
            Assert.False(service.IsFirstLayerVisible);
            Assert.Equal([new ServiceConsent(Ads, ads), new ServiceConsent(Analytics, analytics)], answer!.Consents);
            Assert.True(File.Exists(file));
            // The dialog stops being visible at once, but its object is expected to be gone one
            // frame later.
            t.Frames(1);
            Assert.Null(t.Engine.Find(ConsentDialog.ObjectName));
        }

        var (again, service2, _) = Desktop(dir);
        using var __ = again;
        var status = Ready(again, service2);
        Assert.False(status.ShouldCollectConsent);
        Assert.Equal([new ServiceConsent(Ads, ads), new ServiceConsent(Analytics, analytics)], status.Consents);
    }

    [Fact]
    public void An_unreadable_decision_is_moved_aside_and_the_player_is_asked_again()
    {
        using var dir = new TempFolder();
        // The JSON breaks off in the middle of an entry, as a write cut short would leave it.
        File.WriteAllText(dir.File(ConsentDecisionStore.FileName), "{ \"consents\": [ { \"templateId\": 5 ");
        var (t, service, file) = Desktop(dir);
        using var _ = t;
        Assert.True(Ready(t, service).ShouldCollectConsent);
        Assert.False(File.Exists(file));
        // The bad file is kept under a name with a .corrupt- suffix rather than deleted, and the
        // normal name is free for the next decision.
        Assert.Single(Directory.GetFiles(dir.Path, ConsentDecisionStore.FileName + ".corrupt-*"));
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_run_asks_in_the_window_applies_the_answer_and_a_second_run_goes_straight_on()
    {
        using var dir = new TempFolder();
        using (var first = new ServiceBed(dir.Path, desktopServices: true))
        {
            first.RunUntil(() => first.Services()["consentDialog"]!.GetValue<bool>(), 400);
            ManagerAnalytics.RegisterPopup20();
            Assert.False(File.Exists(Path.Combine(dir.Path, DesktopAnalyticsService.FileName))); // no event before consent

            first.RunTo(170);
            Assert.Equal("Splash", first.Engine.Scenes.ActiveSceneName);
            Assert.True(first.Services()["consentDialog"]!.GetValue<bool>()); // the dialog outlives the hand-over
            first.Tap("ConsentAcceptAllButton");
            Assert.Equal([true], first.AdsInits);
            Assert.False(first.Services()["consentDialog"]!.GetValue<bool>());
            ManagerAnalytics.RegisterPopup20();
            // Exactly one line: the event registered before consent was dropped, not queued for
            // later.
            Assert.Single(File.ReadAllLines(Path.Combine(dir.Path, DesktopAnalyticsService.FileName)));
        }

        using var second = new ServiceBed(dir.Path, desktopServices: true);
        second.RunTo(200);
        Assert.Contains("Apply Consent", second.Lines.Select(l => l.Message));
        // The ads start with the stored yes, with no tap in this run.
        Assert.Equal([true], second.AdsInits);
        Assert.False(second.Services()["consentDialog"]!.GetValue<bool>());
    }
}
