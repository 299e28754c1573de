namespace MarbleTubes.Engine.Net;

/// <summary>How an HTTP request ended.</summary>
public enum HttpResult
{
    InProgress,
    Success,

    /// <summary>No answer: the address was refused, the host was unreachable, the certificate was bad, or the time ran out.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status (400 or above) or a redirect, which is not followed.</summary>
    ProtocolError,

    /// <summary>The answer came but could not be taken in (too large, cut off).</summary>
    DataProcessingError,
}
