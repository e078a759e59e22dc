/*
 * Answers HTTP requests over a real loopback socket, leaving the response bytes to a handler that
 * the test supplies. The constructor binds, records the port and starts the accept loop. Each
 * accepted connection runs in its own unawaited task, which parses one request, queues it in
 * Requests and then calls the handler. Dispose cancels the token shared by the accept, the reads
 * and the handlers, then closes the listener and the clients.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamborin.Engine.Tests.Net;

/// <summary>A request as the loopback server received it.</summary>
internal sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// The lookup ignores case because ReadRequestAsync builds the dictionary with
    /// OrdinalIgnoreCase; an absent header gives null.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a free port: one request per connection, answered by
/// a handler that writes the raw response, so tests control every byte and every pause.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<LoopbackRequest, Stream, CancellationToken, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public LoopbackServer(Func<LoopbackRequest, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // Binding to port 0 lets the system pick a free port, so the real number can be read only
        // after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }
    public ConcurrentQueue<LoopbackRequest> Requests { get; } = new();
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The declared length can differ from what is sent: a 40-byte body with contentLength 100
    /// announces 100 bytes and delivers 40. With headOnly the body's length is still announced but
    /// the body is left out.
    /// </summary>
    public static async Task WriteAsync(Stream stream, int code, string reason, byte[] body, bool headOnly = false,
        IEnumerable<KeyValuePair<string, string>>? headers = null, long? contentLength = null)
    {
        var head = new StringBuilder();
        head.Append($"HTTP/1.1 {code} {reason}\r\n");
        head.Append($"Content-Length: {contentLength ?? body.Length}\r\n");
        head.Append("Connection: close\r\n");
        foreach (var h in headers ?? []) head.Append($"{h.Key}: {h.Value}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        if (!headOnly) await stream.WriteAsync(body);
        await stream.FlushAsync();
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
            // Queued before the handler runs, so a test can see the request even if the handler
            // pauses or throws.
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
        // Reads one byte at a time up to the blank line, so no body byte is swallowed with the
        // head. The count check keeps head[^4] in range.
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
            // A repeated header keeps its last value.
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var len) && int.Parse(len) > 0)
        {
            body = new byte[int.Parse(len)];
            await stream.ReadExactlyAsync(body, _stop.Token);
        }
        return new LoopbackRequest(parts[0], parts[1], headers, body);
    }
}
