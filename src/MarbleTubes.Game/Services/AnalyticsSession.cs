using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Services;

/// <summary>
/// One game's analytics (see <see cref="ManagerAnalytics"/>): the live manager the boot makes, and the
/// two events of the partner's 20-minute pop-up, logged to <paramref name="platform"/>'s service.
/// </summary>
public sealed class AnalyticsSession(GameEngine engine, PlatformServiceSet platform, Func<string?> partnerId)
{
    /// <summary>The manager made by the last <see cref="Init"/>, or null before the boot made one.</summary>
    public ManagerAnalytics? Instance { get; private set; }

    /// <summary>Makes the manager (on an object of its own that survives scene changes), replacing one made before.</summary>
    public void Init()
    {
        if (Instance is { } old)
        {
            engine.Destroy(old.GameObject);
        }

        var obj = engine.CreateObject(nameof(ManagerAnalytics));
        engine.DontDestroyOnLoad(obj);
        Instance = obj.AddComponent<ManagerAnalytics>();
    }

    public void CallFetchRemote()
    {
        if (Instance is null)
        {
            engine.Log.Info("RemoteConfigManager, instance not created, creating one");
            Init();
        }

        Instance!.FetchRemoteConfig();
    }

    /// <summary>The partner's 20-minute pop-up is for partner users only; the remote value is not consulted.</summary>
    public bool ShouldDisplayPopUp() => partnerId() != "-1";

    public void RegisterPopup20() => platform.Analytics?.LogEvent("popup_20_show");

    public void RegisterPopup20Clicked() => platform.Analytics?.LogEvent("popup_20_clicked");
}
