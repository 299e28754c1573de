using System.Globalization;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Time;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// Decides whether the window regaining focus is a resume that shows the boot's app-resume menu: on a
/// desktop focus moves with every window switch, so what makes a resume is the time the player spent
/// away, never a quick switch, and never the focus change a full-screen ad causes. The greeting says
/// the tubes are where the player left them, so it comes only over a level, never on the title or
/// the menu.
/// </summary>
internal sealed class AppResume
{
    /// <summary>Time away from the window, seconds, after which coming back is a resume worth greeting.</summary>
    public const float AwaySeconds = 30;

    private readonly Clock _clock;
    private readonly Log _log;
    private readonly Func<bool> _adCovered;
    private readonly Func<bool> _openResumeMenu;
    private readonly Func<bool> _overLevel;
    private double? _focusLostAt;

    /// <param name="adCovered">An ad covers the game, or has only just closed.</param>
    /// <param name="openResumeMenu">Opens the app-resume menu; false where the boot made none.</param>
    /// <param name="overLevel">A level is on screen (playing it, or its complete panel).</param>
    public AppResume(Clock clock, Log log, Func<bool> adCovered, Func<bool> openResumeMenu, Func<bool> overLevel)
    {
        _overLevel = overLevel;
        _clock = clock;
        _log = log;
        _adCovered = adCovered;
        _openResumeMenu = openResumeMenu;
    }

    /// <summary>Time since launch or since the app-resume menu last showed.</summary>
    public float AppResumeTimer { get; private set; }

    public void Tick(float dt) => AppResumeTimer += dt;

    public void OnFocus(bool focus)
    {
        _log.Info("FOCUS");

        // The moment of leaving is kept whatever else holds (the first one, when the window is
        // unfocused and then minimised).
        var lostAt = _focusLostAt;
        _focusLostAt = focus ? null : lostAt ?? _clock.RealtimeSinceStartup;

        if (_adCovered())
        {
            _log.Info("isAds");
            return;
        }

        if (!focus)
        {
            return;
        }

        var away = lostAt is { } lost ? (float)(_clock.RealtimeSinceStartup - lost) : 0f;
        _log.Info("away " + away.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        if (away < AwaySeconds)
        {
            return;
        }

        AppResumeTimer = 0;
        if (!_overLevel())
        {
            _log.Info("no welcome back: no level on screen");
        }
        else if (!_openResumeMenu())
        {
            _log.Info("App Resume not implented yet");
        }

        _log.Info("Ads On App Resume: False");
    }
}
