/*
 * Lets a request reach a marked endpoint only after its body size, headers, time stamp, signature
 * and nonce have passed, in that order. InvokeAsync reads the body into memory, Check returns the
 * first Refusal or null, and a refusal is both logged and answered, with 413 for size and 401 for
 * the rest. An accepted body is handed on as a RequestBody feature. Routing must run earlier in
 * the pipeline, since the marker is read from the matched endpoint.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Tamborin.Server.Endpoints;
using Tamborin.Server.Hosting;

namespace Tamborin.Server.Security;

/// <summary>
/// Checks the signature of endpoints marked with <see cref="RequireSignatureAttribute"/> over the
/// exact request target and body bytes received; refuses stale time stamps and replayed nonces.
/// </summary>
internal sealed class SignatureMiddleware(RequestDelegate next, ServerSettings settings, TimeProvider clock,
    NonceStore nonces, RefusalLog refusals)
{
    public const string SignatureHeader = "X-Signature";
    public const string TimestampHeader = "X-Timestamp";
    public const string NonceHeader = "X-Nonce";

    private const int MaxNonceLength = 64;

    public async Task InvokeAsync(HttpContext context)
    {
        // Requests with no matched endpoint also have no marker and pass through unchecked.
        if (context.GetEndpoint()?.Metadata.GetMetadata<RequireSignatureAttribute>() is null)
        {
            await next(context);
            return;
        }

        var body = await ReadBodyAsync(context);
        if (body is null)
        {
            var tooLarge = new Refusal(Refusal.BodySizeRule, $"request body larger than {settings.MaxBodyBytes} bytes");
            Refuse(context, tooLarge);
            await ApiEnvelope.WriteErrorAsync(context, StatusCodes.Status413PayloadTooLarge, tooLarge.Message);
            return;
        }

        var refusal = Check(context, body);
        if (refusal is not null)
        {
            Refuse(context, refusal);
            await ApiEnvelope.WriteErrorAsync(context, StatusCodes.Status401Unauthorized, refusal.Message);
            return;
        }

        // Reading has consumed the request stream, so handlers must take the bytes from
        // RequestBody.Of, which gives an empty array if this feature is not set.
        context.Features.Set(new RequestBody(body));
        await next(context);
    }

    private Refusal? Check(HttpContext context, byte[] body)
    {
        var headers = context.Request.Headers;
        // A missing header turns into an empty string here, which the length test below reports.
        string signature = headers[SignatureHeader].ToString();
        string timestamp = headers[TimestampHeader].ToString();
        string nonce = headers[NonceHeader].ToString();
        if (signature.Length == 0 || timestamp.Length == 0 || nonce.Length == 0)
            return new Refusal(Refusal.HeadersRule, "missing signature headers (X-Signature, X-Timestamp, X-Nonce)");
        if (nonce.Length > MaxNonceLength)
            return new Refusal(Refusal.HeadersRule, $"invalid nonce (at most {MaxNonceLength} characters)");
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail. The value is therefore
        // never negative, and the subtraction below cannot overflow.
        if (!long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return new Refusal(Refusal.TimestampRule, "invalid timestamp (Unix seconds, decimal)");

        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var window = (long)settings.SignatureWindow.TotalSeconds;
        // The window is inclusive on both sides: with a window of 300 and now at 1000, 700 and
        // 1300 pass while 699 and 1301 are refused.
        if (Math.Abs(now - seconds) > window)
            return new Refusal(Refusal.TimestampRule, $"timestamp more than {window} s away from the server clock");

        // The time stamp goes in as the text received, not the parsed number, because "007" and
        // "7" sign differently.
        if (!RequestSignature.Verify(settings.AppCode, timestamp, nonce, SignedTarget(context), body, settings.AppSecret, signature))
            return new Refusal(Refusal.SignatureRule, "invalid signature");

        // Only a correctly signed request may spend a nonce, so forged requests cannot block real ones.
        if (!nonces.TryUse(nonce, seconds, now))
            return new Refusal(Refusal.ReplayRule, "nonce already used");
        return null;
    }

    /// <summary>The path and query exactly as sent (still escaped), which is what the client signed.</summary>
    private static string SignedTarget(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (!string.IsNullOrEmpty(raw) && raw[0] == '/')
            return raw;
        var request = context.Request;
        return request.PathBase.ToUriComponent() + request.Path.ToUriComponent() + request.QueryString.ToUriComponent();
    }

    /// <summary>
    /// Null means the body is over the limit; an empty array means there is no body, which is still
    /// signed and checked.
    /// </summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        var request = context.Request;
        // A chunked request has no ContentLength, and comparing null gives false, so its size is
        // caught by the running count in the loop.
        if (request.ContentLength > settings.MaxBodyBytes)
            return null;
        // Board reads are bodiless GETs: nothing to read or allocate.
        if (request.ContentLength == 0 || context.Features.Get<IHttpRequestBodyDetectionFeature>() is { CanHaveBody: false })
            return [];
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            // Tested before the write, so the buffer never outgrows the limit. With a limit of
            // 8192, two full chunks pass and one more byte returns null.
            if (buffer.Length + read > settings.MaxBodyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Refuse(HttpContext context, Refusal refusal) => refusals.Refused("Auth", context, refusal);
}
