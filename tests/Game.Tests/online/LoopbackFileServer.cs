using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamborin.Game.Tests.online;

/// <summary>A request as the loopback server received it.</summary>
internal sealed record FileRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1: one request per connection, HEAD and byte ranges by
/// default, with a hook that may answer a request its own way (wrong codes, ignored ranges, cut connections).
/// </summary>
internal sealed class LoopbackFileServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public LoopbackFileServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public ConcurrentQueue<FileRequest> Requests { get; } = new();

    /// <summary>Answers a request instead of the default; return false to fall through to it.</summary>
    public Func<FileRequest, Stream, Task<bool>>? Override { get; set; }

    /// <summary>Bytes of the response (head and body) written before the connection is dropped, or null for the whole answer.</summary>
    public Func<FileRequest, int, int?>? CutAfter { get; set; }

    public string Url(string path) => BaseUrl + path;

    public FileRequest[] Gets(string path) => Requests.Where(r => r.Method == "GET" && r.Path == path).ToArray();

    public static byte[] Response(int code, string reason, byte[] body, bool headOnly, IEnumerable<(string, string)>? headers = null, long? contentLength = null)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {code} {reason}\r\n");
        if (contentLength != -1) head.Append(CultureInfo.InvariantCulture, $"Content-Length: {contentLength ?? body.Length}\r\n");
        head.Append("Connection: close\r\n");
        foreach (var (k, v) in headers ?? []) head.Append(CultureInfo.InvariantCulture, $"{k}: {v}\r\n");
        head.Append("\r\n");
        var bytes = Encoding.ASCII.GetBytes(head.ToString());
        return headOnly ? bytes : [.. bytes, .. body];
    }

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
        if (!Files.TryGetValue(request.Path, out var file)) return Response(404, "Not Found", Encoding.ASCII.GetBytes("missing"), head);
        (string, string)[] tag = SendETag ? [("ETag", ETagOf(file))] : [];
        var range = request.Header("Range");
        bool sameVersion = !SendETag || request.Header("If-Range") is not { } ifRange || ifRange == ETagOf(file);
        if (range is null || head || !sameVersion) return Response(200, "OK", file, head, [("Accept-Ranges", "bytes"), .. tag]);
        long start = long.Parse(range["bytes=".Length..].TrimEnd('-'), CultureInfo.InvariantCulture);
        if (start >= file.Length) return Response(416, "Range Not Satisfiable", [], false, [("Content-Range", $"bytes */{file.Length}")]);
        return Response(206, "Partial Content", file[(int)start..], false,
            [("Content-Range", $"bytes {start}-{file.Length - 1}/{file.Length}"), .. tag]);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            Requests.Enqueue(request);
            if (Override is { } answer && await answer(request, stream)) return;
            var bytes = DefaultResponse(request);
            int? cut = CutAfter?.Invoke(request, bytes.Length);
            if (cut is { } n && n < bytes.Length)
            {
                await stream.WriteAsync(bytes.AsMemory(0, n));
                await stream.FlushAsync();
                // An abortive close: the client sees the connection reset mid-answer.
                client.Client.LingerState = new LingerOption(true, 0);
                return;
            }
            await stream.WriteAsync(bytes);
            await stream.FlushAsync();
        }
        catch (Exception) { /* the client went away or the server stopped */ }
        finally { client.Dispose(); }
    }

    private async Task<FileRequest> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new EndOfStreamException();
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new FileRequest(parts[0], parts[1], headers);
    }
}
