using System.Security.Cryptography;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Services.Partner;

/// <summary>
/// One game's partner integration (see <see cref="ManagerParvio"/>, its object on the boot scene):
/// the advertising identifier and its encrypted form, the pings asked for and in flight, their
/// outcome, and the minute counter of the twelve-hour window. Handed what it uses: the kept values
/// (the session's stores), the clock, the platform's services and wall clock, the settings, the
/// analytics events, the ads' restricted waterfall and the partner's live object.
/// </summary>
public sealed class PartnerSession(
    GameSession kept,
    Log log,
    Clock clock,
    PlatformServiceSet platform,
    Func<Settings> settings,
    AnalyticsSession analytics,
    Action<bool> restrictWaterfall,
    Func<ManagerParvio?> manager,
    Func<string> installationId)
{
    private int _pingsInFlight;
    private bool _toldNotConfigured;

    /// <summary>Set by <see cref="Init"/>; the minute counter runs only once it is.</summary>
    public bool IsInit { get; internal set; }

    /// <summary>The ping's address: the partner API's scheme, host and port with the ping path; empty when the setting holds no address.</summary>
    public string Url => ManagerParvio.PingUrl(settings().partnerApiBase);

    /// <summary>The partner's RSA public key, PEM text.</summary>
    public string PublicKey => settings().partnerPublicKey;

    /// <summary>The advertising identifier read at boot; empty when none could be read.</summary>
    public string AdvId { get; private set; } = "";

    /// <summary>The encrypted identifier every ping carries, made once at boot.</summary>
    public string EncodedId { get; private set; } = "";

    /// <summary>The outcome of the last ping: "Request Ok" or "Request Error" (empty before the first).</summary>
    public string RequestResult { get; internal set; } = "";

    /// <summary>Delay between asking for a ping and sending it.</summary>
    public float TimerBeforePopupUpdateBalance => 0;

    /// <summary>Game time gathered toward the next minute of play.</summary>
    public float CurrentTimer { get; internal set; }

    /// <summary>Minutes of play that switch on the restricted waterfall and the 20-minute pop-up.</summary>
    public int BaseT => 20;

    /// <summary>A ping answer carrying an id has arrived since <see cref="Init"/>.</summary>
    public bool HasRecievedID { get; internal set; }

    /// <summary>The saved partner id; "-1" for a player who is not a partner user.</summary>
    public string? PartnerId
    {
        get => GamePrefs.ParvioId.Get(kept);
        set => GamePrefs.ParvioId.Set(kept, value);
    }

    /// <summary>A partner user is a player whose saved partner id is not "-1".</summary>
    public bool IsParvio => PartnerId != "-1";

    /// <summary>Pings asked for so far in this run (the boot's included); for the state dump.</summary>
    public int PingsAsked { get; private set; }

    /// <summary>A ping has been sent and its answer (or failure) is not handled yet: the boot waits for the id only then.</summary>
    public bool IsPinging => _pingsInFlight > 0;

    /// <summary>The window is in the background: minutes count play the player sees.</summary>
    public bool Unfocused { get; set; }

    private int Minutes
    {
        get => GamePrefs.ParvioTimer.Get(kept);
        set => GamePrefs.ParvioTimer.Set(kept, value);
    }

    private int WindowStart
    {
        get => GamePrefs.ParvioReset.Get(kept);
        set => GamePrefs.ParvioReset.Set(kept, value);
    }

    /// <summary>Boot: reads and encrypts the advertising identifier and sends the first ping.</summary>
    public void SetupAdvId()
    {
        AdvId = GetAdvertiserId();
        if (AdvId.Length != 0)
        {
            try
            {
                EncodedId = ManagerParvio.RsaEncryptWithPublic(AdvId, PublicKey);
            }
            catch (Exception e) when (e is CryptographicException or ArgumentException)
            {
                // The ping still goes out, as it does without an identifier: the server can tell.
                log.Error("PARV MANAGER: the partner public key cannot be used (" + e.Message + "); the ping carries no identifier");
            }
        }

        StartPing(false);
        var id = PartnerId;
        if (id != "-1")
        {
            log.Info("EXISTING ID: " + Log.Fingerprint(id));
        }
    }

    /// <summary>Boot, two steps after <see cref="SetupAdvId"/>.</summary>
    public void Init()
    {
        if (string.IsNullOrEmpty(settings().gameName))
        {
            log.Info("PARV MANAGER GAMENAME IS EMPTY");
        }

        CheckResetTimer();
        CheckRestrictWaterfall();
        HasRecievedID = false;
        IsInit = true;
    }

    /// <summary>Asks for one more ping, sent after <see cref="TimerBeforePopupUpdateBalance"/>; calls are not merged.</summary>
    public void CallApi()
    {
        PingsAsked++;
        if (manager() is { } m)
        {
            m.Invoke(nameof(ManagerParvio.PostAPICall), TimerBeforePopupUpdateBalance);
        }
        else
        {
            log.Info("PARV MANAGER: no object named \"" + ManagerParvio.ObjectName + "\"; no ping sent");
        }
    }

    /// <summary>A ping is on its way; <see cref="PingDone"/> follows however it ends.</summary>
    internal void PingStarted() => _pingsInFlight++;

    internal void PingDone() => _pingsInFlight--;

    /// <summary>
    /// The advertising identifier. On Android the platform's advertising-id client answers (blocking
    /// until it does); a desktop has none, so it is the installation's own random identifier. A
    /// device that cannot give one gives the empty text, and the ping goes out without it.
    /// </summary>
    public string GetAdvertiserId()
    {
        if (!platform.IsMobile)
        {
            return installationId();
        }

        // The bridge reports a Java-side failure (no play services, a limited device) as an invalid operation.
        try
        {
            var bridge = platform.Android ?? throw new InvalidOperationException("no Java bridge");
            var activity = bridge.GetStatic(ManagerHaptics.EnginePlayerClass, "currentActivity") ?? throw new InvalidOperationException("no activity");
            var info = bridge.CallStatic(ManagerParvio.AdvertisingIdClientClass, "getAdvertisingIdInfo", activity) ?? throw new InvalidOperationException("no advertising id info");
            return bridge.Call(info, "getId") as string ?? "";
        }
        catch (InvalidOperationException e)
        {
            log.Info("PARV MANAGER: no advertising identifier (" + e.Message + "); the ping carries none");
            return "";
        }
    }

    /// <summary>Once per frame: one tick per 60 seconds of game time, the counter saved at each.</summary>
    public void CheckParvioTimer()
    {
        if (!IsInit || Unfocused)
        {
            return;
        }

        CurrentTimer += clock.DeltaTime;
        if (CurrentTimer < 60)
        {
            return;
        }

        CurrentTimer = 0;
        if (Minutes < BaseT + 1)
        {
            Minutes++;
        }

        if (Minutes >= BaseT + 1)
        {
            CheckResetTimer();
        }

        if (Minutes == BaseT)
        {
            CheckRestrictWaterfall();
        }

        if (Minutes == BaseT)
        {
            Call20MinutesPopUp();
        }
    }

    /// <summary>Starts a new window once more than twelve hours have passed since this one began.</summary>
    public void CheckResetTimer()
    {
        var now = (int)platform.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (now - WindowStart > ManagerParvio.ResetSeconds)
        {
            WindowStart = now;
            Minutes = 0;
        }
    }

    public void CheckRestrictWaterfall() => restrictWaterfall(Minutes >= BaseT);

    public void Call20MinutesPopUp()
    {
        if (analytics.ShouldDisplayPopUp())
        {
            manager()?.SpawnPopUp20Minutes();
        }
    }

    public void CallBalancePopUp() => manager()?.SpawnPopUpBalance();

    /// <summary>Says once per run that no partner is configured, when the address is an example's; true when it is.</summary>
    public bool NotConfigured()
    {
        var apiBase = settings().partnerApiBase;
        if (!ManagerParvio.IsReservedExample(apiBase))
        {
            return false;
        }

        if (!_toldNotConfigured)
        {
            _toldNotConfigured = true;
            log.Info("PARV MANAGER: the partner address " + Log.Escape(apiBase, 80) + " is a reserved example domain: the partner service is not configured, no ping is sent");
        }

        return true;
    }

    private void StartPing(bool displayPopup)
    {
        PingsAsked++;
        if (NotConfigured())
        {
            return;
        }

        if (manager() is { } m)
        {
            m.StartRoutine(m.RequestRoutine(EncodedId, displayPopup));
        }
        else
        {
            log.Info("PARV MANAGER: no object named \"" + ManagerParvio.ObjectName + "\"; no ping sent");
        }
    }
}
