/*
 * Runs a small local HTTP server so that online tests can answer the game's requests from a
 * handler and inspect what arrived. The constructor starts listening and launches an accept loop,
 * which hands each connection to its own serving task. That task reads one request, queues it in
 * Requests, calls the handler and writes the answer back as JSON. Disposing cancels the shared
 * token and stops the listener, which ends the loop and pending reads or writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamborin.Game.Tests.Online;

/// <summary>A request as the fake server received it: target exactly as sent, headers, body.</summary>
internal sealed record FakeRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> HeaderList, byte[] Body)
{
    /// <summary>
    /// For the target "/a?x=1" this is "/a" and Query is "x=1"; nothing is unescaped, so tests can
    /// check the exact encoding.
    /// </summary>
    public string Path => Target.Split('?')[0];
    public string Query => Target.Contains('?', StringComparison.Ordinal) ? Target[(Target.IndexOf('?', StringComparison.Ordinal) + 1)..] : "";
    public string BodyText => Encoding.UTF8.GetString(Body);
    public string RawHead { get; init; } = "";

    /// <summary>
    /// Names match without regard to case; a repeated header gives its first value, a missing one
    /// null.
    /// </summary>
    public string? Header(string name) =>
        HeaderList.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}

/// <summary>The answer of the fake server; Delay holds it back (wall clock) before it is written.</summary>
internal sealed record FakeAnswer(int Code, string Body, string Reason = "OK");

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a free port; one request per connection, each answered
/// by the handler. Tests see every request in order.
/// </summary>
internal sealed class FakeServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<FakeRequest, FakeAnswer> _handler;
    private readonly CancellationTokenSource _stop = new();

    public FakeServer(Func<FakeRequest, FakeAnswer> handler)
    {
        _handler = handler;
        // Port 0 lets the system pick a free port, so servers in parallel tests don't collide.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // The chosen port is known only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string Url(string path) => BaseUrl + path;
    public ConcurrentQueue<FakeRequest> Requests { get; } = new();

    public static FakeAnswer Json(string body) => new(200, body);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow connection doesn't keep the next one from being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadAsync(stream);
                // Queued before the handler runs, so a test that has seen the answer also finds
                // the request here.
                Requests.Enqueue(request);
                var answer = _handler(request);
                // Encoded first because Content-Length counts bytes, which exceed the character
                // count for non-ASCII text.
                var body = Encoding.UTF8.GetBytes(answer.Body);
                var head = $"HTTP/1.1 {answer.Code} {answer.Reason}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception) { /* the client went away or the server stopped */ }
        }
    }

    private async Task<FakeRequest> ReadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading single bytes up to the blank line leaves the body untouched in the stream.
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
        // Without the header the default pair has a null value, which leaves the body empty.
        var length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        if (length is not null && int.Parse(length) > 0)
        {
            body = new byte[int.Parse(length)];
            // One read may return less than the whole body, so this waits for all of it.
            await stream.ReadExactlyAsync(body, _stop.Token);
        }
        return new FakeRequest(parts[0], parts[1], headers, body) { RawHead = rawHead };
    }
}
