/*
 * Accepts HTTP connections on a loopback listener and gives each its own task, which reads one
 * request, records it, answers or hangs, and closes. The constructor starts listening at once;
 * Dispose cancels the token that the accept loop, the reads, the writes and the hanging waits
 * share. Recorded pings sit in a list guarded by a lock, and PingReceived reports them to
 * subscribers. For the command line, Run parses and invokes the command, whose action calls the
 * blocking Serve overload, which builds a server, prints its settings and waits for an interrupt
 * or the Nth ping.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace MarbleTubes.Tools.Partner;

/// <summary>
/// A stand-in for the partner's server, for development and tests: plain HTTP on this machine's
/// loopback only, with an RSA key pair of its own made at start (its private half never leaves the
/// process). It decrypts the "Authorization" header of each ping back into the advertising
/// identifier and answers with a set status and body, or not at all, so the whole ping can be tried
/// on one machine. Point the game at it with the settings it prints.
/// </summary>
public sealed partial class PartnerServer : IDisposable
{
    public const int DefaultPort = 8787;
    public const string DefaultBody = "{\"id\":7}";
    /// <summary>
    /// A head that reaches this size without its closing blank line is dropped unanswered and
    /// unrecorded; see ReadHead.
    /// </summary>
    private const int MaxHeadBytes = 16 * 1024;
    private const int MaxBodyBytes = 64 * 1024;

    private readonly TcpListener _listener;
    /// <summary>
    /// Made anew for each instance, so a header encrypted with the public key of an earlier run
    /// does not decrypt here.
    /// </summary>
    private readonly RSA _key = RSA.Create(2048);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<PartnerPing> _pings = [];
    private readonly Task _loop;

    /// <summary>
    /// Port 0 lets the system pick a free port. Start throws SocketException when the port cannot
    /// be bound, and the loop is launched only after it, since accepting needs a started listener.
    /// </summary>
    public PartnerServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>Raised on a worker thread for each request taken in.</summary>
    public event Action<PartnerPing>? PingReceived;

    /// <summary>
    /// Read back from the bound socket, so it gives the real port even when 0 was asked for.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The value for the game's <c>partnerApiBase</c> setting.</summary>
    public string ApiBase => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}");

    /// <summary>The value for the game's <c>partnerPublicKey</c> setting: PKCS#1 PEM, lines joined by CR LF, no line break at the end.</summary>
    public string PublicKeyPem => _key.ExportRSAPublicKeyPem().ReplaceLineEndings("\r\n").TrimEnd();

    /// <summary>The status pings are answered with.</summary>
    public int Status { get; set; } = 200;

    /// <summary>The body pings are answered with.</summary>
    public string Body { get; set; } = DefaultBody;

    /// <summary>Takes pings in and never answers, as a server that hangs.</summary>
    public bool Hang { get; set; }

    public IReadOnlyList<PartnerPing> Pings
    {
        get
        {
            // Returns a copy taken under the lock that connection tasks add under, so a caller can
            // enumerate it while more pings arrive.
            lock (_pings)
            {
                return [.. _pings];
            }
        }
    }

    /// <summary>
    /// The <c>partner-server</c> command, each option defined once. Serves until interrupted, or until
    /// it has taken N pings.
    /// </summary>
    public static Command Command(TextWriter output)
    {
        var port = new Option<int>("--port")
        {
            Description = "the loopback port to listen on; 0 picks a free one",
            HelpName = "N",
            DefaultValueFactory = _ => DefaultPort,
            CustomParser = r => Number(r, 0, 65535),
        };
        var status = new Option<int>("--status")
        {
            Description = "the HTTP status of every answer",
            HelpName = "N",
            DefaultValueFactory = _ => 200,
            CustomParser = r => Number(r, 100, 599),
        };
        var body = new Option<string>("--body")
        {
            Description = "the body of every answer",
            HelpName = "TEXT",
            DefaultValueFactory = _ => DefaultBody,
        };
        var hang = new Option<bool>("--hang") { Description = "take pings in and never answer them" };
        // Has no default, so leaving it out yields 0, which Serve reads as no limit; an explicit 0
        // is refused because the range starts at 1.
        var pings = new Option<int>("--pings")
        {
            Description = "stop after N pings (default: serve until interrupted)",
            HelpName = "N",
            CustomParser = r => Number(r, 1, int.MaxValue),
        };
        var command = new Command("partner-server", "A local stand-in for the partner's server: listens on loopback with its own RSA key pair, prints the settings to use, decrypts the Authorization header of each ping and answers with the given status and body.")
        {
            port, status, body, hang, pings,
        };
        command.SetAction(r => Serve(r.GetValue(port), r.GetValue(status), r.GetValue(body) ?? DefaultBody, r.GetValue(hang), r.GetValue(pings), output));
        return command;
    }

    /// <summary>Runs the command; 2 for a bad option, named with the usage line.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var parsed = ToolCommandLine.Parse(Command(output), args);
        if (CommandLineErrors.Find(parsed) is { } problem)
        {
            output.WriteLine($"partner-server: {problem}");
            output.WriteLine(Usage);
            return CommandLineErrors.BadInput;
        }

        return ToolCommandLine.Invoke(parsed, output, output);
    }

    private static int Serve(int port, int status, string body, bool hang, int stopAfter, TextWriter output)
    {
        PartnerServer server;
        // Only the construction is guarded: a port that cannot be bound becomes a one-line message
        // and exit code 1.
        try
        {
            server = new PartnerServer(port) { Status = status, Body = body, Hang = hang };
        }
        catch (SocketException e)
        {
            output.WriteLine($"partner-server: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }

        using (server)
        {
            // Pings are reported from several worker threads, possibly while the lines below are
            // still being printed, so writes go through a synchronized wrapper.
            var log = TextWriter.Synchronized(output);
            using var done = new ManualResetEventSlim();
            var taken = 0;
            server.PingReceived += ping =>
            {
                log.WriteLine(Describe(ping));
                // Handlers can run at the same time, hence the interlocked count. With --pings 3
                // the third call gets 3 and ends the wait; without a limit the counter is not
                // touched.
                if (stopAfter > 0 && Interlocked.Increment(ref taken) >= stopAfter)
                {
                    done.Set();
                }
            };
            void Interrupted(object? sender, ConsoleCancelEventArgs e)
            {
                // Keeps the runtime from ending the process on Ctrl+C, so that the wait below
                // returns and the server is disposed in order.
                e.Cancel = true;
                done.Set();
            }

            Console.CancelKeyPress += Interrupted;
            log.WriteLine($"partner server listening on {server.ApiBase} (loopback only)");
            log.WriteLine(hang ? "pings are taken in and never answered" : $"pings are answered with {status} {body}");
            log.WriteLine("settings for the game (save as a file and start the game with --settings FILE):");
            // The serializer escapes the key's CR LF breaks inside the string, so the printed JSON
            // can be saved as it stands.
            log.WriteLine(JsonSerializer.Serialize(new Dictionary<string, string> { ["partnerApiBase"] = server.ApiBase, ["partnerPublicKey"] = server.PublicKeyPem }, SettingsJson));
            // Flushed before blocking, so a reader behind a buffered writer gets the settings
            // while the server is still running.
            log.Flush();
            done.Wait();
            // The event is static and would otherwise keep calling a handler whose wait event has
            // been disposed.
            Console.CancelKeyPress -= Interrupted;
            return 0;
        }
    }

    public const string Usage = "usage: marbletubes-tools partner-server [--port N (default 8787; 0 picks one)] [--status N] [--body TEXT] [--hang] [--pings N]";

    private static readonly JsonSerializerOptions SettingsJson = new() { WriteIndented = true };

    /// <summary>The advertising identifier inside an "Authorization" value, or why there is none.</summary>
    public (string? Id, string? Problem) Decrypt(string? authorization)
    {
        if (string.IsNullOrEmpty(authorization))
        {
            return (null, "no Authorization header (the game had no advertising identifier)");
        }

        // A 2048-bit key takes exactly 256 bytes of ciphertext, which is 344 base64 characters.
        // Text that is not base64 throws FormatException, and a wrong length or key
        // CryptographicException; both come back as a problem, so the ping is still recorded and
        // answered.
        try
        {
            var bytes = _key.Decrypt(Convert.FromBase64String(authorization), RSAEncryptionPadding.Pkcs1);
            return (Encoding.UTF8.GetString(bytes), null);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return (null, "the Authorization header does not decrypt with this server's key: " + e.Message);
        }
    }

    /// <summary>
    /// Cancelling comes first, as it releases the pending accept, reads and hanging waits;
    /// disposing the listener then frees the port. The accept loop gets up to five seconds to end
    /// before the key and the token source go.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _key.Dispose();
        _stop.Dispose();
    }

    private static string Describe(PartnerPing ping)
    {
        var who = ping.AdvertisingId is { } id ? $"advertising id {id}" : ping.Problem;
        var answer = ping.AnsweredWith == 0 ? "left hanging" : $"answered {ping.AnsweredWith}";
        return $"{ping.Method} {ping.Path}: {who}; {answer}";
    }

    /// <summary>
    /// Parses digits only: signs, spaces and separators are refused, and both bounds are included.
    /// For --port, 65535 passes while 70000 and -1 add an error; the 0 returned then only satisfies
    /// the signature. The cast on the parent means it may be used for options only.
    /// </summary>
    private static int Number(ArgumentResult r, int min, int max)
    {
        var text = r.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            return n;
        }

        r.AddError($"{((OptionResult)r.Parent!).Option.Name} takes a whole number from {min} to {max}, not '{text}'");
        return 0;
    }

    /// <summary>
    /// Gives the phrase for the status line. An unlisted code still works, as in "HTTP/1.1 418
    /// Status", because clients go by the number.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>
    /// Takes exactly one segment in the middle: "/games_api/abc/ping" matches,
    /// "/games_api/a/b/ping" does not, and neither does a path with a query string after it.
    /// </summary>
    [GeneratedRegex("^/games_api/[^/]*/ping$")]
    private static partial Regex PingPath();

    /// <summary>
    /// Stopping surfaces here as an exception from the pending accept, which ends the loop quietly
    /// so that Dispose's wait can finish.
    /// </summary>
    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Spawn(client);
        }
    }

    /// <summary>Each connection on its own, so a hanging one does not hold up the next.</summary>
    private void Spawn(TcpClient client) => Task.Run(() => Serve(client));

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                if (head is null)
                {
                    return;
                }

                var lines = head.Split("\r\n");
                var request = lines[0].Split(' ');
                // "POST /games_api/abc/ping HTTP/1.1" gives the first two parts; a line without a
                // space gives "?" twice, which is then recorded and answered 404 as no ping.
                var (method, path) = request.Length >= 2 ? (request[0], request[1]) : ("?", "?");
                string? authorization = null;
                var length = 0;
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':', StringComparison.Ordinal);
                    // Skips lines with no colon or with nothing before it. If a header is
                    // repeated, the last one wins.
                    if (colon <= 0)
                    {
                        continue;
                    }

                    var name = line[..colon].Trim();
                    var value = line[(colon + 1)..].Trim();
                    if (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase))
                    {
                        authorization = value;
                    }
                    else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    {
                        // Without a sign allowed, the length cannot be negative; text or a number
                        // too large for an int, such as 99999999999, counts as no body.
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out length))
                        {
                            length = 0;
                        }
                    }
                }

                // The body is not used, but closing a socket with unread data can reset the
                // connection and lose the answer, so up to 64 KB is drained first.
                await Skip(stream, Math.Min(length, MaxBodyBytes));
                var isPing = method == "POST" && PingPath().IsMatch(path);
                var (id, problem) = isPing ? Decrypt(authorization) : (null, $"not a ping ({method} {path})");
                // The path check comes before Hang, so a request that is no ping gets its 404 even
                // from a hanging server.
                var status = !isPing ? 404 : Hang ? 0 : Status;
                var ping = new PartnerPing(method, path, authorization, id, problem, status);
                lock (_pings)
                {
                    _pings.Add(ping);
                }

                // No answer will mark the end of this ping, so subscribers are told before the
                // wait. The wait ends only by cancellation, which throws past the answering code
                // below.
                if (status == 0)
                {
                    PingReceived?.Invoke(ping);
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                try
                {
                    var body = isPing ? Body : "";
                    // The length counts UTF-8 bytes, not characters: a body of "é" is one
                    // character but two bytes, and a count of 1 would cut it short.
                    var answer = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
                    await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                }
                finally
                {
                    // Told only once the answer is out: whoever stops the server after the Nth ping
                    // would otherwise cancel that ping's answer halfway.
                    PingReceived?.Invoke(ping);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client gave up, or the server is stopping.
            }
        }
    }

    /// <summary>
    /// Reads one byte at a time so as to stop right after the blank line, leaving the body in the
    /// stream for Skip. Returns the head without its final CR LF CR LF, or null when the client
    /// closes early or the size limit is reached.
    /// </summary>
    private async Task<string?> ReadHead(Stream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < MaxHeadBytes && await stream.ReadAsync(one, _stop.Token) == 1)
        {
            bytes.Add(one[0]);
            if (bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r')
            {
                return Encoding.ASCII.GetString(bytes.ToArray(), 0, bytes.Count - 4);
            }
        }

        return null;
    }

    /// <summary>
    /// Reads and discards count bytes, subtracting what each read really returned, as reads may
    /// come up short. With full reads, 20000 goes as 8192, 8192 and 3616. A client that closes
    /// early ends it without an error.
    /// </summary>
    private async Task Skip(Stream stream, int count)
    {
        var buffer = new byte[Math.Max(1, Math.Min(count, 8192))];
        while (count > 0)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(count, buffer.Length)), _stop.Token);
            if (n == 0)
            {
                return;
            }

            count -= n;
        }
    }
}
