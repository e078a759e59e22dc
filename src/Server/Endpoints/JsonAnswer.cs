using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;

namespace Tamborin.Server.Endpoints;

/// <summary>
/// A JSON answer written by hand (the board pages, read far more often than anything else). The text is
/// written into a buffer of the thread's own first and then copied into the response at once, with its
/// length: the serializer writing straight into the response stopped to ask the connection how much was
/// still unsent at almost every member, and that cost more than the whole rest of a page read.
/// </summary>
internal sealed class JsonAnswer : IResult
{
    public const string ContentType = "application/json; charset=utf-8";

    // The escaping the framework's own JSON answers use (this server leaves its JSON options as they come).
    private static readonly JsonWriterOptions _options = new() { Encoder = new JsonOptions().SerializerOptions.Encoder };

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    private readonly byte[]? _json;
    private readonly Action<Utf8JsonWriter>? _write;

    private JsonAnswer(byte[]? json, Action<Utf8JsonWriter>? write)
    {
        _json = json;
        _write = write;
    }

    /// <summary>An answer of text written before.</summary>
    public static JsonAnswer Of(byte[] json) => new(json, null);

    /// <summary>An answer written when it is sent.</summary>
    public static JsonAnswer Writing(Action<Utf8JsonWriter> write) => new(null, write);

    /// <summary>The text <paramref name="write"/> writes, as bytes of their own (to keep).</summary>
    public static byte[] ToBytes(Action<Utf8JsonWriter> write) => Write(write).ToArray();

    public Task ExecuteAsync(HttpContext context)
    {
        var response = context.Response;
        response.ContentType = ContentType;
        var json = _json is not null ? _json.AsSpan() : Write(_write!);
        response.ContentLength = json.Length;
        // Copied before the first wait, so the thread's buffer is free again for the next answer.
        response.BodyWriter.Write(json);
        return response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    private static ReadOnlySpan<byte> Write(Action<Utf8JsonWriter> write)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(32 * 1024);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer, _options);
        writer.Reset(buffer);
        write(writer);
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
