using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The game's side of the analytics and remote-configuration service. The boot creates it; on its
/// first frame it checks the service, registers the remote defaults, fetches and activates. It also
/// logs the two events of the partner's 20-minute pop-up.
/// </summary>
public sealed class ManagerAnalytics : Component
{
    private static readonly PerEngine<Holder> S = new(() => new Holder());

    public AnalyticsApp? app;
    public string strShouldDisplay = "displayPopup";
    public object? valueShouldDisplay;

    public static ManagerAnalytics? instance
    {
        get => S.Value.Instance;
        private set => S.Value.Instance = value;
    }

    private static Log Log => AmbientEngine.Current.Log;

    public static void Init()
    {
        if (instance is { } old)
        {
            old.Engine.Destroy(old.GameObject);
        }

        var obj = AmbientEngine.Current.CreateObject(nameof(ManagerAnalytics));
        AmbientEngine.Current.DontDestroyOnLoad(obj);
        instance = obj.AddComponent<ManagerAnalytics>();
    }

    protected override void Start() => InitializeGlobalAnalytics();

    public void InitializeGlobalAnalytics()
    {
        if (PlatformServices.Analytics is not { } service)
        {
            DependenciesMissing(DependencyStatus.UnavailableMissing);
            return;
        }

        Continue(service.CheckAndFixDependenciesAsync(), task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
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
        if (PlatformServices.RemoteConfig is not { } remote)
        {
            FetchRemoteConfig();
            return;
        }

        Continue(remote.SetDefaultsAsync(defaults), _ => FetchRemoteConfig());
    }

    public static void CallFetchRemote()
    {
        if (instance is null)
        {
            Log.Info("RemoteConfigManager, instance not created, creating one");
            Init();
        }

        instance!.FetchRemoteConfig();
    }

    public void FetchRemoteConfig()
    {
        if (app is null || PlatformServices.RemoteConfig is not { } remote)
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
        if (PlatformServices.RemoteConfig is not { } remote)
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
        Log.Info("PopUp value : " + (ShouldDisplayPopUp() ? "True" : "False"));
    }

    /// <summary>The partner's 20-minute pop-up is for partner users only; the remote value is not consulted.</summary>
    public static bool ShouldDisplayPopUp() => ManagerSave.ParvioID != "-1";

    public static void RegisterPopup20() => PlatformServices.Analytics?.LogEvent("popup_20_show");

    public static void RegisterPopup20Clicked() => PlatformServices.Analytics?.LogEvent("popup_20_clicked");

    private static void DependenciesMissing(DependencyStatus status) =>
        Log.Error($"Analytics service: could not resolve all dependencies: {status}. The service is not safe to use.");

    /// <summary>Continues on the main thread; a manager replaced in the meantime does not go on.</summary>
    private void Continue(Task task, Action<Task> next) =>
        Engine.MainThread.ContinueOnMainThread(task, t =>
        {
            if (!GameObject.IsDestroyed && !GameObject.IsDestroyPending)
            {
                next(t);
            }
        });

    private void Continue<T>(Task<T> task, Action<Task<T>> next) =>
        Engine.MainThread.ContinueOnMainThread(task, t =>
        {
            if (!GameObject.IsDestroyed && !GameObject.IsDestroyPending)
            {
                next(t);
            }
        });

    private sealed class Holder
    {
        public ManagerAnalytics? Instance;
    }
}
