using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamborin.Testing;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a free port (so parallel runs never collide): one request per
/// connection, each handed to the handler, which writes the whole response, so a test controls every byte and
/// pause. Tests see every request in arrival order.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<LoopbackRequest, Stream, CancellationToken, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private int _disposed;

    /// <summary>A server whose handler writes the raw response to the connection's stream (a <see cref="NetworkStream"/>).</summary>
    public LoopbackServer(Func<LoopbackRequest, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    /// <summary>A server that answers each request with the JSON answer the function gives.</summary>
    public LoopbackServer(Func<LoopbackRequest, LoopbackAnswer> answer)
        : this((request, stream, token) => WriteJsonAsync(stream, answer(request), token))
    {
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string Url(string path) => BaseUrl + path;
    public ConcurrentQueue<LoopbackRequest> Requests { get; } = new();

    public static LoopbackAnswer Json(string body) => new(200, body);

    /// <summary>The bytes of a response: status line, Content-Length (left out when <paramref name="contentLength"/> is -1), the headers, the body.</summary>
    public static byte[] Response(int code, string reason, byte[] body, bool headOnly = false,
        IEnumerable<KeyValuePair<string, string>>? headers = null, long? contentLength = null)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {code} {reason}\r\n");
        if (contentLength != -1) head.Append(CultureInfo.InvariantCulture, $"Content-Length: {contentLength ?? body.Length}\r\n");
        head.Append("Connection: close\r\n");
        foreach (var h in headers ?? []) head.Append(CultureInfo.InvariantCulture, $"{h.Key}: {h.Value}\r\n");
        head.Append("\r\n");
        var bytes = Encoding.ASCII.GetBytes(head.ToString());
        return headOnly ? bytes : [.. bytes, .. body];
    }

    /// <summary>Writes a whole response and flushes.</summary>
    public static async Task WriteAsync(Stream stream, int code, string reason, byte[] body, bool headOnly = false,
        IEnumerable<KeyValuePair<string, string>>? headers = null, long? contentLength = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        await stream.WriteAsync(Response(code, reason, body, headOnly, headers, contentLength));
        await stream.FlushAsync();
    }

    /// <summary>Stops listening and drops open connections; a second call does nothing.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }

    private static Task WriteJsonAsync(Stream stream, LoopbackAnswer answer, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        return WriteAsync(stream, answer.Code, answer.Reason, Encoding.UTF8.GetBytes(answer.Body),
            headers: [new("Content-Type", "application/json")]);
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
            await _handler(request, stream, _stop.Token);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
        finally { client.Dispose(); }
    }

    private async Task<LoopbackRequest> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new EndOfStreamException();
            head.Add(one[0]);
        }
        string rawHead = Encoding.ASCII.GetString(head.ToArray());
        var lines = rawHead.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
        }
        var body = Array.Empty<byte>();
        var length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        if (length is not null && int.Parse(length, CultureInfo.InvariantCulture) is > 0 and var n)
        {
            body = new byte[n];
            await stream.ReadExactlyAsync(body, _stop.Token);
        }
        return new LoopbackRequest(parts[0], parts[1], headers, body) { RawHead = rawHead };
    }
}
