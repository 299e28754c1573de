using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Services;

/// <summary>The "services" part of the state dump: boot progress, the save store, the ad flag and the service screens on show.</summary>
public static class ServicesDump
{
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);
        var session = GameSession.Of(engine);
        w.WriteStartObject("services");
        w.WriteNumber("bootStep", engine.Find(Loader.ObjectName)?.GetComponent<Loader>()?.bootStep ?? 0);
        w.WriteStartObject("save");
        foreach (var v in session.Save.PlayerVars)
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
        w.WriteBoolean("isAds", session.Boot.IsAds);
        w.WriteString("menu", session.Menus.Current);
        w.WriteBoolean("consentDialog", session.Platform.Consent?.IsFirstLayerVisible ?? false);
        w.WriteBoolean("reviewMenu", engine.Find(ManagerReview.ObjectName)?.GetComponent<ManagerReview>()?.IsAsking ?? false);
        w.WriteBoolean("noInternetMenu", engine.FindObjectOfType<ManagerWifi>()?.menuNoInternet?.ActiveInHierarchy ?? false);
        w.WriteBoolean("appResumeMenu", session.Boot.MenuAppResume is { IsDestroyed: false } m && m.ActiveInHierarchy);
        w.WriteEndObject();
    }
}
