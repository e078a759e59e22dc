namespace Tamborin.Server.Tests;

/// <summary>How a test request is signed; each member lets a test spoil one part of it.</summary>
public sealed record SignedRequest(HttpMethod Method, string PathWithQuery, string? Body = null)
{
    public string? Secret { get; init; }
    public long? Timestamp { get; init; }
    public string? Nonce { get; init; }
    /// <summary>Body actually sent when it should differ from the signed one.</summary>
    public string? SentBody { get; init; }
    public string? OmitHeader { get; init; }
}
