/*
 * Drives HttpRequest against a LoopbackServer on this machine: methods, headers, downloads to
 * files, progress, and the ways a request can end. A transfer runs in the background and sets
 * transferEnded, but isDone and result change only when the sending runtime pumps, through
 * HttpRequest.PumpCompletions or a host step; Abort is the exception and takes effect at once.
 * Tests therefore send, then either pump with PumpUntilDone or watch the background state with
 * WaitFor, and read the outcome afterwards.
 */
using System.Globalization;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamborin.Engine.Tests.Net;

// Each test sends from a runtime of its own: completions are published by the pump of the runtime that sent them.
public sealed class HttpRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Generous on purpose: the wait loops stop as soon as their condition holds, so only a hang
    /// uses it up.
    /// </summary>
    private static readonly TimeSpan _deadline = TimeSpan.FromSeconds(30);
    private static readonly byte[] _file = MakeFile(300_000);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-net-" + Guid.NewGuid().ToString("N"));

    public HttpRequestTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host.Dispose();
        // Nothing is caught here, so a file still held open, which blocks deletion on Windows,
        // fails the test.
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void OnlyTheRuntimeThatSentARequestPublishesIt()
    {
        using var server = FileServer();
        using var req = HttpRequest.Head(server.Url("/song.mp3")).Send();
        // Waits without pumping, so the completion is finished but unpublished when the second
        // host starts.
        WaitFor(() => req.transferEnded);
        using (var other = new HeadlessHost())
        {
            other.Step(3);
            // The count returned is of completions published, and this runtime has none of its
            // own.
            Assert.Equal(0, HttpRequest.PumpCompletions());
            Assert.False(req.isDone);
        }
        // The sender's next frame publishes it.
        _host.Step();
        Assert.True(req.isDone);
        Assert.Equal(HttpRequestResult.Success, req.result);
    }

    [Fact]
    public void HeadReportsTheContentLengthWithoutABody()
    {
        using var server = FileServer();
        using var req = HttpRequest.Head(server.Url("/song.mp3")).Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Null(req.error);
        // For HEAD this is the size the body would have had, although none is sent. The second
        // lookup shows that header names ignore case.
        Assert.Equal(_file.Length.ToString(CultureInfo.InvariantCulture), req.GetResponseHeader("Content-Length"));
        Assert.Equal(_file.Length.ToString(CultureInfo.InvariantCulture), req.GetResponseHeader("content-length"));
        Assert.Empty(req.downloadHandler.data);
        Assert.Equal("HEAD", server.Requests.Single().Method);
    }

    [Fact]
    public void RangedGetAppendedToAPartialFileCompletesIt()
    {
        using var server = FileServer();
        string path = Path.Combine(_dir, "song.mp3.download");
        File.WriteAllBytes(path, _file[..1000]);

        using var req = HttpRequest.Get(server.Url("/song.mp3")).DownloadToFile(path, append: true);
        // The start must equal the number of bytes already on disk; a lower one would duplicate
        // data and a higher one would leave a gap.
        req.SetRequestHeader("Range", "bytes=1000-");
        req.Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.Success, req.result);
        Assert.Equal(206, req.responseCode);
        Assert.Equal("bytes=1000-", server.Requests.Single().Header("Range"));
        Assert.Equal($"bytes 1000-{_file.Length - 1}/{_file.Length}", req.GetResponseHeader("Content-Range"));
        // Counts what this transfer received, 299,000 bytes, without the 1000 already in the file.
        Assert.Equal(_file.Length - 1000, req.downloadedBytes);
        Assert.Equal(_file, File.ReadAllBytes(path));
        Assert.Empty(req.downloadHandler.data);
    }

    [Fact]
    public void GetToAFileWithoutAppendReplacesIt()
    {
        using var server = FileServer();
        string path = Path.Combine(_dir, "chart.csv");
        // Longer than the 300,000 bytes served, so writing over it without truncating would leave
        // a tail of x and fail the comparison.
        File.WriteAllText(path, new string('x', 500_000));

        using var req = HttpRequest.Get(server.Url("/chart.csv")).DownloadToFile(path, append: false).Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Equal(_file, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AnErrorStatusLeavesTheFileUntouched(bool append, bool fileExists)
    {
        using var server = new LoopbackServer((_, s, _) =>
            LoopbackServer.WriteAsync(s, 404, "Not Found", Encoding.UTF8.GetBytes("no such song")));
        string path = Path.Combine(_dir, "missing.mp3.download");
        // Without an existing file, the check below is that none gets created, so the target must
        // not be opened before the status is known.
        if (fileExists) File.WriteAllBytes(path, _file[..1000]);

        using var req = HttpRequest.Get(server.Url("/missing.mp3")).DownloadToFile(path, append).Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.ProtocolError, req.result);
        Assert.Equal(404, req.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", req.error);
        // The body of an error response goes to memory even though a file was asked for, so the
        // caller can read the server's message.
        Assert.Equal("no such song", req.downloadHandler.text);
        if (fileExists) Assert.Equal(_file[..1000], File.ReadAllBytes(path));
        else Assert.False(File.Exists(path));
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        // Never replies, but waits on the server's stop token so that disposing the server can end
        // the handler.
        using var server = new LoopbackServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        using var req = HttpRequest.Get(server.Url("/slow"));
        req.timeout = 1;
        req.Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.TimedOut, req.result);
        Assert.Equal("Request timeout", req.error);
        // No status line arrived, so there is no code to report.
        Assert.Equal(0, req.responseCode);
    }

    [Fact]
    public void PostCarriesItsHeadersAndBody()
    {
        // Echoes the body, and returns the received Content-Type in a header of its own, so one
        // exchange checks both directions.
        using var server = new LoopbackServer((r, s, _) =>
            LoopbackServer.WriteAsync(s, 200, "OK", r.Body, headers: [new("X-Echo-Type", r.Header("Content-Type") ?? "")]));
        // The non-ASCII key makes the UTF-8 byte count differ from the character count, so a
        // length taken from the string would cut the body short.
        const string body = "{\"nickname\":\"A B\",\"名\":1}";
        using var req = HttpRequest.Post(server.Url("/api/tamborin/player/save"), body, "application/json");
        req.SetRequestHeader("Accept", "application/json");
        req.SetRequestHeader("X-Signature", "c2lnbg==");
        req.SetRequestHeader("X-Nonce", "first");
        // Setting a name again replaces its value; the server must not see both joined.
        req.SetRequestHeader("X-Nonce", "second");
        req.Send();
        PumpUntilDone(req);

        var seen = server.Requests.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/api/tamborin/player/save", seen.Path);
        // An exact match, so no charset suffix may be added to the type the caller gave.
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("application/json", seen.Header("Accept"));
        Assert.Equal("c2lnbg==", seen.Header("X-Signature"));
        Assert.Equal("second", seen.Header("X-Nonce"));
        Assert.Equal(body, Encoding.UTF8.GetString(seen.Body));
        Assert.Equal(HttpRequestResult.Success, req.result);
        Assert.Equal(body, req.downloadHandler.text);
        Assert.Equal("application/json", req.GetResponseHeader("X-Echo-Type"));
    }

    [Fact]
    public void AContentHeaderOnABodylessRequestStillReachesTheServer()
    {
        using var server = new LoopbackServer((_, s, _) => LoopbackServer.WriteAsync(s, 200, "OK", []));
        using var req = HttpRequest.Get(server.Url("/api/x?page=1"));
        req.SetRequestHeader("Content-Type", "application/json");
        req.Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.Success, req.result);
        Assert.Equal("application/json", server.Requests.Single().Header("Content-Type"));
        Assert.Equal("/api/x?page=1", server.Requests.Single().Target);
    }

    [Fact]
    public void BytesArriveWhileTheBodyStreamsAndDoneWaitsForThePump()
    {
        // Holds the server after its first part, so the test can inspect a transfer that is
        // certain to be unfinished.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async (_, s, stop) =>
        {
            // Announces all 300,000 bytes but sends 100,000, which is what puts the progress at a
            // third.
            await LoopbackServer.WriteAsync(s, 200, "OK", _file[..100_000], contentLength: _file.Length);
            // Wait blocks its thread, so it runs on a pool thread. The stop token frees it if the
            // test fails before calling Set.
            await Task.Run(() => release.Wait(stop), stop);
            await s.WriteAsync(_file.AsMemory(100_000), stop);
        });
        string path = Path.Combine(_dir, "stream.bin");
        using var req = HttpRequest.Get(server.Url("/stream")).DownloadToFile(path, append: false).Send();

        // Testing for equality works because the server cannot send more until it is released.
        WaitFor(() => req.downloadedBytes == 100_000);
        HttpRequest.PumpCompletions();
        Assert.False(req.isDone);
        Assert.Equal(HttpRequestResult.InProgress, req.result);
        Assert.Equal(100_000f / _file.Length, req.downloadProgress, 3);
        // Bytes that have been counted must already be readable from the file, not held in a
        // buffer.
        Assert.Equal(_file[..100_000], ReadShared(path));

        release.Set();
        WaitFor(() => req.transferEnded);
        Assert.False(req.isDone); // finished in the background, not yet seen by the main thread
        // The status code is published together with the result, so it stays 0 although the
        // response arrived long ago.
        Assert.Equal(0, req.responseCode);
        HttpRequest.PumpCompletions();
        Assert.True(req.isDone);
        Assert.Equal(HttpRequestResult.Success, req.result);
        Assert.Equal(_file, File.ReadAllBytes(path));
    }

    [Fact]
    public void AbortStopsAtOnceAndReleasesTheFileForAResume()
    {
        using var server = new LoopbackServer(async (_, s, stop) =>
        {
            // Sends part of the body and then stalls, so the request cannot complete before the
            // abort.
            await LoopbackServer.WriteAsync(s, 200, "OK", _file[..50_000], contentLength: _file.Length);
            await Task.Delay(Timeout.Infinite, stop);
        });
        string path = Path.Combine(_dir, "paused.download");
        using var req = HttpRequest.Get(server.Url("/song.mp3")).DownloadToFile(path, append: false).Send();
        WaitFor(() => req.downloadedBytes == 50_000);

        req.Abort();

        Assert.True(req.isDone);
        Assert.Equal(HttpRequestResult.Aborted, req.result);
        Assert.Equal("Request aborted", req.error);
        // FileShare.None refuses to share with an existing handle on the file, so this open checks
        // that Abort has already let go of it. The length shows that the received bytes were kept
        // for a resume.
        using (var again = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None))
            Assert.Equal(50_000, again.Length);
        HttpRequest.PumpCompletions();
        Assert.Equal(HttpRequestResult.Aborted, req.result); // a late background outcome changes nothing
    }

    [Fact]
    public void NoListenerGivesAConnectionErrorWithoutStatus()
    {
        // Port 0 lets the system choose a free port. Once the probe stops, nothing is expected to
        // listen there, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var req = HttpRequest.Get($"http://127.0.0.1:{port}/x").Send();
        PumpUntilDone(req);

        Assert.Equal(HttpRequestResult.ConnectionError, req.result);
        Assert.Equal(0, req.responseCode);
        Assert.False(string.IsNullOrEmpty(req.error));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public void AMalformedUrlFailsAsARequestNotAnException(string url)
    {
        using var req = HttpRequest.Get(url).Send();
        // Even a failure known at once waits for the pump, so callers handle it the same way as a
        // network error. The ftp case parses as an absolute URL but has the wrong scheme.
        Assert.False(req.isDone);
        PumpUntilDone(req);
        Assert.Equal(HttpRequestResult.ConnectionError, req.result);
        Assert.Contains(url, req.error);
    }

    /// <summary>
    /// A line break in a value would start another header, a name may not be empty or contain a
    /// space, and Content-Length follows from the body. The refusal comes from SetRequestHeader
    /// itself, so nothing is sent.
    /// </summary>
    [Theory]
    [InlineData("X-Name", "a\r\nX-Injected: 1")]
    [InlineData("X-Name", "a\nb")]
    [InlineData("Bad Name", "v")]
    [InlineData("", "v")]
    [InlineData("Content-Length", "5")]
    public void UnsafeOrComputedHeadersAreRefused(string name, string value)
    {
        using var req = HttpRequest.Get("http://127.0.0.1:1/");
        Assert.Throws<ArgumentException>(() => req.SetRequestHeader(name, value));
    }

    [Fact]
    public void ARequestIsSentOnce()
    {
        using var server = new LoopbackServer((_, s, _) => LoopbackServer.WriteAsync(s, 200, "OK", []));
        using var req = HttpRequest.Get(server.Url("/")).Send();
        Assert.Throws<InvalidOperationException>(() => req.Send());
        Assert.Throws<InvalidOperationException>(() => req.SetRequestHeader("X-A", "1"));
        // The refused calls must not disturb the first send, which still has to finish.
        PumpUntilDone(req);
    }

    /// <summary>
    /// Serves the same bytes for any path. An open-ended range such as "bytes=1000-" gets 206 and
    /// the rest of the file; other requests, including a closed range like "bytes=0-99", get all of
    /// it with 200.
    /// </summary>
    private static LoopbackServer FileServer() => new(async (r, s, _) =>
    {
        string? range = r.Header("Range");
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
        {
            // Drops the six characters of "bytes=" and the final dash, so "bytes=1000-" yields
            // 1000.
            int from = int.Parse(range[6..^1], CultureInfo.InvariantCulture);
            await LoopbackServer.WriteAsync(s, 206, "Partial Content", _file[from..], r.Method == "HEAD",
                [new("Content-Range", $"bytes {from}-{_file.Length - 1}/{_file.Length}")]);
            return;
        }
        await LoopbackServer.WriteAsync(s, 200, "OK", _file, r.Method == "HEAD");
    });

    /// <summary>
    /// Pumps on the calling thread, since completions are not published otherwise. The assertion
    /// inside the loop turns a hang into a failure.
    /// </summary>
    private static void PumpUntilDone(HttpRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone)
        {
            Assert.True(clock.Elapsed < _deadline, "the request did not finish in time");
            HttpRequest.PumpCompletions();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Does not pump, which lets a test observe the gap between the end of a transfer and its
    /// publication.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < _deadline, "the condition did not come true in time");
            Thread.Sleep(5);
        }
    }

    private static byte[] ReadShared(string path)
    {
        // The request is still writing to this file, so the reader has to allow a writer beside
        // it.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var m = new MemoryStream();
        f.CopyTo(m);
        return m.ToArray();
    }

    private static byte[] MakeFile(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, and their variety exposes a part
        // written at the wrong offset, which a constant fill would hide.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
