using MarbleTubes.Game.Services.Configuration;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The waterfall in force and the ad units it serves. The restricted set falls back to the
/// unrestricted unit of a format where the settings leave it empty, so a build without restricted
/// units still shows ads. Settings are read at each use: the settings object comes with the boot
/// scene, after this is made.
/// </summary>
internal sealed class AdUnits(Func<Settings> settings)
{
    /// <summary>The restricted waterfall is in force.</summary>
    public bool IsLimit { get; set; }

    public string Banner => Pick(settings().adBANNER_ID, settings().adBANNER_LIMIT_ID);

    public string Interstitial => Pick(settings().adINTER_ID, settings().adINTER_LIMIT_ID);

    public string Rewarded => Pick(settings().adRW_ID, settings().adRW_LIMIT_ID);

    /// <summary>"RESTRICTED" or "UNRESTRICTED", as the waterfall's log lines name it.</summary>
    public string Name => IsLimit ? "RESTRICTED" : "UNRESTRICTED";

    public string SdkKey => settings().adSdkKey;

    /// <summary>Both waterfalls' banners, the restricted one first (the order their removal goes in).</summary>
    public string[] Banners
    {
        get
        {
            var s = settings();
            return [Restricted(s.adBANNER_ID, s.adBANNER_LIMIT_ID), s.adBANNER_ID];
        }
    }

    /// <summary>Every unit the service will be asked for, in the order it is told them at its start.</summary>
    public string[] All
    {
        get
        {
            var s = settings();
            return
            [
                s.adBANNER_ID, s.adINTER_ID, s.adRW_ID,
                Restricted(s.adBANNER_ID, s.adBANNER_LIMIT_ID), Restricted(s.adINTER_ID, s.adINTER_LIMIT_ID), Restricted(s.adRW_ID, s.adRW_LIMIT_ID),
            ];
        }
    }

    private static string Restricted(string unrestricted, string restricted) => restricted.Length != 0 ? restricted : unrestricted;

    private string Pick(string unrestricted, string restricted) => IsLimit ? Restricted(unrestricted, restricted) : unrestricted;
}
