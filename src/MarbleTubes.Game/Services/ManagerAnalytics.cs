using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The game's side of the analytics and remote-configuration service. The boot creates it (through
/// its game's <see cref="AnalyticsSession"/>); on its first frame it checks the service, registers the
/// remote defaults, fetches and activates.
/// </summary>
public sealed class ManagerAnalytics : Component
{
    /// <summary>
    /// Stays null until the dependency check succeeds; FetchRemoteConfig reads that as not
    /// initialised.
    /// </summary>
    public AnalyticsApp? app;
    public string strShouldDisplay = "displayPopup";
    /// <summary>
    /// Registered as the default for the key above when SetRemoveConfigDefaults runs, so a value
    /// assigned later has no effect on that registration. Left unset, the default is null.
    /// </summary>
    public object? valueShouldDisplay;

    private GameSession _session = null!;

    private Log Log => _session.Log;

    private PlatformServiceSet Platform => _session.Platform;

    protected override void Awake() => _session = GameSession.Of(Engine);

    protected override void Start() => InitializeGlobalAnalytics();

    public void InitializeGlobalAnalytics()
    {
        if (Platform.Analytics is not { } service)
        {
            DependenciesMissing(DependencyStatus.UnavailableMissing);
            return;
        }

        // A check that failed outright says no more than "unavailable".
        Continue(service.CheckAndFixDependenciesAsync(), DependencyStatus.UnavailableOther, status =>
        {
            if (status == DependencyStatus.Available)
            {
                app = service.DefaultApp;
                SetRemoveConfigDefaults();
            }
            else
            {
                DependenciesMissing(status);
            }
        });
    }

    public void SetRemoveConfigDefaults()
    {
        var defaults = new Dictionary<string, object?> { [strShouldDisplay] = valueShouldDisplay };
        if (Platform.RemoteConfig is not { } remote)
        {
            FetchRemoteConfig();
            return;
        }

        Continue(remote.SetDefaultsAsync(defaults), _ => FetchRemoteConfig());
    }

    public void FetchRemoteConfig()
    {
        if (app is null || Platform.RemoteConfig is not { } remote)
        {
            Log.Error("Analytics service: remote configuration was asked for before the service was initialised; it must not be used before then");
            return;
        }

        Log.Info("Fetching data...");
        Continue(remote.FetchAsync(TimeSpan.Zero), task =>
        {
            if (task.IsCompleted)
            {
                ActivateRetrievedRemoteConfigValues();
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} incomplete: Status '{1}'", "FetchAsync", task.Status));
            }
        });
    }

    public void ActivateRetrievedRemoteConfigValues()
    {
        if (Platform.RemoteConfig is not { } remote)
        {
            return;
        }

        var info = remote.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            return;
        }

        Continue(remote.ActivateAsync(), _ =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
            OnFetchSuccess();
        });
    }

    public void OnFetchSuccess()
    {
        Log.Info("Remote config, fetch success");
        Log.Info("PopUp value : " + (_session.Analytics.ShouldDisplayPopUp() ? "True" : "False"));
    }

    private void DependenciesMissing(DependencyStatus status) =>
        Log.Error($"Analytics service: could not resolve all dependencies: {status}. The service is not safe to use.");

    /// <summary>Continues on the main thread; a manager replaced in the meantime does not go on.</summary>
    private void Continue(Task task, Action<Task> next) =>
        Engine.MainThread.ContinueOnMainThread(task, t =>
        {
            // Destruction may be pending rather than done, so both states are tested before the
            // next step runs.
            if (!GameObject.IsDestroyed && !GameObject.IsDestroyPending)
            {
                next(t);
            }
        });

    /// <summary>
    /// Continues on the main thread with the task's value, or <paramref name="whenFailed"/> when it
    /// faulted or was cancelled; a manager replaced in the meantime does not go on.
    /// </summary>
    private void Continue<T>(Task<T> task, T whenFailed, Action<T> next) => _ = Deliver(task, whenFailed, next);

    private async Task Deliver<T>(Task<T> task, T whenFailed, Action<T> next)
    {
        // Waits without throwing; only a task that ran to completion has a value to hand on.
        await ((Task)task).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        var value = task.IsCompletedSuccessfully ? await task.ConfigureAwait(false) : whenFailed;
        Engine.MainThread.Post(() =>
        {
            if (!GameObject.IsDestroyed && !GameObject.IsDestroyPending)
            {
                next(value);
            }
        });
    }
}
