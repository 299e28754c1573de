/*
 * Listens on a loopback port picked by the system and answers from one background task started by
 * the constructor. Connections are served one after another: the optional TLS handshake, the
 * request head, then the canned answer. The task adds each head to the request list under a lock
 * on that list. Disposal cancels the shared token, closes the listener and waits for the task
 * before it frees what the task uses.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace MarbleTubes.TestSupport;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the client's tests: each connection gets the one canned answer
/// (or none at all), and the request heads it saw are kept. It serves until disposed, at most a
/// handful of connections.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly X509Certificate2? _certificate;
    private readonly Task _loop;

    /// <param name="answer">The full HTTP answer to send, or null to keep the connection open and say nothing.</param>
    /// <param name="tls">Serve https with a self-signed certificate no client should trust.</param>
    public LoopbackServer(string? answer, bool tls = false)
    {
        _listener.Start();
        if (tls)
        {
            // The key and the first certificate are disposed at the end of this block; the PFX
            // round trip leaves a separate certificate that carries its private key for the
            // server's lifetime.
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            _certificate = X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
        }

        // Started last, because the loop reads the certificate field to choose between plain HTTP
        // and TLS.
        _loop = Task.Run(() => Serve(answer));
    }

    /// <summary>
    /// The real port is known only once the listener has started, which the constructor has done by
    /// then.
    /// </summary>
    public string Url => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/games_api/x/ping";

    public List<string> Requests { get; } = [];

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: a body of "é" gives 2. Extra headers must
    /// each end in \r\n, since the blank line follows them directly.
    /// </summary>
    public static string Answer(int status, string reason, string body = "", string extraHeaders = "") =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n{extraHeaders}\r\n{body}";

    public void Dispose()
    {
        // Cancelling first ends a pending accept, read or endless delay, so the wait below is
        // normally short; five seconds is its limit.
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _certificate?.Dispose();
        _stop.Dispose();
    }

    private async Task Serve(string? answer)
    {
        // A null answer holds its connection until disposal, so no later one is accepted
        // meanwhile.
        for (var n = 0; n < 8 && !_stop.IsCancellationRequested; n++)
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

            using (client)
            {
                try
                {
                    Stream stream = client.GetStream();
                    if (_certificate is not null)
                    {
                        var ssl = new SslStream(stream);
                        // A client that rejects the certificate can make this throw; the catch
                        // below drops that connection, unrecorded, and the loop accepts the next.
                        await ssl.AuthenticateAsServerAsync(_certificate);
                        stream = ssl;
                    }

                    var head = await ReadHead(stream);
                    lock (Requests)
                    {
                        Requests.Add(head);
                    }

                    if (answer is null)
                    {
                        // This delay ends only by cancellation, which throws, so the write below
                        // never sees a null answer.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                    }

                    await stream.WriteAsync(Encoding.UTF8.GetBytes(answer!), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
                {
                }
            }
        }
    }

    private async Task<string> ReadHead(Stream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reading single bytes stops exactly after the blank line and leaves a body unread. If the
        // client closes early, the partial head is returned.
        while (!_stop.IsCancellationRequested && await stream.ReadAsync(one, _stop.Token) == 1)
        {
            bytes.Add(one[0]);
            if (bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r')
            {
                break;
            }
        }

        return Encoding.ASCII.GetString(bytes.ToArray());
    }
}
