/*
 * Drives the partner ping from the game's request to the saved id, the log and the balance pop-up,
 * using a booted headless game and a local server. Most tests let the boot send its own ping
 * first, often answered with 503 so that it changes nothing, then alter the server or the settings
 * and send a second ping with PingDuringPlay. The outcome is read from the static state of
 * ManagerParvio and ManagerSave, so the boot must have ended before a test changes or checks it.
 * The last two tests need no game: they load settings files and check which values are refused or
 * accepted.
 */
using System.Net;
using System.Net.Sockets;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Net;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Partner;

/// <summary>The partner ping end to end: the game's real request to the local partner server over a loopback socket.</summary>
public sealed class PartnerPingTests
{
    /// <summary>
    /// An empty game name does not stop the ping: the slug's place in the path stays empty, which
    /// gives the double slash, and a log line reports it.
    /// </summary>
    [Theory]
    [InlineData("puzzle", "/games_api/puzzle/ping", false)]
    [InlineData("", "/games_api//ping", true)]
    public void The_boot_ping_carries_the_encrypted_advertising_id_to_the_slugs_path_and_saves_the_partner_id(string gameName, string path, bool emptyLog)
    {
        using var partner = new PartnerBed(gameName);
        partner.Boot();

        var ping = Assert.Single(partner.Server.Pings);
        Assert.Equal(("POST", path), (ping.Method, ping.Path));
        Assert.Equal(344, ping.Authorization!.Length);
        // On this headless desktop run the installation id serves as the advertising id, so the
        // file in the data folder, the decrypted header and advId must all agree.
        var installation = File.ReadAllText(Path.Combine(partner.Bed.DataDir, InstallationId.FileName)).Trim();
        Assert.Equal(installation, ping.AdvertisingId);
        Assert.Equal(installation, ManagerParvio.advId);

        Assert.Equal("7", ManagerSave.ParvioID);
        Assert.True(ManagerParvio.IsParvio);
        Assert.Equal(ManagerParvio.RequestOk, ManagerParvio._requestResult);
        Assert.Contains("Response: {\"id\":7}", partner.Messages);
        Assert.Contains("Result: Success", partner.Messages);
        // The log carries a fingerprint of the partner id, not the id itself; the test computes
        // the same fingerprint to find the line.
        Assert.Contains("NEW ID SAVED: " + Log.Fingerprint("7"), partner.Messages);
        Assert.Equal(emptyLog, partner.Messages.Contains("PARV MANAGER GAMENAME IS EMPTY"));
        Assert.False(ManagerParvio.instance!.popUpBalance!.ActiveSelf); // the boot's ping shows no pop-up
    }

    /// <summary>
    /// Common start of the refusal messages below; its leading "!" is the table's mark for an error
    /// line and is cut off before comparing.
    /// </summary>
    private const string Refused = "!PARV MANAGER: the ping's answer is refused: ";

    /// <summary>
    /// Rows that expect "p-old" are refused or failed answers, which must leave the earlier id in
    /// place. A null log line means that the row does not pin the wording; the general checks on
    /// the lines still apply. The row padded with MaxResponseBytes spaces starts with a valid id,
    /// so it fails for its size alone, and the 404 row shows that a good body does not count under
    /// an error status.
    /// </summary>
    public static TheoryData<int, string, bool, string, string, string?, bool> Answers => new()
    {
        // status, body, server hangs → saved id, outcome, log line (an error when it starts "!"), id received
        { 200, "{\"id\":7}", false, "7", "Request Ok", "NEW ID SAVED: " + Log.Fingerprint("7"), true },
        { 200, "{\"id\":\"x\"}", false, "x", "Request Ok", "NEW ID SAVED: " + Log.Fingerprint("x"), true },
        { 200, "{\"status\":\"ok\",\"id\":\"Ab-9_z\"}", false, "Ab-9_z", "Request Ok", "NEW ID SAVED: " + Log.Fingerprint("Ab-9_z"), true },
        { 200, "id:plain7", false, "plain7", "Request Ok", "NEW ID SAVED: " + Log.Fingerprint("plain7"), true },
        { 200, "{\"id\":}", false, "p-old", "Request Error", Refused + "the id \"\" is not 1 to 64 letters, digits, '-' or '_'; nothing saved", false },
        { 200, "{\"id\":\"\"}", false, "p-old", "Request Error", Refused + "the id \"\" is not 1 to 64 letters, digits, '-' or '_'; nothing saved", false },
        { 200, "welcome", false, "p-old", "Request Error", Refused + "it holds no id; nothing saved", false },
        { 200, "{\"status\":\"ok\"}", false, "p-old", "Request Error", Refused + "it holds no \"id\"; nothing saved", false },
        { 200, "{\"a\":1,\"b\":2}", false, "p-old", "Request Error", Refused + "it holds no \"id\"; nothing saved", false },
        { 200, "{\"id\":1,\"id\":2}", false, "p-old", "Request Error", Refused + "it names \"id\" twice; nothing saved", false },
        { 200, "{\"id\":[7]}", false, "p-old", "Request Error", Refused + "its \"id\" is neither a text nor a number; nothing saved", false },
        { 200, "{\"id\":\"a||b\"}", false, "p-old", "Request Error", Refused + "the id \"a||b\" is not 1 to 64 letters, digits, '-' or '_'; nothing saved", false },
        { 200, "ParvioID::abc|||cookie::t", false, "p-old", "Request Error", Refused + "the id \"\" is not 1 to 64 letters, digits, '-' or '_'; nothing saved", false },
        { 200, "{\"id\":\"abc|\"}", false, "p-old", "Request Error", null, false },
        { 200, "{\"id\":\"x\\n[error] forged\"}", false, "p-old", "Request Error", null, false },
        { 200, "{\"id\":\"" + new string('7', 65) + "\"}", false, "p-old", "Request Error", null, false },
        { 200, "{\"id\":\"" + new string('7', 900_000) + "\"}", false, "p-old", "Request Error", null, false },
        { 200, "{\"id\":7}" + new string(' ', HttpService.MaxResponseBytes), false, "p-old", "Request Error", "!the answer is larger than 1048576 bytes", false },
        { 404, "{\"id\":9}", false, "p-old", "Request Error", "!HTTP/1.1 404 Not Found", false },
        { 200, "{\"id\":7}", true, "p-old", "Request Error", "!no answer within 3 s or aborted", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_ping_during_play_saves_only_a_clean_id_and_shows_the_balance_pop_up_when_it_succeeds(int status, string body, bool hang, string saved, string outcome, string? line, bool received)
    {
        // The boot's own ping fails, so the saved id is still the old one when the ping under test goes.
        using var partner = new PartnerBed(savedId: "p-old", server: s => s.Status = 503);
        // Boot returns only after its ping has an outcome, so the server can be reconfigured below
        // without that first request seeing the new answer.
        partner.Boot();
        Assert.Equal(ManagerParvio.RequestError, ManagerParvio._requestResult);
        (partner.Server.Status, partner.Server.Body, partner.Server.Hang) = (status, body, hang);
        // The shorter limit must agree with the table, whose row for the hung server expects the
        // text "no answer within 3 s".
        if (hang)
        {
            // A hung server is given up on soon, though not so soon that a busy machine's handshake takes the time.
            partner.Engine.Http.Timeout = TimeSpan.FromSeconds(3);
        }

        var lines = partner.PingDuringPlay();
        // One ping from the boot and one from play: the server has recorded the request even when
        // it hangs, and a failure is not followed by a retry.
        Assert.Equal(2, partner.Server.Pings.Count);
        Assert.Equal(saved, ManagerSave.ParvioID);
        Assert.Equal(outcome, ManagerParvio._requestResult);
        Assert.Equal(received, ManagerParvio.HasRecievedID);
        // The pop-up belongs to success during play; the failed boot ping has left it hidden, so a
        // visible one comes from this ping.
        Assert.Equal(outcome == "Request Ok", ManagerParvio.instance!.popUpBalance!.ActiveSelf);
        if (line is not null)
        {
            // For "!HTTP/1.1 404 Not Found" the expected pair is the Error level with "HTTP/1.1
            // 404 Not Found"; a line without the mark must be logged at Information level.
            var error = line.StartsWith('!');
            Assert.Contains((error ? LogLevel.Error : LogLevel.Information, error ? line[1..] : line), lines);
        }

        // Since received is fixed for the row, the condition matches nothing when an id was
        // accepted, and forbids the saved message when none was.
        Assert.DoesNotContain(lines, l => l.Message.StartsWith("NEW ID SAVED", StringComparison.Ordinal) && !received);

        // Whatever the server sent, each message stays one line and the answer reaches the log cut short.
        Assert.All(lines, l => Assert.DoesNotContain('\n', l.Message));
        // This matters for the row with 900,000 digits, where logging the body or the id in full
        // would flood the log.
        Assert.All(lines, l => Assert.True(l.Message.Length < 600, $"a log line of {l.Message.Length} characters"));
        // Looks in the stored save string as well as the property, so an id that changed only in
        // memory, or only in the store, would fail.
        Assert.Contains("ParvioID::" + saved, partner.Engine.Prefs.GetString(ManagerSave.SaveKey, ""), StringComparison.Ordinal);
    }

    /// <summary>
    /// Uses a bare TCP listener in place of the partner server, because the answer has to break off
    /// in the middle of its body.
    /// </summary>
    [Fact]
    public async Task An_answer_cut_off_by_a_reset_is_a_failed_ping_that_saves_nothing_and_shows_no_pop_up()
    {
        using var partner = new PartnerBed(savedId: "p-old", server: s => s.Status = 503);
        partner.Boot();
        // Port 0 lets the system pick a free port, which is read back below for the address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // Takes in the request before answering, so the client is already waiting for a
            // response when the connection breaks.
            _ = await stream.ReadAsync(new byte[4096]);
            // The header promises 50 bytes but only the 7 of {"id":7 follow, so the client is
            // still waiting for 43 when the reset comes. The status is 200 and the id is already
            // readable: only the incomplete body makes this a failure.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 50\r\n\r\n{\"id\":7"u8.ToArray());
            client.Client.LingerState = new LingerOption(true, 0); // close with a reset, mid-body
        }, TestContext.Current.CancellationToken);
        // Changed only after the boot, whose ping went to the partner server; the next ping reads
        // the new address.
        Settings.Instance.partnerApiBase = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        var lines = partner.PingDuringPlay();
        Assert.Equal(ManagerParvio.RequestError, ManagerParvio._requestResult);
        Assert.Equal("p-old", ManagerSave.ParvioID);
        Assert.False(ManagerParvio.instance!.popUpBalance!.ActiveSelf);
        Assert.Contains(lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(lines, l => l.Message.StartsWith("NEW ID SAVED", StringComparison.Ordinal));
        // Awaiting the server task brings out an exception thrown in it, and the limit keeps a
        // stuck one from holding up the run.
        await serving.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
    }

    [Fact]
    public void An_address_that_is_not_https_is_never_called_and_the_failure_is_logged()
    {
        using var partner = new PartnerBed(server: s => s.Status = 503);
        partner.Boot();
        Settings.Instance.partnerApiBase = "http://192.0.2.7"; // a documentation address: never called, whatever it is
        var lines = partner.PingDuringPlay();
        Assert.Single(partner.Server.Pings); // the boot's
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("is not https", StringComparison.Ordinal));
        Assert.Equal(ManagerParvio.RequestError, ManagerParvio._requestResult);
    }

    /// <summary>
    /// Each row breaks one rule and names the key that the exception must report. The addresses
    /// fail for plain http to a host that is not loopback, for a path after the host, and for a
    /// script scheme. The fourth row gives one setting under both its former and its present name,
    /// which is refused even though each address would do alone; the present name is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "partnerApiBase": "http://partner.example" }""", "partnerApiBase")]
    [InlineData("""{ "partnerApiBase": "https://partner.example/v2" }""", "partnerApiBase")]
    [InlineData("""{ "partnerStoreUrl": "javascript:alert(1)" }""", "partnerStoreUrl")]
    [InlineData("""{ "urlPartnerApi": "https://a.example", "partnerApiBase": "https://b.example" }""", "partnerApiBase")]
    [InlineData("""{ "demoAdFailRate": 1.5 }""", "demoAdFailRate")]
    [InlineData("""{ "demoAdSeconds": -1 }""", "demoAdSeconds")]
    public void Partner_and_demo_ad_settings_are_checked_at_start(string json, string key)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.json"), json);
        // The shipped file is loaded first and the test's file on top of it, so a row needs to
        // hold only the setting it tests.
        var ex = Assert.Throws<SettingsException>(() => SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "content", SettingsFile.ShippedName), dir.File("s.json")));
        Assert.Equal(key, ex.Key);
    }

    [Fact]
    public void The_former_key_names_still_set_the_partner_addresses_and_loopback_http_is_allowed()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.json"), """{ "urlPartnerApi": "http://127.0.0.1:8787", "urlPartnerStore": "https://store.example/p", "demoAdFailRate": 0.5 }""");
        var values = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "content", SettingsFile.ShippedName), dir.File("s.json")).Values();
        Assert.Equal(("http://127.0.0.1:8787", "https://store.example/p", 0.5f), (values.partnerApiBase, values.partnerStoreUrl, values.demoAdFailRate));
        // PingUrl leaves the slug's placeholder in the address to be filled in afterwards, and
        // gives an empty text when there is no base address.
        Assert.Equal("http://127.0.0.1:8787/games_api/##game-slug##/ping", ManagerParvio.PingUrl(values.partnerApiBase));
        Assert.Equal("", ManagerParvio.PingUrl(""));
    }
}
