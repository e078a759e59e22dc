using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Tamborin.Engine;

/// <summary>
/// One HTTP exchange, started with <see cref="Send"/> and then polled. The transfer runs on a
/// background task over one shared <see cref="HttpClient"/>; its outcome only becomes visible when
/// the main thread calls <see cref="PumpCompletions()"/> (once per frame, for the runtime that sent it), so <see cref="isDone"/>,
/// <see cref="result"/>, <see cref="responseCode"/> and the body never change in the middle of a frame.
/// Only <see cref="downloadedBytes"/> and <see cref="downloadProgress"/> move while the body arrives.
/// </summary>
public sealed class HttpRequest : IAsyncOperation, IDisposable
{
    /// <summary>Error text of a request whose own time-out ran out.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>Error text of a request stopped by <see cref="Abort"/>.</summary>
    public const string AbortError = "Request aborted";

    private const int BufferSize = 81920;
    private static readonly TimeSpan _abortWait = TimeSpan.FromSeconds(5);
    private static readonly HttpClient _client = CreateClient();
    private static readonly IReadOnlyDictionary<string, string> _noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    // Headers HttpClient keeps on the content rather than on the request.
    private static readonly HashSet<string> _contentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Location",
        "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private readonly object _gate = new();
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private int _timeout;
    private bool _sent;
    private bool _disposed;
    private volatile bool _aborted;
    private Task? _worker;
    private CancellationTokenSource? _cts;
    // The finished queue of the runtime that sent the request: only that runtime's frames publish it.
    private Finished? _finished;

    // Written by the worker, read by the main thread after the worker has finished or under volatile/Interlocked.
    private long _downloadedBytes;
    private long _expectedBytes = -1;
    private long _statusSeen;
    private IReadOnlyDictionary<string, string> _headersSeen = _noHeaders;
    private Outcome? _pending;

    // Public state, changed on the main thread only.
    private volatile bool _isDone;
    private HttpRequestResult _result = HttpRequestResult.InProgress;
    private long _responseCode;
    private string? _error;
    private IReadOnlyDictionary<string, string> _responseHeaders = _noHeaders;
    private Exception? _targetError;

    private HttpRequest(string method, string url, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.method = method;
        this.url = url;
        _body = body;
        _contentType = contentType;
        downloadHandler = new DownloadHandler(null, false);
    }

    /// <summary>A HEAD request (headers only, for example to learn a file's length).</summary>
    public static HttpRequest Head(string url) => new("HEAD", url, null, null);

    /// <summary>A GET request; the body is kept in memory unless <see cref="DownloadToFile"/> is called.</summary>
    public static HttpRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST request carrying <paramref name="body"/> as is.</summary>
    public static HttpRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new HttpRequest("POST", url, (byte[])body.Clone(), contentType);
    }

    /// <summary>A POST request carrying <paramref name="body"/> as UTF-8 bytes.</summary>
    public static HttpRequest Post(string url, string body, string contentType = "application/json")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new HttpRequest("POST", url, Encoding.UTF8.GetBytes(body), contentType);
    }

    /// <summary>
    /// Publishes every request sent from the current runtime (or, without one, from code outside any runtime)
    /// whose transfer has ended since the last call: from now on its <see cref="isDone"/> is true. The runtime
    /// calls this once per frame on the main thread; requests of other runtimes wait for their own frames.
    /// </summary>
    /// <returns>How many requests became done.</returns>
    public static int PumpCompletions() => PumpCompletions(RuntimeServices.Current);

    internal static int PumpCompletions(RuntimeServices services)
    {
        var finished = services.GetOrAdd(static () => new Finished()).Requests;
        int published = 0;
        while (finished.TryDequeue(out var request))
            if (request.Publish()) published++;
        return published;
    }

    /// <summary>The URL as given.</summary>
    public string url { get; }

    /// <summary>"HEAD", "GET" or "POST".</summary>
    public string method { get; }

    /// <summary>Seconds the whole exchange may take before it ends with <see cref="HttpRequestResult.TimedOut"/>; 0 means no limit.</summary>
    public int timeout
    {
        get => _timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureNotSent();
            _timeout = value;
        }
    }

    /// <summary>Where the answer body goes and, once done, the body kept in memory.</summary>
    public DownloadHandler downloadHandler { get; private set; }

    /// <summary>True once the outcome has been published on the main thread.</summary>
    public bool isDone => _isDone;

    /// <summary>The outcome; <see cref="HttpRequestResult.InProgress"/> until <see cref="isDone"/>.</summary>
    public HttpRequestResult result => _result;

    /// <summary>The HTTP status code of the answer, or 0 when none arrived (or not done yet).</summary>
    public long responseCode => _responseCode;

    /// <summary>Why the request failed (for example "HTTP/1.1 404 Not Found" or "Request timeout"); null on success.</summary>
    public string? error => _error;

    /// <summary>
    /// For <see cref="HttpRequestResult.DataProcessingError"/>: the file system's own exception from opening
    /// or writing the target file (a full disk, a read-only folder), so callers can tell the player which; else null.
    /// </summary>
    public Exception? targetError => _targetError;

    /// <summary>Body bytes received so far (for a file target: written to the file).</summary>
    public long downloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>Fraction of the body received, 0..1: 0 while the length is unknown, 1 once done.</summary>
    public float downloadProgress
    {
        get
        {
            if (_isDone) return 1f;
            long expected = Interlocked.Read(ref _expectedBytes);
            if (expected <= 0) return 0f;
            return Math.Clamp((float)downloadedBytes / expected, 0f, 1f);
        }
    }

    /// <inheritdoc />
    public float progress => downloadProgress;

    /// <summary>True once the background transfer has recorded its outcome, published or not.</summary>
    internal bool transferEnded => Volatile.Read(ref _pending) is not null;

    /// <summary>
    /// Writes the answer body straight to <paramref name="path"/> as it arrives, appending to the file
    /// or replacing it. The file is only opened once a 2xx status has arrived, so an error answer
    /// leaves it untouched. A HEAD request never touches it.
    /// </summary>
    /// <returns>This request, for chaining.</returns>
    public HttpRequest DownloadToFile(string path, bool append)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureNotSent();
        downloadHandler = new DownloadHandler(Path.GetFullPath(path), append);
        return this;
    }

    /// <summary>Sets a request header, replacing an earlier value of the same name. Content headers such as "Content-Type" go on the body.</summary>
    /// <exception cref="ArgumentException">The name is not a header name, the value holds a line break, or the header is one the client computes ("Content-Length", "Transfer-Encoding").</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        EnsureNotSent();
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException($"\"{name}\" is not a valid header name.", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The value of header \"{name}\" must not contain line breaks.", nameof(value));
        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"\"{name}\" is set by the client from the body.", nameof(name));
        _requestHeaders.RemoveAll(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value));
    }

    /// <summary>The value set with <see cref="SetRequestHeader"/>, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var h in _requestHeaders)
            if (h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>A response header (for example "Content-Length" or "Content-Range"), or null when absent or not done. Repeated headers are joined with ", ".</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>All response headers once done (names compared without regard to case).</summary>
    public IReadOnlyDictionary<string, string> GetResponseHeaders() => _responseHeaders;

    /// <summary>Starts the exchange in the background. Yield on the returned operation or poll <see cref="isDone"/>.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public HttpRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureNotSent();
        _sent = true;
        _finished = RuntimeServices.Current.GetOrAdd(static () => new Finished());
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _pending = new Outcome(HttpRequestResult.ConnectionError, 0, $"Malformed URL: {url}", _noHeaders, []);
            _finished.Requests.Enqueue(this);
            return this;
        }
        var cts = new CancellationTokenSource();
        if (_timeout > 0) cts.CancelAfter(TimeSpan.FromSeconds(_timeout));
        _cts = cts;
        _worker = Task.Run(() => RunAsync(uri, cts));
        return this;
    }

    /// <summary>
    /// Stops the request. When it was not yet done it becomes done at once with
    /// <see cref="HttpRequestResult.Aborted"/>; the target file is closed when this returns, so a
    /// later request may resume from it. Does nothing on a request that is already done.
    /// </summary>
    public void Abort()
    {
        if (_isDone) return;
        _aborted = true;
        _sent = true; // an aborted request cannot be sent afterwards
        var worker = _worker;
        if (worker is not null)
        {
            try
            {
                _cts?.Cancel();
                // Wait so the target file is closed before a later request opens it again; the wait is bounded
                // and the worker never needs this thread, so it cannot deadlock.
#pragma warning disable RS0030
                worker.Wait(_abortWait);
#pragma warning restore RS0030
            }
            catch (AggregateException) { /* the worker records its own faults */ }
        }
        lock (_gate)
        {
            if (_isDone) return;
            Apply(new Outcome(HttpRequestResult.Aborted, Interlocked.Read(ref _statusSeen), AbortError, Volatile.Read(ref _headersSeen), []));
        }
    }

    /// <summary>Aborts the request if it is still running.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_sent) Abort();
        if (_worker is null || _worker.IsCompleted) _cts?.Dispose();
    }

    private async Task RunAsync(Uri uri, CancellationTokenSource cts)
    {
        Outcome outcome;
        try
        {
            outcome = await ExchangeAsync(uri, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            outcome = _aborted
                ? new Outcome(HttpRequestResult.Aborted, Interlocked.Read(ref _statusSeen), AbortError, Volatile.Read(ref _headersSeen), [])
                : new Outcome(HttpRequestResult.TimedOut, Interlocked.Read(ref _statusSeen), TimeoutError, Volatile.Read(ref _headersSeen), []);
        }
        catch (SinkException e)
        {
            outcome = new Outcome(HttpRequestResult.DataProcessingError, Interlocked.Read(ref _statusSeen), e.Message, Volatile.Read(ref _headersSeen), [])
            {
                TargetError = e.InnerException,
            };
        }
        catch (Exception e)
        {
            outcome = new Outcome(HttpRequestResult.ConnectionError, Interlocked.Read(ref _statusSeen), InnermostMessage(e), Volatile.Read(ref _headersSeen), []);
        }
        finally
        {
            // Stops the time-out timer; the source itself stays valid for a late Abort.
            cts.CancelAfter(Timeout.InfiniteTimeSpan);
        }
        Volatile.Write(ref _pending, outcome);
        _finished!.Requests.Enqueue(this);
    }

    private async Task<Outcome> ExchangeAsync(Uri uri, CancellationToken token)
    {
        using var message = BuildMessage(uri);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        long status = (long)response.StatusCode;
        var headers = CollectHeaders(response);
        Interlocked.Exchange(ref _statusSeen, status);
        Volatile.Write(ref _headersSeen, headers);
        Interlocked.Exchange(ref _expectedBytes, response.Content.Headers.ContentLength ?? -1);

        bool ok = response.IsSuccessStatusCode;
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            string? target = downloadHandler.filePath;
            if (ok && target is not null && method != "HEAD")
            {
                await CopyToFileAsync(stream, target, downloadHandler.append, token).ConfigureAwait(false);
                return new Outcome(HttpRequestResult.Success, status, null, headers, []);
            }
            var data = await ReadToMemoryAsync(stream, token).ConfigureAwait(false);
            if (ok) return new Outcome(HttpRequestResult.Success, status, null, headers, data);
            string statusLine = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd();
            return new Outcome(HttpRequestResult.ProtocolError, status, statusLine, headers, data);
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        HttpContent? content = _body is null ? null : new ByteArrayContent(_body);
        if (content is not null && !string.IsNullOrEmpty(_contentType))
            content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
        foreach (var (name, value) in _requestHeaders)
        {
            if (_contentHeaders.Contains(name))
            {
                // A body-less request that names a content header gets an empty body to carry it.
                content ??= new ByteArrayContent([]);
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.Remove(name);
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        message.Content = content;
        return message;
    }

    private async Task CopyToFileAsync(Stream body, string path, bool append, CancellationToken token)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, BufferSize);
        }
        catch (Exception e)
        {
            throw new SinkException($"Cannot open \"{path}\" for writing: {e.Message}", e);
        }
        try
        {
            var buffer = new byte[BufferSize];
            while (true)
            {
                int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                if (n == 0) break;
                try
                {
                    // Not cancellable: a chunk read from the wire always reaches the file whole.
                    await file.WriteAsync(buffer.AsMemory(0, n), CancellationToken.None).ConfigureAwait(false);
                    await file.FlushAsync(CancellationToken.None).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    throw new SinkException($"Cannot write \"{path}\": {e.Message}", e);
                }
                Interlocked.Add(ref _downloadedBytes, n);
            }
        }
        catch
        {
            // Closing retries a write that failed (a full disk fails again): that must not hide the first error.
            await CloseQuietlyAsync(file).ConfigureAwait(false);
            throw;
        }
        try
        {
            await file.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A close that fails is still the file's fault, not the network's.
            throw new SinkException($"Cannot write \"{path}\": {e.Message}", e);
        }
    }

    private static async Task CloseQuietlyAsync(FileStream file)
    {
        try { await file.DisposeAsync().ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private async Task<byte[]> ReadToMemoryAsync(Stream body, CancellationToken token)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[BufferSize];
        while (true)
        {
            int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            memory.Write(buffer, 0, n);
            Interlocked.Add(ref _downloadedBytes, n);
        }
        return memory.ToArray();
    }

    private bool Publish()
    {
        lock (_gate)
        {
            var outcome = Volatile.Read(ref _pending);
            if (_isDone || outcome is null) return false;
            Apply(outcome);
            return true;
        }
    }

    private void Apply(Outcome outcome)
    {
        _result = outcome.Result;
        _responseCode = outcome.Code;
        _error = outcome.Error;
        _responseHeaders = outcome.Headers;
        _targetError = outcome.TargetError;
        downloadHandler.SetData(outcome.Data);
        _isDone = true;
    }

    private void EnsureNotSent()
    {
        if (_sent) throw new InvalidOperationException("The request has already been sent; create a new one.");
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        return headers;
    }

    private static string InnermostMessage(Exception e)
    {
        // HttpClient sometimes keeps the socket's reason one level down, behind a generic message.
        if (e is HttpRequestException && e.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message)
            && !e.Message.Contains(inner.Message, StringComparison.Ordinal))
            return $"{e.Message} ({inner.Message})";
        return e.Message;
    }

    private static bool IsTokenChar(char c) =>
        c is > ' ' and < '\u007f' && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            UseCookies = false,
            AllowAutoRedirect = true,
        };
        // Each request carries its own time-out.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private sealed record Outcome(HttpRequestResult Result, long Code, string? Error, IReadOnlyDictionary<string, string> Headers, byte[] Data)
    {
        public Exception? TargetError { get; init; }
    }

    private sealed class SinkException(string message, Exception inner) : Exception(message, inner);

    private sealed class Finished
    {
        public readonly ConcurrentQueue<HttpRequest> Requests = new();
    }
}
