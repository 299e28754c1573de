/*
 * Serialises the ad and partner state of one engine as two sibling objects on a JSON writer that
 * the caller has already opened an object on. Ad values come from the engine's AdsSession, which
 * is created here if nothing asked for it earlier, and from its mediation service, which may be
 * absent. Partner values come from ManagerParvio and from peeked save-store entries.
 */
using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The "ads" and "partner" parts of the state dump: what the ad service has loaded and shows, the
/// pacing counters, and the partner integration's id, ping, minute counter and pop-ups. Reading it
/// changes nothing (no save-store variable is made by looking).
/// </summary>
public static class AdsDump
{
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);
        var ads = AdsSession.Of(engine);
        var sdk = ads.Mediation.Service;
        var settings = engine.Find(Settings.ObjectName) is not null;
        // The unit getters read the settings object, which arrives only with the boot scene, so
        // the pick is delegated and runs only once that object exists.
        string Unit(Func<AdUnits, string> pick) => settings ? pick(ads.Units) : "";

        w.WriteStartObject("ads");
        w.WriteBoolean("initialised", sdk?.IsInitialized ?? false);
        // False before the first Init, when there is no host, and again once the host's object is
        // destroyed.
        w.WriteBoolean("manager", ads.Host is { GameObject.IsDestroyed: false });
        w.WriteString("waterfall", ads.Units.IsLimit ? "restricted" : "unrestricted");
        w.WriteStartObject("loaded");
        w.WriteBoolean("interstitial", sdk?.IsInterstitialReady(Unit(u => u.Interstitial)) ?? false);
        w.WriteBoolean("rewarded", sdk?.IsRewardedAdReady(Unit(u => u.Rewarded)) ?? false);
        w.WriteEndObject();
        w.WriteBoolean("banner", sdk?.IsBannerShowing(Unit(u => u.Banner)) ?? false);
        // Null covers both no service and no full-screen ad on screen.
        if (sdk?.ShowingAdUnitId is { } showing)
        {
            w.WriteString("showing", showing);
        }
        else
        {
            w.WriteNull("showing");
        }

        var pacing = ads.Pacing;
        w.WriteBoolean("coffeeBreak", CoffeeBreak.instance?.menuCoffeeBreak is { ActiveInHierarchy: true });
        w.WriteBoolean("isLimit", ads.Units.IsLimit);
        // The count itself is not capped: after 8 straight failures this reads 8, while the delay
        // stays at 2^6 = 64 seconds. A successful load of either format resets it to 0.
        w.WriteNumber("retryAttempt", ads.Waterfall.RetryAttempt);
        w.WriteNumber("interTimer", pacing.InterTimer);
        w.WriteNumber("ActionCount", pacing.ActionCount);
        w.WriteBoolean("isGameStarted", pacing.IsGameStarted);
        w.WriteNumber("apiTimer", pacing.ApiTimer);
        w.WriteNumber("appResumeTimer", ads.Resume.AppResumeTimer);
        w.WriteNumber("popupActionCount", pacing.PopupActionCount);
        // Also stays true after a rewarded request that found no ad ready, since the action is
        // kept waiting.
        w.WriteBoolean("rewardPending", ads.Waterfall.RewardedAction is not null);
        w.WriteNumber("shownCount", ads.Waterfall.ShownCount);
        w.WriteNumber("levelsWon", pacing.LevelsWon);
        w.WriteEndObject();

        var parvio = ManagerParvio.instance;
        w.WriteStartObject("partner");
        // Compares the stored id with its default through Peek, so a missing entry is not created.
        w.WriteBoolean("IsParvio", GamePrefs.ParvioId.Peek() != GamePrefs.ParvioId.Default);
        w.WriteBoolean("HasRecievedID", ManagerParvio.HasRecievedID);
        w.WriteString("_requestResult", ManagerParvio._requestResult);
        w.WriteString("advId", ManagerParvio.advId);
        w.WriteNumber("pingsAsked", ManagerParvio.pingsAsked);
        w.WriteNumber("ParvTimer", GamePrefs.ParvioTimer.Peek());
        w.WriteNumber("ParvReset", GamePrefs.ParvioReset.Peek());
        w.WriteBoolean("popUpBalance", parvio?.popUpBalance is { ActiveInHierarchy: true });
        w.WriteBoolean("popUp20Minutes", parvio?.popUp20Minutes is { ActiveInHierarchy: true });
        w.WriteEndObject();
    }
}
