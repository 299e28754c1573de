/*
 * Appends two named JSON objects, "ads" and "partner", to a writer that the caller owns. The
 * values come straight from the static state of the ad and partner managers, the mediation object,
 * the saved preferences and two scene components; nothing is kept between calls. Parts that may be
 * absent are reported as false or null instead of stopping the dump.
 */
using System.Text.Json;
using MarbleTubes.Engine;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The "ads" and "partner" parts of the state dump: what the ad service has loaded and shows, the
/// pacing counters, and the partner integration's id, ping, minute counter and pop-ups. Reading it
/// changes nothing (no save-store variable is made by looking).
/// </summary>
public static class AdsDump
{
    /// <summary>
    /// The writer must already be inside an open JSON object, because both parts start with a
    /// property name. Flushing is left to the caller.
    /// </summary>
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);
        var sdk = ManagerAds.Mediation;
        var settings = engine.Find(Settings.ObjectName) is not null;
        // The pick runs only when the settings object was found, so no ad unit id is read from
        // Settings without it.
        string Unit(Func<string> pick) => settings ? pick() : "";

        w.WriteStartObject("ads");
        w.WriteBoolean("initialised", sdk?.IsInitialized ?? false);
        // False both when there is no manager and when its object has been destroyed.
        w.WriteBoolean("manager", ManagerAds.instance is { GameObject.IsDestroyed: false });
        w.WriteString("waterfall", ManagerAds.isLimit ? "restricted" : "unrestricted");
        w.WriteStartObject("loaded");
        // The flag behind "waterfall" also picks the ids: with isLimit true, readiness is asked
        // for the LIMIT units only.
        var inter = Unit(() => ManagerAds.isLimit ? Settings.AdINTER_LIMIT_ID : Settings.AdINTER_ID);
        var rewarded = Unit(() => ManagerAds.isLimit ? Settings.AdRW_LIMIT_ID : Settings.AdRW_ID);
        var banner = Unit(() => ManagerAds.isLimit ? Settings.AdBANNER_LIMIT_ID : Settings.AdBANNER_ID);
        w.WriteBoolean("interstitial", sdk?.IsInterstitialReady(inter) ?? false);
        w.WriteBoolean("rewarded", sdk?.IsRewardedAdReady(rewarded) ?? false);
        w.WriteEndObject();
        w.WriteBoolean("banner", sdk?.IsBannerShowing(banner) ?? false);
        // The key is written either way, so a reader finds null, not a missing property, when no
        // ad shows or there is no mediation.
        if (sdk?.ShowingAdUnitId is { } showing)
        {
            w.WriteString("showing", showing);
        }
        else
        {
            w.WriteNull("showing");
        }

        // Active in the hierarchy, so a panel switched on under an inactive parent counts as not
        // showing.
        w.WriteBoolean("coffeeBreak", CoffeeBreak.instance?.menuCoffeeBreak is { ActiveInHierarchy: true });
        w.WriteBoolean("isLimit", ManagerAds.isLimit);
        w.WriteNumber("retryAttempt", ManagerAds.retryAttempt);
        w.WriteNumber("interTimer", ManagerAds.interTimer);
        w.WriteNumber("ActionCount", ManagerAds.ActionCount);
        w.WriteBoolean("isGameStarted", ManagerAds.isGameStarted);
        w.WriteNumber("apiTimer", ManagerAds.apiTimer);
        w.WriteNumber("appResumeTimer", ManagerAds.appResumeTimer);
        w.WriteNumber("popupActionCount", ManagerAds.popupActionCount);
        // Tells only that a reward callback is held; it is not invoked here.
        w.WriteBoolean("rewardPending", ManagerAds.rewardedAction is not null);
        w.WriteNumber("shownCount", ManagerAds.shownCount);
        w.WriteNumber("levelsWon", ManagerAds.levelsWon);
        w.WriteEndObject();

        var parvio = ManagerParvio.instance;
        w.WriteStartObject("partner");
        // True once the stored id differs from its default.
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
