/*
 * Exposes the settings object's values as static, read-only names on Settings. Each goes through
 * Settings.Instance, which asks Settings.Of for the ambient engine's object again on every read,
 * so values follow the ambient engine and are not copied here. Callers needing several values from
 * one object can take Instance once and read its members directly.
 */
using MarbleTubes.Game.Services.Configuration;

#pragma warning disable RS0030 // forwards for callers that hold no engine: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The settings' class-level names, each a forward to the ambient engine's settings object.</summary>
public static class SettingsForwards
{
    extension(Settings)
    {
        /// <summary>The object named "SETTINGS" of the ambient engine; there is no fallback without one.</summary>
        public static Settings Instance => Settings.Of(AmbientEngine.Current);

        public static string URLPrivacy => Settings.Instance.urlPrivacy;

        // Nullable, unlike the other strings here, so callers must handle a missing scene name.
        public static string? SceneName => Settings.Instance.sceneName;

        public static string AdSdkKey => Settings.Instance.adSdkKey;

        public static string AdNetworkAppID => Settings.Instance.adNetworkAppID;

        public static string AdBANNER_ID => Settings.Instance.adBANNER_ID;

        public static string AdINTER_ID => Settings.Instance.adINTER_ID;

        public static string AdRW_ID => Settings.Instance.adRW_ID;

        public static string GameName => Settings.Instance.gameName;

        public static int AdsTimer => Settings.Instance.adsTimer;

        public static bool CoffeeBreakNoPv => Settings.Instance.coffeeBreakNoPv;

        public static int AdsMinLevelsBeforeFirst => Settings.Instance.adsMinLevelsBeforeFirst;

        // The three LIMIT names read AdBannerLimitId, AdInterLimitId and AdRwLimitId, while the
        // plain ones read adBANNER_ID, adINTER_ID and adRW_ID. Choosing between the sets is left
        // to the caller: ManagerAds.isLimit is not consulted here.
        public static string AdBANNER_LIMIT_ID => Settings.Instance.AdBannerLimitId;

        public static string AdINTER_LIMIT_ID => Settings.Instance.AdInterLimitId;

        public static string AdRW_LIMIT_ID => Settings.Instance.AdRwLimitId;

        public static string URLStoreRating => Settings.Instance.urlStoreRating;

        public static string PartnerApiBase => Settings.Instance.partnerApiBase;

        public static string PartnerPublicKey => Settings.Instance.partnerPublicKey;

        public static string PartnerPackageId => Settings.Instance.partnerPackageId;

        public static string PartnerStoreUrl => Settings.Instance.partnerStoreUrl;

        public static bool ConsentBannerRequired => Settings.Instance.consentBannerRequired;

        public static string RemoteConfigSource => Settings.Instance.remoteConfigSource;
    }
}
