using System.Security.Cryptography;
using System.Text;

namespace Tamborin.Server.Security;

/// <summary>
/// The request signature shared with the game client:
/// Base64(HMAC-SHA256(key = UTF-8(secret), message = Base64(UTF-8(appCode + timestamp + nonce + pathWithQuery + minifiedBody + secret)))).
/// </summary>
internal static class RequestSignature
{
    /// <summary>Removes every space, line feed, carriage return and tab, also inside string values, as the client does before signing.</summary>
    public static string Minify(string? json)
    {
        if (string.IsNullOrEmpty(json))
            return "";
        var builder = new StringBuilder(json.Length);
        foreach (var c in json)
        {
            if (c is not (' ' or '\n' or '\r' or '\t'))
                builder.Append(c);
        }
        return builder.ToString();
    }

    public static string Compute(string appCode, string timestamp, string nonce, string pathWithQuery, string minifiedBody, string secret)
    {
        var text = string.Concat(appCode, timestamp, nonce, pathWithQuery, minifiedBody, secret);
        var inner = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(inner));
        return Convert.ToBase64String(mac);
    }

    /// <summary>Compares in time independent of where the texts differ.</summary>
    public static bool Matches(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));
}
