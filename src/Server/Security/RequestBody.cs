namespace Tamborin.Server.Security;

/// <summary>The request body as received, read once (size-limited) by the signature check.</summary>
internal sealed class RequestBody(byte[] bytes)
{
    public byte[] Bytes { get; } = bytes;

    public static byte[] Of(HttpContext context) =>
        context.Features.Get<RequestBody>()?.Bytes ?? [];
}
