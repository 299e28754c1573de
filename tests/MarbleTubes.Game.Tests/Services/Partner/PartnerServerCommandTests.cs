/*
 * Runs the local partner server through its command entry point, as a user at a terminal would.
 * The first test starts it on a background thread, reads the settings it prints, uses them to send
 * one encrypted ping over HTTP and then waits for the command to end by itself. LineWriter passes
 * the output from the server's thread to the test while the command is still running. The second
 * test needs no thread, since a bad option makes Run return at once with code 2.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Tools.Partner;
namespace MarbleTubes.Game.Tests.Services.Partner;

/// <summary>The local partner server as a command: what it prints, the pings it reports, its options.</summary>
public sealed class PartnerServerCommandTests
{
    [Fact]
    public void It_prints_the_settings_for_the_game_and_each_ping_with_the_decrypted_id_then_stops_after_the_pings_asked_for()
    {
        var output = new LineWriter();
        var code = -1;
        // Run blocks until it has served the pings asked for, so it needs its own thread; as a
        // background thread it cannot keep the test process alive if it hangs.
        var run = new Thread(() => code = PartnerServer.Run(["--port", "0", "--pings", "1", "--body", "{\"id\":42}"], output)) { IsBackground = true };
        run.Start();

        var lines = new List<string>();
        // Stops at the brace that closes the printed settings, or when no line comes for ten
        // seconds. The brace is tested first, so later lines stay in the collection for the check
        // at the end.
        while (!lines.Any(l => l.TrimEnd() == "}") && output.Lines.TryTake(out var line, TimeSpan.FromSeconds(10)))
        {
            lines.Add(line);
        }

        Assert.Contains(lines, l => l.StartsWith("partner server listening on http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains("pings are answered with 200 {\"id\":42}", lines);
        // The status lines come before the JSON and do not start with a brace, so skipping to the
        // first line that does leaves only the settings.
        var settings = JsonNode.Parse(string.Join("\n", lines.SkipWhile(l => !l.StartsWith('{'))))!;
        var apiBase = (string)settings["partnerApiBase"]!;
        var key = (string)settings["partnerPublicKey"]!;

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(HttpMethod.Post, ManagerParvio.PingUrl(apiBase).Replace("##game-slug##", "slug", StringComparison.Ordinal));
        // The value is bare Base64 with no scheme name, which the header's usual format check
        // could reject, so it is added unchecked.
        request.Headers.TryAddWithoutValidation("Authorization", ManagerParvio.RsaEncryptWithPublic("my-ad-id", key));
        using var answer = client.Send(request, TestContext.Current.CancellationToken);
        using var body = new StreamReader(answer.Content.ReadAsStream(TestContext.Current.CancellationToken));
        Assert.Equal(("{\"id\":42}", 200), (body.ReadToEnd(), (int)answer.StatusCode));

        // Only after the join is it certain that the thread has stored the exit code and written
        // its last line.
        Assert.True(run.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, code);
        Assert.Contains(output.Lines, l => l == "POST /games_api/slug/ping: advertising id my-ad-id; answered 200");
    }

    /// <summary>
    /// The rows cover a port that is not a number, a status out of range, an unknown option, an
    /// option without its value and a count below one. The option comes first in each, so args[0]
    /// is the name the message must contain.
    /// </summary>
    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--status", "99")]
    [InlineData("--shout")]
    [InlineData("--body")]
    [InlineData("--pings", "0")]
    public void A_bad_option_is_named_with_the_usage_and_exit_code_2(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(2, PartnerServer.Run(args, output));
        Assert.Contains(args[0], output.ToString(), StringComparison.Ordinal);
        Assert.Contains(PartnerServer.Usage, output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Hands each written line to the test thread as it is written.</summary>
    private sealed class LineWriter : TextWriter
    {
        private readonly StringBuilder _line = new();

        public BlockingCollection<string> Lines { get; } = [];

        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>
        /// TextWriter's other Write and WriteLine overloads end up here by default, one character
        /// at a time, so this override catches the whole output. A line is handed over only at its
        /// '\n', and the '\r' of a Windows line end is dropped.
        /// </summary>
        public override void Write(char value)
        {
            if (value == '\n')
            {
                Lines.Add(_line.ToString().TrimEnd('\r'));
                _line.Clear();
            }
            else
            {
                _line.Append(value);
            }
        }
    }
}
