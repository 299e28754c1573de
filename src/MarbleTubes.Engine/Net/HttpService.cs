using System.Net;
using System.Net.Http.Headers;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
namespace MarbleTubes.Engine.Net;

/// <summary>
/// The engine's HTTP client. Requests run on worker threads and complete on the main thread (through
/// <see cref="MainThreadQueue"/>), so game code never sees a half-finished request. Only https
/// addresses are called (plain http only on loopback, for local testing); certificates are checked as
/// the system checks them; every request has a bounded time and a bounded answer size; redirects are
/// not followed, so an allowed address cannot hand the request on to one that is not.
/// </summary>
public sealed class HttpService : IDisposable
{
    public static readonly TimeSpan LongestTimeout = TimeSpan.FromSeconds(60);

    private readonly MainThreadQueue _mainThread;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly object _clientLock = new();
    private HttpClient? _client;
    private TimeSpan _timeout = TimeSpan.FromSeconds(10);

    // The client is made at the first request: a run that sends none never loads the HTTP stack.
    internal HttpService(MainThreadQueue mainThread) => _mainThread = mainThread;

    private HttpClient Client()
    {
        lock (_clientLock)
        {
            return _client ??= new HttpClient(
                new SocketsHttpHandler
                {
                    AllowAutoRedirect = false,
                    ConnectTimeout = LongestTimeout,
                    AutomaticDecompression = DecompressionMethods.All,
                    UseCookies = false,
                })
            {
                Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request carries its own deadline
            };
        }
    }

    /// <summary>Largest answer taken in, bytes; a larger one ends as <see cref="HttpResult.DataProcessingError"/>.</summary>
    public const int MaxResponseBytes = 1 << 20;

    /// <summary>How long a request may take from start to the end of its answer (at most <see cref="LongestTimeout"/>).</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value <= TimeSpan.Zero || value > LongestTimeout
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"a request timeout lies between 0 and {LongestTimeout.TotalSeconds} s")
            : value;
    }

    public HttpRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null) => Send(HttpMethod.Get, url, headers, null);

    public HttpRequest Post(string url, IReadOnlyDictionary<string, string>? headers = null, byte[]? body = null) => Send(HttpMethod.Post, url, headers, body);

    /// <summary>Starts a request. A refused address still gives a request, which completes on the next frame as a connection error.</summary>
    public HttpRequest Send(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers, byte[]? body)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(url);
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        var request = new HttpRequest(method.Method, url, cancel);
        if (!Platform.IsSafeWebAddress(url, out var reason))
        {
            _mainThread.Post(() => request.Finish(HttpResult.ConnectionError, 0, $"address refused: {reason}", []));
            return request;
        }

        HttpRequestMessage message;
        try
        {
            message = Build(method, url, headers, body);
        }
        catch (FormatException e)
        {
            _mainThread.Post(() => request.Finish(HttpResult.ConnectionError, 0, $"request not sent: {e.Message}", []));
            return request;
        }

        cancel.CancelAfter(_timeout);
        _ = Task.Run(() => ExchangeAsync(request, message, cancel.Token), CancellationToken.None);
        return request;
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        lock (_clientLock)
        {
            _client?.Dispose();
        }

        _shutdown.Dispose();
    }

    private static HttpRequestMessage Build(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers, byte[]? body)
    {
        var message = new HttpRequestMessage(method, url);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
        }
        else if (method == HttpMethod.Post)
        {
            message.Content = new ByteArrayContent([]);
        }

        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Values such as an encrypted id are opaque text: take them as given, but never a
                // line break, which would smuggle in a header of its own.
                if (value.AsSpan().IndexOfAny('\r', '\n') >= 0)
                {
                    throw new FormatException($"header '{name}' holds a line break");
                }

                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                    {
                        throw new FormatException($"header '{name}' cannot be set");
                    }
                }
            }
        }

        message.Headers.UserAgent.Add(new ProductInfoHeaderValue("MarbleTubes", "1.0"));
        return message;
    }

    private async Task ExchangeAsync(HttpRequest request, HttpRequestMessage message, CancellationToken token)
    {
        HttpResult result;
        int code = 0;
        string? error = null;
        byte[] data = [];
        try
        {
            using (message)
            using (var response = await Client().SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                code = (int)response.StatusCode;
                data = await ReadBodyAsync(response, token).ConfigureAwait(false);
                (result, error) = code switch
                {
                    >= 400 => (HttpResult.ProtocolError, $"HTTP/{response.Version} {code} {Log.Escape(response.ReasonPhrase, 80)}"),
                    >= 300 => (HttpResult.ProtocolError, $"HTTP {code}: redirects are not followed"),
                    _ => (HttpResult.Success, null),
                };
            }
        }
        catch (OperationCanceledException)
        {
            result = HttpResult.ConnectionError;
            error = _shutdown.IsCancellationRequested ? "the engine shut down" : token.IsCancellationRequested ? $"no answer within {_timeout.TotalSeconds:0.#} s or aborted" : "cancelled";
        }
        catch (InvalidDataException e)
        {
            result = HttpResult.DataProcessingError;
            error = e.Message;
        }
        catch (HttpRequestException e)
        {
            result = code == 0 ? HttpResult.ConnectionError : HttpResult.DataProcessingError;
            error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        catch (IOException e)
        {
            result = code == 0 ? HttpResult.ConnectionError : HttpResult.DataProcessingError;
            error = e.Message;
        }

        _mainThread.Post(() => request.Finish(result, code, error, data));
    }

    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength > MaxResponseBytes)
        {
            throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
        }

        using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (copy.Length + n > MaxResponseBytes)
            {
                throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
            }

            copy.Write(buffer, 0, n);
        }

        return copy.ToArray();
    }
}
