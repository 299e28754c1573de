/*
 * Checks the analytics manager against recording services, and the two desktop services against
 * real files and a local server. StartedManager runs the manager's start-up chain to its end:
 * dependency check, defaults, fetch, activation, then the pop-up line in the log. Each manager
 * test makes one link fail or changes one input, then checks which later links still ran. The
 * desktop tests build the service themselves and, where a fetch is involved, step the engine until
 * its task completes.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>A manager started by Init, run until its chain has ended (an error, a pop-up line, or a fetch that failed).</summary>
    private static ServiceBed StartedManager(Action<ServiceBed>? setUp = null)
    {
        var bed = new ServiceBed(firstScene: "Empty");
        // Saving has to be up before the setup runs, since a setup may write a saved value, as the
        // start-up test does.
        ManagerSave.Init();
        // Runs before Init, so a fault or a saved value is in place when the chain first looks at
        // it.
        setUp?.Invoke(bed);
        ManagerAnalytics.Init();
        // The chain can end in three ways and a failed fetch logs nothing, so the fetch status is
        // watched as well as the log.
        bed.RunUntil(() => bed.Lines.Any(l => l.Level == LogLevel.Error || l.Message.StartsWith("PopUp value", StringComparison.Ordinal))
            || bed.Remote.Info.LastFetchStatus == LastFetchStatus.Failure);
        // A few frames more give an unwanted late step the chance to show itself before the
        // assertions.
        bed.Frames(5);
        return bed;
    }

    /// <summary>
    /// A saved id of "-1" must end in the line "PopUp value : False", and a real one such as
    /// "p-1234" in "PopUp value : True".
    /// </summary>
    [Theory]
    [InlineData("-1", "False")]
    [InlineData("p-1234", "True")]
    public void The_start_up_chain_checks_sets_defaults_fetches_fresh_and_activates_on_the_main_thread(string partnerId, string popUp)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        using var bed = StartedManager(_ => ManagerSave.SetString("ParvioID", partnerId, false));

        // Lines from frame 0 and those of the save manager are left out. What remains must be
        // exactly these four in this order, so an extra log line in the chain fails the test.
        Assert.Equal(
            ["Fetching data...", "Remote data loaded and ready (last fetch time 04/22/2026 09:30:00).", "Remote config, fetch success", "PopUp value : " + popUp],
            bed.Lines.Where(l => l.Frame > 0).Select(l => l.Message).Where(m => !m.StartsWith("ManagerSave", StringComparison.Ordinal)));
        // Exactly one fetch, with a cache age of zero, so an older stored result is not accepted.
        Assert.Equal([TimeSpan.Zero], bed.Remote.Fetches);
        // The key must be present even though its default is null, which reading the value alone
        // would not make clear.
        Assert.True(bed.Remote.Defaults!.ContainsKey("displayPopup"));
        Assert.Null(bed.Remote.Defaults["displayPopup"]);
        Assert.All(bed.Remote.CallThreads, id => Assert.Equal(mainThread, id));
        Assert.Equal(1, bed.Remote.Activations);
    }

    [Fact]
    public void A_dependency_check_that_faults_stops_the_chain_as_unavailable()
    {
        // Here the check's task itself throws, while the next test lets it finish with a bad
        // status. The manager has to report the exception as a status of its own.
        using var bed = StartedManager(b => b.Analytics.CheckFault = new IOException("the data folder is gone"));
        var error = Assert.Single(bed.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("UnavailableOther", error, StringComparison.Ordinal);
        Assert.Empty(bed.Remote.Fetches);
        Assert.Null(ManagerAnalytics.instance!.app);
    }

    [Fact]
    public void Missing_dependencies_stop_the_chain_with_an_error_but_events_still_go_to_the_service()
    {
        using var bed = StartedManager(b => b.Analytics.Status = DependencyStatus.UnavailableMissing);
        var error = Assert.Single(bed.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("UnavailableMissing", error, StringComparison.Ordinal);
        Assert.Contains("not safe to use", error, StringComparison.Ordinal);
        Assert.Empty(bed.Remote.Fetches);
        Assert.Null(ManagerAnalytics.instance!.app);

        // Events take a path of their own that does not need a finished chain. The repeated call
        // shows that nothing is merged: three calls give three events in order.
        ManagerAnalytics.RegisterPopup20();
        ManagerAnalytics.RegisterPopup20();
        ManagerAnalytics.RegisterPopup20Clicked();
        Assert.Equal(["popup_20_show", "popup_20_show", "popup_20_clicked"], bed.Analytics.Events);
    }

    [Fact]
    public void A_failed_fetch_skips_activation_without_a_word()
    {
        using var bed = StartedManager(b => b.Remote.FetchSucceeds = false);
        // Activation would follow the fetch by some frames if it came at all, so its absence is
        // checked only after ten more.
        bed.Frames(10);
        Assert.Single(bed.Remote.Fetches);
        Assert.Equal(0, bed.Remote.Activations);
        Assert.DoesNotContain(bed.Lines, l => l.Level == LogLevel.Error || l.Message.StartsWith("Remote", StringComparison.Ordinal));
    }

    [Fact]
    public void Fetching_on_a_manager_that_has_not_checked_its_service_is_refused()
    {
        // Neither manager has been started here, so the first line in the log comes from the fetch
        // call, which creates its own instance and then refuses.
        using var bed = new ServiceBed(firstScene: "Empty");
        ManagerAnalytics.CallFetchRemote();
        Assert.Equal("RemoteConfigManager, instance not created, creating one", bed.Lines[0].Message);
        Assert.Equal(LogLevel.Error, bed.Lines[1].Level);
        Assert.Empty(bed.Remote.Fetches);
    }

    [Fact]
    public void A_second_Init_replaces_the_manager_and_runs_the_chain_again()
    {
        using var bed = StartedManager();
        var first = ManagerAnalytics.instance;
        ManagerAnalytics.Init();
        // Waits for the second activation. The log still holds the first chain's closing line, so
        // a wait on that text would end at once.
        bed.RunUntil(() => bed.Remote.Activations == 2);
        Assert.NotSame(first, ManagerAnalytics.instance);
        // The old object has to be gone as well as replaced, or two managers would live in the
        // scene; the next check counts them by name.
        Assert.True(first!.GameObject.IsDestroyed);
        Assert.Single(bed.Engine.Objects, o => o.Name == nameof(ManagerAnalytics));
        Assert.Equal(2, bed.Remote.Activations);
    }

    [Fact]
    public async Task The_desktop_service_writes_events_only_while_consent_has_collection_switched_on()
    {
        using var dir = new TempFolder();
        using var t = new TestEngine(dir.Path);
        var service = new DesktopAnalyticsService(dir.Path, t.Log, () => TimeProvider.System);
        // Collection is off until it is switched on, and an event logged before that does not even
        // create the file.
        service.LogEvent("popup_20_show");
        Assert.False(File.Exists(service.FilePath));

        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("popup_20_show");
        service.LogEvent("popup_20_clicked");
        service.SetAnalyticsCollectionEnabled(false);
        service.LogEvent("popup_20_show");

        var events = File.ReadAllLines(service.FilePath).Select(l => JsonNode.Parse(l)!["event"]!.GetValue<string>());
        // Of the four events logged, only the two between switching on and switching off are kept,
        // and the earlier one is not written later.
        Assert.Equal(["popup_20_show", "popup_20_clicked"], events);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
    }

    /// <summary>
    /// A whole document, one cut off in the middle, and no file at all. The last two must fail the
    /// fetch and leave the null default in place.
    /// </summary>
    [Theory]
    [InlineData("""{ "displayPopup": true, "greeting": "hi" }""", true, "true")]
    [InlineData("""{ "displayPopup": """, false, null)]
    [InlineData(null, false, null)]
    public async Task The_desktop_remote_configuration_reads_its_file_source_and_keeps_defaults_when_it_cannot(string? document, bool fetched, string? value)
    {
        using var dir = new TempFolder();
        var file = dir.File("rc.json");
        if (document is not null)
        {
            File.WriteAllText(file, document);
        }

        using var t = new TestEngine();
        var remote = new DesktopRemoteConfig(t.Engine, file);
        await remote.SetDefaultsAsync(new Dictionary<string, object?> { ["displayPopup"] = null });
        var fetch = remote.FetchAsync(TimeSpan.Zero);
        // Steps the engine and also sleeps, so work done in frames and work done on other threads
        // can both move on. The limit turns a fetch that never ends into a failed assertion
        // instead of a hang.
        for (var i = 0; i < 5000 && !fetch.IsCompleted; i++)
        {
            t.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(fetch.IsCompleted);
        Assert.Equal(fetched, fetch.IsCompletedSuccessfully);
        Assert.Equal(fetched ? LastFetchStatus.Success : LastFetchStatus.Failure, remote.Info.LastFetchStatus);
        // Called after a failed fetch too: it must not throw, and it must not replace the default.
        await remote.ActivateAsync();
        // Values come back as text, so the JSON true is read as "true".
        Assert.Equal(value, remote.GetValue("displayPopup"));
    }

    [Fact]
    public void The_desktop_remote_configuration_fetches_an_address_through_the_engine_client()
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "OK", """{ "displayPopup": false }"""));
        using var t = new TestEngine();
        // The same constructor takes a path or an address, and here the address leads to a web
        // request instead of a file read.
        var remote = new DesktopRemoteConfig(t.Engine, server.Url);
        var fetch = remote.FetchAsync(TimeSpan.Zero);
        for (var i = 0; i < 5000 && !fetch.IsCompleted; i++)
        {
            t.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(fetch.IsCompletedSuccessfully);
        // One request only, so the fetch does not ask twice for the same answer.
        Assert.StartsWith("GET /games_api/x/ping", Assert.Single(server.Requests), StringComparison.Ordinal);
        Assert.True(remote.ActivateAsync().IsCompletedSuccessfully);
        Assert.Equal("false", remote.GetValue("displayPopup"));
    }
}
