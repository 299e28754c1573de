using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Net;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services.Partner;

/// <summary>
/// The partner rewards integration. At boot it reads the device's advertising identifier, encrypts
/// it with the partner's public key and sends it in the ping; the answer carries the partner id,
/// which is saved. The same ping goes out again during play (after an interstitial, after a reward,
/// every so often while a partner user moves balls), and a ping during play that succeeds shows the
/// balance pop-up. It also counts minutes of play in a twelve-hour window: at 20 the ads switch to
/// the restricted waterfall and a partner user is offered the partner app. Apart from the two
/// pop-ups on its scene object, its state is class-level.
/// </summary>
public sealed class ManagerParvio : Component
{
    public const string ObjectName = "ManagerParvio";
    public const string PingPath = "/games_api/##game-slug##/ping";
    public const string SlugPlaceholder = "##game-slug##";
    public const string RequestOk = "Request Ok";
    public const string RequestError = "Request Error";

    /// <summary>Longest partner id taken from a server.</summary>
    public const int MaxPartnerIdLength = 64;

    /// <summary>How much of a server's answer reaches the log.</summary>
    public const int MaxLoggedAnswer = 200;

    /// <summary>Seconds in the window after which the minute counter starts again.</summary>
    public const int ResetSeconds = 43200;

    public const string AdvertisingIdClientClass = "com.google.android.gms.ads.identifier.AdvertisingIdClient";

    private static readonly PerEngine<State> S = new(() => new State());

    /// <summary>The balance pop-up; shown again on every successful ping during play.</summary>
    public GameObject? popUpBalance;

    /// <summary>The 20-minute pop-up, with the button that opens the partner app.</summary>
    public GameObject? popUp20Minutes;

    /// <summary>The component on "ManagerParvio", found on first use and kept.</summary>
    public static ManagerParvio? instance => SceneInstance.Named<ManagerParvio>(ObjectName);

    /// <summary>Set by <see cref="Init"/>; the minute counter runs only once it is.</summary>
    public static bool isInit
    {
        get => S.Value.IsInit;
        internal set => S.Value.IsInit = value;
    }

    /// <summary>The ping's address: the partner API's scheme, host and port with the ping path; empty when the setting holds no address.</summary>
    public static string url => PingUrl(Settings.PartnerApiBase);

    /// <summary>The partner's RSA public key, PEM text.</summary>
    public static string publicKey => Settings.PartnerPublicKey;

    /// <summary>The advertising identifier read at boot; empty when none could be read.</summary>
    public static string advId
    {
        get => S.Value.AdvId;
        private set => S.Value.AdvId = value;
    }

    /// <summary>The encrypted identifier every ping carries, made once at boot.</summary>
    public static string encodedId
    {
        get => S.Value.EncodedId;
        private set => S.Value.EncodedId = value;
    }

    /// <summary>The outcome of the last ping: "Request Ok" or "Request Error" (empty before the first).</summary>
    public static string _requestResult
    {
        get => S.Value.RequestResult;
        private set => S.Value.RequestResult = value;
    }

    /// <summary>Delay between asking for a ping and sending it.</summary>
    public static float timerBeforePopupUpdateBalance => S.Value.TimerBeforePopupUpdateBalance;

    /// <summary>Game time gathered toward the next minute of play.</summary>
    public static float currentTimer
    {
        get => S.Value.CurrentTimer;
        internal set => S.Value.CurrentTimer = value;
    }

    /// <summary>Minutes of play that switch on the restricted waterfall and the 20-minute pop-up.</summary>
    public static int baseT => S.Value.BaseT;

    /// <summary>A ping answer carrying an id has arrived since <see cref="Init"/>.</summary>
    public static bool hasRecievedID
    {
        get => S.Value.HasRecievedID;
        internal set => S.Value.HasRecievedID = value;
    }

    public static bool HasRecievedID => hasRecievedID;

    /// <summary>A partner user is a player whose saved partner id is not "-1".</summary>
    public static bool IsParvio => ManagerSave.ParvioID != "-1";

    /// <summary>Pings asked for so far in this run (the boot's included); for the state dump.</summary>
    public static int pingsAsked => S.Value.PingsAsked;

    /// <summary>A ping has been sent and its answer (or failure) is not handled yet: the boot waits for the id only then.</summary>
    public static bool IsPinging => S.Value.PingsInFlight > 0;

    private static Log Log => AmbientEngine.Current.Log;

    /// <summary>Boot: reads and encrypts the advertising identifier and sends the first ping.</summary>
    public static void SetupAdvId()
    {
        advId = GetAndroidAdvertiserId();
        if (advId.Length != 0)
        {
            try
            {
                encodedId = RsaEncryptWithPublic(advId, publicKey);
            }
            catch (Exception e) when (e is CryptographicException or ArgumentException)
            {
                // The ping still goes out, as it does without an identifier: the server can tell.
                Log.Error("PARV MANAGER: the partner public key cannot be used (" + e.Message + "); the ping carries no identifier");
            }
        }

        StartPing(false);
        var id = ManagerSave.ParvioID;
        if (id != "-1")
        {
            Log.Info("EXISTING ID: " + Log.Fingerprint(id));
        }
    }

    /// <summary>Boot, two steps after <see cref="SetupAdvId"/>.</summary>
    public static void Init() => InitParvio();

    public static void InitParvio()
    {
        if (string.IsNullOrEmpty(Settings.GameName))
        {
            Log.Info("PARV MANAGER GAMENAME IS EMPTY");
        }

        CheckResetTimer();
        CheckRestrictWaterfall();
        hasRecievedID = false;
        isInit = true;
    }

    /// <summary>Asks for one more ping, sent after <see cref="timerBeforePopupUpdateBalance"/>; calls are not merged.</summary>
    public static void CallApi()
    {
        S.Value.PingsAsked++;
        if (instance is { } manager)
        {
            manager.Invoke(nameof(PostAPICall), timerBeforePopupUpdateBalance);
        }
        else
        {
            Log.Info("PARV MANAGER: no object named \"" + ObjectName + "\"; no ping sent");
        }
    }

    public void PostAPICall()
    {
        if (!NotConfigured())
        {
            StartRoutine(RequestRoutine(encodedId, true));
        }
    }

    /// <summary>The ping: one POST with the encrypted identifier; a partner id in the answer is saved.</summary>
    public IEnumerator RequestRoutine(string _autho, bool _displayPopup)
    {
        S.Value.PingsInFlight++;
        try
        {
            var inner = Ping(_autho, _displayPopup);
            while (inner.MoveNext())
            {
                yield return inner.Current;
            }
        }
        finally
        {
            S.Value.PingsInFlight--;
        }
    }

    private IEnumerator Ping(string _autho, bool _displayPopup)
    {
        var address = url.Replace(SlugPlaceholder, Settings.GameName, StringComparison.Ordinal);
        var request = Engine.Http.Post(address, new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = _autho });
        yield return request;

        // Only a whole answer counts: one cut off by a reset or refused for its size is no answer.
        if (request.Result != HttpResult.Success)
        {
            Log.Error(request.Error ?? "the ping failed");
            _requestResult = RequestError;
            yield break;
        }

        var body = request.Text;
        Log.Info("Response: " + Log.Escape(body, MaxLoggedAnswer));
        Log.Info("Result: " + request.Result);
        if (!TryParsePartnerId(body, out var id, out var problem))
        {
            Log.Error("PARV MANAGER: the ping's answer is refused: " + problem + "; nothing saved");
            _requestResult = RequestError;
            yield break;
        }

        _requestResult = RequestOk;
        if (_displayPopup)
        {
            CallBalancePopUp();
        }

        Log.Info("NEW ID SAVED: " + Log.Fingerprint(id));
        ManagerSave.ParvioID = id;
        hasRecievedID = true;
    }

    /// <summary>
    /// The partner id in a ping's answer. A JSON answer gives it as the member "id", a text or a
    /// number; any other answer is read as the text between its first and second ":" once every "}"
    /// is gone. Either way the id must be 1 to 64 letters, digits, "-" or "_": it becomes the ad user
    /// id and sits in the save string, so nothing else is taken from a server.
    /// </summary>
    public static bool TryParsePartnerId(string body, out string id, out string problem)
    {
        ArgumentNullException.ThrowIfNull(body);
        id = "";
        if (TryParseJson(body, out var fromJson, out problem))
        {
            if (fromJson is null)
            {
                return false;
            }

            id = fromJson;
        }
        else
        {
            var pieces = body.Replace("}", "", StringComparison.Ordinal).Split(':');
            if (pieces.Length < 2)
            {
                problem = "it holds no id";
                return false;
            }

            id = pieces[1];
        }

        if (!IsValidPartnerId(id))
        {
            problem = $"the id \"{Log.Escape(id, 80)}\" is not 1 to {MaxPartnerIdLength} letters, digits, '-' or '_'";
            id = "";
            return false;
        }

        problem = "";
        return true;
    }

    public static bool IsValidPartnerId(string? id)
    {
        if (id is not { Length: >= 1 and <= MaxPartnerIdLength })
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>False when the body is no JSON; true with a null id when it is JSON without a usable id.</summary>
    private static bool TryParseJson(string body, out string? id, out string problem)
    {
        id = null;
        problem = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return false;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is JSON but not an object";
                return true;
            }

            JsonElement? value = null;
            var ids = 0;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "id")
                {
                    ids++;
                    value = p.Value;
                }
            }

            if (ids > 1)
            {
                problem = "it names \"id\" twice";
                return true;
            }

            switch (value?.ValueKind)
            {
                case JsonValueKind.String:
                    id = value.Value.GetString();
                    break;
                case JsonValueKind.Number:
                    id = value.Value.GetRawText();
                    break;
                case null:
                    problem = "it holds no \"id\"";
                    break;
                default:
                    problem = "its \"id\" is neither a text nor a number";
                    break;
            }

            return true;
        }
    }

    /// <summary>
    /// The advertising identifier. On Android the platform's advertising-id client answers (blocking
    /// until it does); a desktop has none, so it is the installation's own random identifier. Any
    /// failure gives the empty text.
    /// </summary>
    public static string GetAndroidAdvertiserId()
    {
        if (!PlatformServices.IsMobile)
        {
            return InstallationId.Get(AmbientEngine.Current);
        }

        try
        {
            var bridge = PlatformServices.Android ?? throw new InvalidOperationException("no Java bridge");
            var activity = bridge.GetStatic(ManagerHaptics.EnginePlayerClass, "currentActivity") ?? throw new InvalidOperationException("no activity");
            var info = bridge.CallStatic(AdvertisingIdClientClass, "getAdvertisingIdInfo", activity) ?? throw new InvalidOperationException("no advertising id info");
            return bridge.Call(info, "getId") as string ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>RSA with PKCS#1 v1.5 padding of the UTF-8 text under the PEM public key, as Base64 (344 characters with a 2048-bit key).</summary>
    public static string RsaEncryptWithPublic(string clearText, string publicKey)
    {
        ArgumentNullException.ThrowIfNull(clearText);
        ArgumentNullException.ThrowIfNull(publicKey);
        using var rsa = RSA.Create();
        rsa.ImportFromPem(publicKey);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(clearText), RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>Hexadecimal digits (":" between them allowed) as Base64; an odd last digit is ignored.</summary>
    public static string HexToBase64(string hexString)
    {
        ArgumentNullException.ThrowIfNull(hexString);
        var digits = hexString.Replace(":", "", StringComparison.Ordinal);
        var bytes = new byte[digits.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = byte.Parse(digits.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        }

        return Convert.ToBase64String(bytes);
    }

    public static string GetAdID() => advId;

    public static string GetRequestStatus() => _requestResult;

    // Partner timers and pop-ups.

    protected override void Update() => CheckParvioTimer();

    // Minutes count play the player sees: a window left in the background earns the partner nothing.
    protected override void OnApplicationFocus(bool hasFocus) => S.Value.Unfocused = !hasFocus;

    /// <summary>Once per frame: one tick per 60 seconds of game time, the counter saved at each.</summary>
    public static void CheckParvioTimer()
    {
        if (!isInit || S.Value.Unfocused)
        {
            return;
        }

        currentTimer += AmbientEngine.Current.Time.DeltaTime;
        if (currentTimer < 60)
        {
            return;
        }

        currentTimer = 0;
        if (ManagerSave.Parvio20Timer < baseT + 1)
        {
            ManagerSave.Parvio20Timer = ManagerSave.Parvio20Timer + 1;
        }

        if (ManagerSave.Parvio20Timer >= baseT + 1)
        {
            CheckResetTimer();
        }

        if (ManagerSave.Parvio20Timer == baseT)
        {
            CheckRestrictWaterfall();
        }

        if (ManagerSave.Parvio20Timer == baseT)
        {
            Call20MinutesPopUp();
        }
    }

    /// <summary>Starts a new window once more than twelve hours have passed since this one began.</summary>
    public static void CheckResetTimer()
    {
        var now = (int)PlatformServices.Clock.GetUtcNow().ToUnixTimeSeconds();
        if (now - ManagerSave.Parvio20Reset > ResetSeconds)
        {
            ManagerSave.Parvio20Reset = now;
            ManagerSave.Parvio20Timer = 0;
        }
    }

    public static void CheckRestrictWaterfall()
    {
        if (ManagerSave.Parvio20Timer >= baseT)
        {
            ManagerAds.SetRestrictedWaterfall();
        }
        else
        {
            ManagerAds.UnRestrictWaterFall();
        }
    }

    public static void Call20MinutesPopUp()
    {
        if (ManagerAnalytics.ShouldDisplayPopUp())
        {
            instance?.SpawnPopUp20Minutes();
        }
    }

    public void SpawnPopUp20Minutes()
    {
        ManagerAnalytics.RegisterPopup20();
        if (popUp20Minutes is not { } popUp || popUp.ActiveSelf)
        {
            return;
        }

        popUp.SetActive(true);
        PlayAnimation(popUp);
    }

    public static void CallBalancePopUp() => instance?.SpawnPopUpBalance();

    public void SpawnPopUpBalance()
    {
        if (popUpBalance is not { } popUp)
        {
            return;
        }

        if (!popUp.ActiveSelf)
        {
            popUp.SetActive(true);
        }

        PlayAnimation(popUp);
    }

    /// <summary>The 20-minute pop-up's download button.</summary>
    public void ClickDownload()
    {
        ManagerAnalytics.RegisterPopup20Clicked();
        TryOpenParvio();
    }

    /// <summary>Opens the partner app, or its store page when it cannot be launched (always, on the desktop).</summary>
    public void TryOpenParvio()
    {
        if (PlatformServices.IsMobile && PlatformServices.Android is { } bridge)
        {
            try
            {
                var activity = bridge.GetStatic(ManagerHaptics.EnginePlayerClass, "currentActivity") ?? throw new InvalidOperationException("no activity");
                var packages = bridge.Call(activity, "getPackageManager") ?? throw new InvalidOperationException("no package manager");
                var launch = bridge.Call(packages, "getLaunchIntentForPackage", Settings.PartnerPackageId) ?? throw new InvalidOperationException("the partner app is not installed");
                bridge.Call(activity, "startActivity", launch);
                return;
            }
            catch (Exception)
            {
                // Not installed or not launchable: its store page instead.
            }
        }

        Engine.Platform.OpenUrl(Settings.PartnerStoreUrl);
    }

    /// <summary>The ping address for an API base: its scheme, host and port with the ping path; empty when it is no address.</summary>
    public static string PingUrl(string apiBase) =>
        Uri.TryCreate(apiBase, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) + PingPath : "";

    /// <summary>
    /// Whether the address lies on a domain reserved for examples and tests (example.com, .net and
    /// .org, and the names under "example", "invalid" and "test"), which no server answers: a build
    /// that still carries one has no partner configured.
    /// </summary>
    public static bool IsReservedExample(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.HostNameType != UriHostNameType.Dns)
        {
            return false;
        }

        var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        string[] names = ["example.com", "example.net", "example.org"];
        string[] tops = ["example", "invalid", "test"];
        return names.Any(n => host == n || host.EndsWith("." + n, StringComparison.Ordinal)) ||
            tops.Any(t => host == t || host.EndsWith("." + t, StringComparison.Ordinal));
    }

    /// <summary>Says once per run that no partner is configured, when the address is an example's; true when it is.</summary>
    private static bool NotConfigured()
    {
        if (!IsReservedExample(Settings.PartnerApiBase))
        {
            return false;
        }

        if (!S.Value.ToldNotConfigured)
        {
            S.Value.ToldNotConfigured = true;
            Log.Info("PARV MANAGER: the partner address " + Log.Escape(Settings.PartnerApiBase, 80) + " is a reserved example domain: the partner service is not configured, no ping is sent");
        }

        return true;
    }

    private static void StartPing(bool displayPopup)
    {
        S.Value.PingsAsked++;
        if (NotConfigured())
        {
            return;
        }

        if (instance is { } manager)
        {
            manager.StartRoutine(manager.RequestRoutine(encodedId, displayPopup));
        }
        else
        {
            Log.Info("PARV MANAGER: no object named \"" + ObjectName + "\"; no ping sent");
        }
    }

    /// <summary>Plays a pop-up's opening from the start (its animation sits on the pop-up's own object).</summary>
    private static void PlayAnimation(GameObject popUp) => popUp.GetComponent<MenuAnimation>()?.Play();

    private sealed class State
    {
        public bool IsInit;
        public string AdvId = "";
        public string EncodedId = "";
        public string RequestResult = "";
        public float TimerBeforePopupUpdateBalance = 0;
        public float CurrentTimer;
        public int BaseT = 20;
        public bool HasRecievedID;
        public int PingsAsked;
        public int PingsInFlight;
        public bool Unfocused;
        public bool ToldNotConfigured;
    }
}
