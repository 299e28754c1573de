using System.Globalization;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// When an ad the player did not ask for may come: the interstitial after <c>adsTimer</c> seconds of
/// play since the last full-screen ad, never before <c>adsMinLevelsBeforeFirst</c> won levels, never
/// between the winning move and the settled complete panel; the partner's coffee break; and the
/// ball-move hook that paces the partner ping. Time under a full-screen ad is not play: the interval
/// stands still while one is on screen and starts again when it closes.
/// </summary>
internal sealed class AdPacing
{
    /// <summary>Coffee-break attempts a partner user makes before a break may come.</summary>
    private const int CoffeeBreakAttempts = 7;

    /// <summary>Ball moves, and seconds since the last one, before the ball-move hook pings the partner.</summary>
    private const int PingMoves = 2;

    private const float PingSeconds = 30;

    private readonly AdWaterfall _waterfall;
    private readonly Func<Settings> _settings;
    private readonly Log _log;
    private readonly PrefKey<int> _levelsWon;
    private readonly Func<bool> _isPartnerUser;
    private readonly Action _partnerPing;
    private readonly Func<bool> _isCelebrating;
    private readonly Action _coffeeBreak;

    /// <param name="levelsWon">The save store's count of levels won in this installation.</param>
    /// <param name="isCelebrating">Between the winning move and the settled complete panel.</param>
    /// <param name="coffeeBreak">Starts the coffee break, which shows the interstitial itself.</param>
    public AdPacing(AdWaterfall waterfall, Func<Settings> settings, Log log, PrefKey<int> levelsWon, Func<bool> isPartnerUser, Action partnerPing, Func<bool> isCelebrating, Action coffeeBreak)
    {
        _waterfall = waterfall;
        _settings = settings;
        _log = log;
        _levelsWon = levelsWon;
        _isPartnerUser = isPartnerUser;
        _partnerPing = partnerPing;
        _isCelebrating = isCelebrating;
        _coffeeBreak = coffeeBreak;
        waterfall.Showing += ResetAdValues;
        waterfall.Closed += () => InterTimer = 0;
    }

    /// <summary>Grace taken off <see cref="InterTimer"/> at each game start after the first.</summary>
    public float DelayGameStart { get; } = 10;

    /// <summary>Seconds of play since the last full-screen ad closed, counted only once play has started.</summary>
    public float InterTimer { get; set; }

    /// <summary>Time since the last partner ping the ball-move hook sent.</summary>
    public float ApiTimer { get; set; }

    /// <summary>Coffee-break attempts since the last full-screen ad, game start or start of the ad manager.</summary>
    public int ActionCount { get; set; }

    public bool IsGameStarted { get; set; }

    /// <summary>Ball moves of a partner user since the last ping the ball-move hook sent.</summary>
    public int PopupActionCount { get; private set; }

    /// <summary>How many times the ball-move hook was asked; each travel asks exactly once.</summary>
    public int PopupChecks { get; private set; }

    /// <summary>Levels won in this installation, tutorial aside.</summary>
    public int LevelsWon => _levelsWon.Peek();

    /// <summary>Advances the clocks by one frame of game time.</summary>
    public void Tick(float dt)
    {
        ApiTimer += dt;
        if (IsGameStarted && !_waterfall.IsShowingFullScreen)
        {
            InterTimer += dt;
        }
    }

    public void ResetAdValues()
    {
        InterTimer = 0;
        ActionCount = 0;
    }

    /// <summary>A level was won (not the tutorial's): one more toward the levels that come before any full-screen ad.</summary>
    public void LevelWon() => _levelsWon.Set(LevelsWon + 1);

    /// <summary>The menu's Play button: play has started, and each later press takes the start grace off the timer.</summary>
    public void GameStart()
    {
        if (!IsGameStarted)
        {
            InterTimer = 0;
        }

        IsGameStarted = true;
        ActionCount = 0;
        InterTimer = Math.Max(0, InterTimer - DelayGameStart);
    }

    public void TryShowInterstitial()
    {
        if (StartsPlayInstead())
        {
            return;
        }

        if (InterTimer >= _settings().adsTimer && MayInterrupt())
        {
            _waterfall.ShowInterstitial();
        }
    }

    public void TryShowCoffeeBreak()
    {
        TryShowPopup();
        if (!_isPartnerUser() || StartsPlayInstead())
        {
            return;
        }

        ActionCount++;
        if (ActionCount < CoffeeBreakAttempts || InterTimer < _settings().adsTimer || !MayInterrupt())
        {
            return;
        }

        if (!_waterfall.IsInterstitialReady)
        {
            return; // no ad ready: the count stays, so the next attempt tries again
        }

        _log.Info("WATERFALL: CALL COFFEE " + _waterfall.InForce);
        _coffeeBreak();
    }

    /// <summary>Every ball that starts travelling: a partner user's moves pace the partner ping.</summary>
    public void TryShowPopup()
    {
        PopupChecks++;
        if (!_isPartnerUser())
        {
            return;
        }

        PopupActionCount++;
        if (PopupActionCount >= PingMoves && ApiTimer >= PingSeconds)
        {
            _partnerPing();
            PopupActionCount = 0;
            ApiTimer = 0;
        }
    }

    /// <summary>An ad asked for before the menu's Play starts play instead, as the menu would have.</summary>
    private bool StartsPlayInstead()
    {
        if (IsGameStarted)
        {
            return false;
        }

        _log.Info("Coffee Break Appelé avant le Game Start");
        GameStart();
        return true;
    }

    /// <summary>
    /// The rules an ad the player did not ask for keeps on top of the interval: a new player first
    /// gets a few levels in peace, and a win is never cut short.
    /// </summary>
    private bool MayInterrupt()
    {
        var minLevels = _settings().adsMinLevelsBeforeFirst;
        if (LevelsWon < minLevels)
        {
            _log.Info("ADS: no interstitial before " + minLevels.ToString(CultureInfo.InvariantCulture) + " won levels");
            return false;
        }

        if (_isCelebrating())
        {
            _log.Info("ADS: no interstitial during the win");
            return false;
        }

        return true;
    }
}
