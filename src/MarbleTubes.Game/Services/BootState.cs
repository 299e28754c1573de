using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Services;

/// <summary>
/// What one game's boot leaves behind for the rest of the run (see <see cref="Loader"/>): the
/// consent answers handed on to the ads and analytics, the ad-on-screen flag and the app-resume
/// menu the ad manager uses, the boot screen's status line.
/// </summary>
public sealed class BootState(Log log, Clock clock, PlatformServiceSet platform, Func<Loader?> loader)
{
    /// <summary>
    /// Where the boot starts the ad manager with the player's ad consent: the boot scene's builder
    /// points it at the ads' start, tests at a recorder. Left empty, an answer only reaches the log.
    /// </summary>
    public Action<bool>? AdsInit { get; set; }

    /// <summary>The boot screen's status line, while the boot scene has one.</summary>
    public UiText? DebugText { get; internal set; }

    public GameObject? MenuAppResume { get; internal set; }

    /// <summary>An ad is on screen (or has just closed): the ad manager raises it, the delayed resume clears it.</summary>
    public bool IsAds { get; set; }

    public float CurrentTimer { get; private set; }

    /// <summary>Without a status line on the boot screen the text goes nowhere; it only ever mattered to whoever watches the boot.</summary>
    public void ShowDebugText(string text)
    {
        if (DebugText is { } label)
        {
            label.Text = text;
        }
    }

    public void TimerInit() => CurrentTimer = (float)clock.RealtimeSinceStartup;

    public void TimerStop()
    {
        var elapsed = clock.RealtimeSinceStartup - CurrentTimer;
        var rounded = Math.Round(elapsed * 100, MidpointRounding.ToEven) / 100;
        var text = string.Format(CultureInfo.InvariantCulture, "Time Elapsed {0} seconds", rounded.ToString("0.##", CultureInfo.InvariantCulture));
        log.Info(text);
        ShowDebugText(text);
    }

    /// <summary>Asks the consent service for the player's standing answers; throws <see cref="InvalidOperationException"/> when there is no service or it cannot start.</summary>
    public void InitConsent()
    {
        var consent = platform.Consent ?? throw new InvalidOperationException("no consent service on this platform");
        consent.Initialize(OnConsentReady, OnConsentError);
    }

    public void ShowFirstLayer() =>
        platform.Consent?.ShowFirstLayer(response => ApplyConsent(response.Consents));

    public void ApplyConsent(IReadOnlyList<ServiceConsent> consents)
    {
        foreach (var consent in consents)
        {
            switch (consent.TemplateId)
            {
                case Loader.AdsTemplateId:
                    StartAds(consent.Status);
                    log.Info("Ads consent : " + (consent.Status ? "True" : "False"));
                    break;
                case Loader.AnalyticsTemplateId:
                    platform.Analytics?.SetAnalyticsCollectionEnabled(consent.Status);
                    log.Info("Analytics consent : " + (consent.Status ? "True" : "False"));
                    break;
            }
        }
    }

    public void OpenAppResume()
    {
        var menu = MenuAppResume ?? throw new InvalidOperationException("the boot scene has no app-resume menu");
        menu.SetActive(true);
    }

    public void SetAds() => IsAds = true;

    /// <summary>Clears the ad flag a second later, on the boot's surviving object; nothing without it.</summary>
    public void ResumeAds() => loader()?.ResumeAds();

    /// <summary>The boot could not ask for consent: the ads start by hand, never personalised.</summary>
    public void StartWithoutConsent(string why)
    {
        ShowDebugText("CONSENT SERVICE FAILED TO INITIALISE");
        log.Info($"Consent service failed to initialise ({why}); starting the ads by hand, without consent");
        StartAds(false);
    }

    public void StartAds(bool consent)
    {
        if (AdsInit is { } init)
        {
            init(consent);
        }
        else
        {
            log.Info("ManagerAds.Init(" + (consent ? "True" : "False") + "): no ad manager is wired in");
        }
    }

    private void OnConsentReady(ConsentStatus status)
    {
        if (!status.Location.IsConsentRequired)
        {
            log.Info("Geo Loc False");
            ShowDebugText("GEO LOC FALSE");
            StartAds(true); // nothing to ask where no banner is required
        }
        else if (status.ShouldCollectConsent)
        {
            log.Info("Show first Layer");
            ShowDebugText("SHOULD COLLECT DATA");
            ShowFirstLayer();
        }
        else
        {
            log.Info("Apply Consent");
            ShowDebugText("SHOULD APPLY CONSENT");
            ApplyConsent(status.Consents);
        }
    }

    /// <summary>Without an answer the game still has its ads, only never personalised.</summary>
    private void OnConsentError(string message)
    {
        log.Info("Consent service error: " + message + "; starting the ads without consent");
        StartAds(false);
    }
}
