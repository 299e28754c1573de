using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Platform.Ads;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The banner along the bottom: made for the waterfall in force once the service has started, shown
/// when it has loaded, and taken down (both waterfalls' units) when the waterfall changes.
/// </summary>
internal sealed class AdBanner(AdMediationSource mediation, AdUnits units, Log log)
{
    private static readonly Color UnrestrictedColor = new(1, 1, 1, 1);
    private static readonly Color RestrictedColor = new(0.5f, 0.5f, 0.5f, 1);

    public void Load()
    {
        var unit = units.Banner;
        log.Info("WATERFALL: LOADING " + units.Name + " BANNER");
        mediation.Service?.CreateBanner(unit, BannerPosition.BottomCenter);
        mediation.Service?.SetBannerBackgroundColor(unit, units.IsLimit ? RestrictedColor : UnrestrictedColor);
    }

    public void Show()
    {
        log.Info("WATERFALL: SHOWING " + units.Name + " BANNER");
        mediation.Service?.ShowBanner(units.Banner);
    }

    /// <summary>Removes both waterfalls' banners, whichever is in force.</summary>
    public void RemoveAll()
    {
        if (mediation.Service is not { } sdk)
        {
            return;
        }

        foreach (var unit in units.Banners)
        {
            try
            {
                sdk.HideBanner(unit);
                sdk.DestroyBanner(unit);
            }
            catch (InvalidOperationException e)
            {
                // The service never made a banner for this unit (only one waterfall's exists at a
                // time): there was nothing of it to take down, and the other unit is still handled.
                log.Info("WATERFALL: no banner " + unit + " to remove (" + e.Message + ")");
            }
        }
    }
}
