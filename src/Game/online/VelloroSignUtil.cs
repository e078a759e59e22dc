using System.Security.Cryptography;
using System.Text;

namespace Tamborin;

/// <summary>Request signatures over separate path and query parts (the client joins them itself).</summary>
public static class VelloroSignUtil
{
    /// <summary>Base64(HMAC-SHA256(key = secret, message = Base64(appCode + timestamp + nonce + path + query + body + secret))).</summary>
    public static string BuildSignature_HmacSha256(string appCode, string timestamp, string nonce, string requestPath,
        string requestQuery, string requestBodyNoSpace, string appSecret)
    {
        string inner = InnerText(appCode, timestamp, nonce, requestPath, requestQuery, requestBodyNoSpace, appSecret);
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(appSecret ?? ""), Encoding.UTF8.GetBytes(inner));
        return Convert.ToBase64String(mac);
    }

    /// <summary>The same Base64 text digested with MD5, as 32 lower-case hexadecimal characters.</summary>
    public static string BuildSignature_MD5(string appCode, string timestamp, string nonce, string requestPath,
        string requestQuery, string requestBodyNoSpace, string appSecret)
    {
        string inner = InnerText(appCode, timestamp, nonce, requestPath, requestQuery, requestBodyNoSpace, appSecret);
#pragma warning disable CA5351 // a digest some server builds compare against, not a protection of its own
        return BytesToLowerHex(MD5.HashData(Encoding.UTF8.GetBytes(inner)));
#pragma warning restore CA5351
    }

    /// <summary>Removes every space, line feed, carriage return and tab, inside strings too.</summary>
    public static string MinifyBodyForSign(string? json) => VelloroApiClient.MinifyJson(json);

    public static string BytesToLowerHex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private static string InnerText(string appCode, string timestamp, string nonce, string requestPath, string requestQuery,
        string requestBodyNoSpace, string appSecret) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(string.Concat(appCode, timestamp, nonce, requestPath, requestQuery, requestBodyNoSpace, appSecret)));
}
