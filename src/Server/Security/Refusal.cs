namespace Tamborin.Server.Security;

/// <summary>Why a request was turned away: the rule that refused it and what it found.</summary>
internal sealed record Refusal(string Rule, string Detail)
{
    public const string HeadersRule = "headers";
    public const string TimestampRule = "timestamp";
    public const string SignatureRule = "signature";
    public const string ReplayRule = "replay";
    public const string BodySizeRule = "body size";
    public const string RateLimitRule = "rate limit";
    public const string OwnerRule = "owner";

    /// <summary>The answer's message: "replay rule: nonce already used".</summary>
    public string Message => $"{Rule} rule: {Detail}";
}
