using System.Collections;
using System.Text;

namespace MarbleTubes.Engine.Net;

/// <summary>
/// One HTTP exchange. Its state changes only on the main thread, all at once, when the exchange has
/// ended; a routine can yield it to wait for that (it is an enumerator that runs until done).
/// </summary>
public sealed class HttpRequest : IEnumerator
{
    private readonly CancellationTokenSource _cancel;

    internal HttpRequest(string method, string url, CancellationTokenSource cancel)
    {
        Method = method;
        Url = url;
        _cancel = cancel;
    }

    public string Method { get; }
    public string Url { get; }

    public bool IsDone { get; private set; }
    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>The status code of the answer; 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Why the exchange failed, or null after a success.</summary>
    public string? Error { get; private set; }

    public byte[] Data { get; private set; } = [];

    /// <summary>The answer's body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>Raised once, on the main thread, when the exchange has ended.</summary>
    public event Action<HttpRequest>? Completed;

    object? IEnumerator.Current => null;

    /// <summary>Gives up on the exchange; it completes as a connection error unless it already has.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            _cancel.Cancel();
        }
    }

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset() => throw new NotSupportedException();

    internal void Finish(HttpResult result, int code, string? error, byte[] data)
    {
        if (IsDone)
        {
            return;
        }

        Result = result;
        ResponseCode = code;
        Error = error;
        Data = data;
        IsDone = true;
        _cancel.Dispose();
        Completed?.Invoke(this);
    }
}
