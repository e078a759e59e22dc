using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamborin.Game.Tests.Online;

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1: one request per connection, HEAD and byte ranges by
/// default, with a hook that may answer a request its own way (wrong codes, ignored ranges, cut connections).
/// </summary>
internal sealed class LoopbackFileServer : IDisposable
{
    private readonly LoopbackServer _server;

    public LoopbackFileServer() => _server = new LoopbackServer(ServeAsync);

    public int Port => _server.Port;
    public string BaseUrl => _server.BaseUrl;
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public ConcurrentQueue<FileRequest> Requests => _server.Requests;

    /// <summary>Answers a request instead of the default; return false to fall through to it.</summary>
    public Func<FileRequest, Stream, Task<bool>>? Override { get; set; }

    /// <summary>Bytes of the response (head and body) written before the connection is dropped, or null for the whole answer.</summary>
    public Func<FileRequest, int, int?>? CutAfter { get; set; }

    public string Url(string path) => BaseUrl + path;

    public FileRequest[] Gets(string path) => Requests.Where(r => r.Method == "GET" && r.Target == path).ToArray();

    public static byte[] Response(int code, string reason, byte[] body, bool headOnly, IEnumerable<(string, string)>? headers = null, long? contentLength = null) =>
        LoopbackServer.Response(code, reason, body, headOnly, headers?.Select(h => KeyValuePair.Create(h.Item1, h.Item2)), contentLength);

    /// <summary>Whether answers carry a strong ETag (the content's hash) and honour If-Range; on by default.</summary>
    public bool SendETag { get; set; } = true;

    /// <summary>The ETag this server gives <paramref name="file"/>.</summary>
    public static string ETagOf(byte[] file) => "\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file)) + "\"";

    /// <summary>
    /// The default answer: 404 for unknown paths, 200 with the file, 206 for "bytes=N-", 416 past the end;
    /// with <see cref="SendETag"/>, an If-Range that names another version gets the whole file (200).
    /// </summary>
    public byte[] DefaultResponse(FileRequest request)
    {
        bool head = request.Method == "HEAD";
        if (!Files.TryGetValue(request.Target, out var file)) return Response(404, "Not Found", Encoding.ASCII.GetBytes("missing"), head);
        (string, string)[] tag = SendETag ? [("ETag", ETagOf(file))] : [];
        var range = request.Header("Range");
        bool sameVersion = !SendETag || request.Header("If-Range") is not { } ifRange || ifRange == ETagOf(file);
        if (range is null || head || !sameVersion) return Response(200, "OK", file, head, [("Accept-Ranges", "bytes"), .. tag]);
        long start = long.Parse(range["bytes=".Length..].TrimEnd('-'), CultureInfo.InvariantCulture);
        if (start >= file.Length) return Response(416, "Range Not Satisfiable", [], false, [("Content-Range", $"bytes */{file.Length}")]);
        return Response(206, "Partial Content", file[(int)start..], false,
            [("Content-Range", $"bytes {start}-{file.Length - 1}/{file.Length}"), .. tag]);
    }

    public void Dispose() => _server.Dispose();

    private async Task ServeAsync(FileRequest request, Stream stream, CancellationToken token)
    {
        if (Override is { } answer && await answer(request, stream)) return;
        var bytes = DefaultResponse(request);
        int? cut = CutAfter?.Invoke(request, bytes.Length);
        if (cut is { } n && n < bytes.Length)
        {
            await stream.WriteAsync(bytes.AsMemory(0, n), token);
            await stream.FlushAsync(token);
            // An abortive close: the client sees the connection reset mid-answer.
            ((NetworkStream)stream).Socket.LingerState = new LingerOption(true, 0);
            return;
        }
        await stream.WriteAsync(bytes, token);
        await stream.FlushAsync(token);
    }
}
