using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Net;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Services.Partner;

/// <summary>
/// The partner rewards integration. At boot it reads the device's advertising identifier, encrypts
/// it with the partner's public key and sends it in the ping; the answer carries the partner id,
/// which is saved. The same ping goes out again during play (after an interstitial, after a reward,
/// every so often while a partner user moves balls), and a ping during play that succeeds shows the
/// balance pop-up. It also counts minutes of play in a twelve-hour window: at 20 the ads switch to
/// the restricted waterfall and a partner user is offered the partner app. This is the boot scene's
/// object, with the two pop-ups and the pings' routines; each game's state is its session's
/// <see cref="PartnerSession"/>.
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

    /// <summary>The balance pop-up; shown again on every successful ping during play.</summary>
    public GameObject? popUpBalance;

    /// <summary>The 20-minute pop-up, with the button that opens the partner app.</summary>
    public GameObject? popUp20Minutes;

    private GameSession _session = null!;
    private PartnerSession _partner = null!;

    private Log Log => _session.Log;

    protected override void Awake()
    {
        _session = GameSession.Of(Engine);
        _partner = _session.Partner;
    }

    public void PostAPICall()
    {
        if (!_partner.NotConfigured())
        {
            StartRoutine(RequestRoutine(_partner.EncodedId, true));
        }
    }

    /// <summary>The ping: one POST with the encrypted identifier; a partner id in the answer is saved.</summary>
    public IEnumerator RequestRoutine(string _autho, bool _displayPopup)
    {
        _partner.PingStarted();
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
            _partner.PingDone();
        }
    }

    private IEnumerator Ping(string _autho, bool _displayPopup)
    {
        var address = _partner.Url.Replace(SlugPlaceholder, Settings.Of(Engine).gameName, StringComparison.Ordinal);
        var request = Engine.Http.Post(address, new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = _autho });
        yield return request;

        // Only a whole answer counts: one cut off by a reset or refused for its size is no answer.
        if (request.Result != HttpResult.Success)
        {
            Log.Error(request.Error ?? "the ping failed");
            _partner.RequestResult = RequestError;
            yield break;
        }

        var body = request.Text;
        Log.Info("Response: " + Log.Escape(body, MaxLoggedAnswer));
        Log.Info("Result: " + request.Result);
        if (!TryParsePartnerId(body, out var id, out var problem))
        {
            Log.Error("PARV MANAGER: the ping's answer is refused: " + problem + "; nothing saved");
            _partner.RequestResult = RequestError;
            yield break;
        }

        _partner.RequestResult = RequestOk;
        if (_displayPopup)
        {
            _partner.CallBalancePopUp();
        }

        Log.Info("NEW ID SAVED: " + Log.Fingerprint(id));
        _partner.PartnerId = id;
        _partner.HasRecievedID = true;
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

    // Partner timers and pop-ups.

    protected override void Update() => _partner.CheckParvioTimer();

    // Minutes count play the player sees: a window left in the background earns the partner nothing.
    protected override void OnApplicationFocus(bool hasFocus) => _partner.Unfocused = !hasFocus;

    public void SpawnPopUp20Minutes()
    {
        _session.Analytics.RegisterPopup20();
        if (popUp20Minutes is not { } popUp || popUp.ActiveSelf)
        {
            return;
        }

        popUp.SetActive(true);
        PlayAnimation(popUp);
    }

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
        _session.Analytics.RegisterPopup20Clicked();
        TryOpenParvio();
    }

    /// <summary>Opens the partner app, or its store page when it cannot be launched (always, on the desktop).</summary>
    public void TryOpenParvio()
    {
        var settings = Settings.Of(Engine);
        if (_session.Platform.IsMobile && _session.Platform.Android is { } bridge)
        {
            // The bridge reports a Java-side failure as an invalid operation, as the checks here do.
            try
            {
                var activity = bridge.GetStatic(ManagerHaptics.EnginePlayerClass, "currentActivity") ?? throw new InvalidOperationException("no activity");
                var packages = bridge.Call(activity, "getPackageManager") ?? throw new InvalidOperationException("no package manager");
                var launch = bridge.Call(packages, "getLaunchIntentForPackage", settings.partnerPackageId) ?? throw new InvalidOperationException("the partner app is not installed");
                bridge.Call(activity, "startActivity", launch);
                return;
            }
            catch (InvalidOperationException e)
            {
                // Not installed or not launchable: its store page instead.
                Log.Info("PARV MANAGER: the partner app cannot be opened (" + e.Message + "); its store page instead");
            }
        }

        Engine.Platform.OpenUrl(settings.partnerStoreUrl);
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

    /// <summary>Plays a pop-up's opening from the start (its animation sits on the pop-up's own object).</summary>
    private static void PlayAnimation(GameObject popUp) => popUp.GetComponent<MenuAnimation>()?.Play();
}
