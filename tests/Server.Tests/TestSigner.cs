/*
 * Builds a request signature: HMAC-SHA256, keyed with the secret, over the Base64 form of the
 * joined fields, which also end with the secret.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tamborin.Server.Tests;

/// <summary>The client's signing recipe, written from its description for these tests.</summary>
public static class TestSigner
{
    /// <summary>
    /// Blanks inside JSON strings go too: {"a": "b c"} becomes {"a":"bc"}.
    /// </summary>
    public static string Minify(string body) =>
        body.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal)
            .Replace("\r", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal);

    public static string Sign(string appCode, string timestamp, string nonce, string pathWithQuery, string body, string secret)
    {
        var signed = appCode + timestamp + nonce + pathWithQuery + Minify(body) + secret;
        // The HMAC input is this Base64 text, not the raw UTF-8 bytes.
        var inner = Convert.ToBase64String(Encoding.UTF8.GetBytes(signed));
        using var hmac = new HMACSHA256(Encoding.UTF8.GetBytes(secret));
        return Convert.ToBase64String(hmac.ComputeHash(Encoding.UTF8.GetBytes(inner)));
    }
}
