using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services;

/// <summary>The "services" part of the state dump: boot progress, the save store, the ad flag and the service screens on show.</summary>
public static class ServicesDump
{
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);
        w.WriteStartObject("services");
        w.WriteNumber("bootStep", engine.Find(Loader.ObjectName)?.GetComponent<Loader>()?.bootStep ?? 0);
        w.WriteStartObject("save");
        foreach (var v in ManagerSave.playerVars)
        {
            // Store order, duplicates included: the dump shows what the save string holds.
            if (v.varValue is null)
            {
                w.WriteNull(v.varName ?? "");
            }
            else
            {
                w.WriteString(v.varName ?? "", v.varValue);
            }
        }

        w.WriteEndObject();
        w.WriteBoolean("isAds", Loader.isAds);
        w.WriteString("menu", UI_Menu.currentMenu);
        w.WriteBoolean("consentDialog", PlatformServices.Consent?.IsFirstLayerVisible ?? false);
        w.WriteBoolean("reviewMenu", engine.Find(ManagerReview.ObjectName)?.GetComponent<ManagerReview>()?.IsAsking ?? false);
        w.WriteBoolean("noInternetMenu", engine.FindObjectOfType<ManagerWifi>()?.menuNoInternet?.ActiveInHierarchy ?? false);
        w.WriteBoolean("appResumeMenu", Loader.menuAppResumeStatic is { IsDestroyed: false } m && m.ActiveInHierarchy);
        w.WriteEndObject();
    }
}
