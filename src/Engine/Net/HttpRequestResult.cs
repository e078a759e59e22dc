namespace Tamborin.Engine;

/// <summary>Outcome of an <see cref="HttpRequest"/>.</summary>
public enum HttpRequestResult
{
    /// <summary>Not finished yet (or not sent).</summary>
    InProgress,
    /// <summary>The server answered with a 2xx status and the body was received whole.</summary>
    Success,
    /// <summary>No answer, or the connection broke off while the body arrived.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be stored (for example the target file could not be written).</summary>
    DataProcessingError,
    /// <summary>The request's own time-out ran out.</summary>
    TimedOut,
    /// <summary><see cref="HttpRequest.Abort"/> or <see cref="HttpRequest.Dispose"/> stopped the request.</summary>
    Aborted,
}
