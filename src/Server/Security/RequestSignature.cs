using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Unicode;

namespace Tamborin.Server.Security;

/// <summary>
/// The request signature shared with the game client:
/// Base64(HMAC-SHA256(key = UTF-8(secret), message = Base64(UTF-8(appCode + timestamp + nonce + pathWithQuery + minifiedBody + secret)))),
/// where the minified body is the body's text with every space, line feed, carriage return and tab
/// removed, also inside string values, as the client does before signing. Worked out in pooled byte
/// buffers: every signed request is checked, reads included.
/// </summary>
internal static class RequestSignature
{
    private const int SignatureLength = 44;

    /// <summary>True when <paramref name="given"/> is the signature of the request; compares in time independent of where the texts differ.</summary>
    public static bool Verify(string appCode, string timestamp, string nonce, string pathWithQuery, ReadOnlySpan<byte> body, string secret,
        string given)
    {
        // The body as text: bytes that are not UTF-8 count as the replacement character, as they did when it was decoded.
        if (!Utf8.IsValid(body))
            body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body));
        var utf8 = Encoding.UTF8;
        var length = utf8.GetByteCount(appCode) + utf8.GetByteCount(timestamp) + utf8.GetByteCount(nonce)
            + utf8.GetByteCount(pathWithQuery) + body.Length + utf8.GetByteCount(secret);
        var text = ArrayPool<byte>.Shared.Rent(length);
        var inner = ArrayPool<byte>.Shared.Rent(Base64.GetMaxEncodedToUtf8Length(length));
        try
        {
            var at = 0;
            at += utf8.GetBytes(appCode, text.AsSpan(at));
            at += utf8.GetBytes(timestamp, text.AsSpan(at));
            at += utf8.GetBytes(nonce, text.AsSpan(at));
            at += utf8.GetBytes(pathWithQuery, text.AsSpan(at));
            foreach (var b in body)
            {
                if (b is not ((byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t'))
                    text[at++] = b;
            }
            at += utf8.GetBytes(secret, text.AsSpan(at));
            Base64.EncodeToUtf8(text.AsSpan(0, at), inner, out _, out var innerLength);

            Span<byte> key = secret.Length <= 256 ? stackalloc byte[utf8.GetByteCount(secret)] : new byte[utf8.GetByteCount(secret)];
            utf8.GetBytes(secret, key);
            Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
            HMACSHA256.HashData(key, inner.AsSpan(0, innerLength), mac);
            Span<byte> expected = stackalloc byte[SignatureLength];
            Base64.EncodeToUtf8(mac, expected, out _, out _);

            Span<byte> sent = given.Length <= 256 ? stackalloc byte[given.Length] : new byte[given.Length];
            Encoding.ASCII.GetBytes(given, sent);
            return CryptographicOperations.FixedTimeEquals(expected, sent);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
            ArrayPool<byte>.Shared.Return(inner);
        }
    }
}
