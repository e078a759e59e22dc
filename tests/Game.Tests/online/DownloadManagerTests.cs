/*
 * Checks when DownloadManager resumes, restarts, keeps or deletes a partial file, judged by the
 * requests the server recorded, the log and the files on disk. A Run owns one source file, the
 * loopback server offering it and the callback results. A test seeds the temporary file, bends the
 * server through Override or CutAfter, and lets Start step the world until a callback arrives.
 * Seeded files have no validator sidecar, so their length is what counts. Results add up across
 * starts, so a second Start after an error needs Errors cleared first.
 */
using System.Text;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public class DownloadManagerTests
{
    private const string FilePath = "/mp3/2001.mp3";

    private sealed class Run : IDisposable
    {
        public Run(int length = 5000)
        {
            Source = new byte[length];
            // The length doubles as the seed, so equal lengths give equal content on every run.
            new Random(length).NextBytes(Source);
            Server.Files[FilePath] = Source;
            SavePath = Path.Combine(World.Data, "mp3", "2001.mp3");
        }

        public TestWorld World { get; } = new();
        public LoopbackFileServer Server { get; } = new();
        public byte[] Source { get; }
        public string SavePath { get; }
        public string TempPath => SavePath + DownloadManager.TempSuffix;
        public string Url => Server.Url(FilePath);
        public int Completed { get; private set; }
        public List<string> Errors { get; } = new();
        /// <summary>
        /// True as soon as one result exists, old ones included. A Start with results left over
        /// would return without waiting for its own download.
        /// </summary>
        public bool Ended => Completed + Errors.Count > 0;

        /// <summary>
        /// Writes a true prefix of the source, so a correct resume reproduces it exactly. The
        /// length must not exceed the source's, or the slice throws.
        /// </summary>
        public void Temp(int length)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
            File.WriteAllBytes(TempPath, Source[..length]);
        }

        /// <summary>
        /// Returns after success and failure alike, so the caller must check Completed or Errors to
        /// learn which it was.
        /// </summary>
        public void Start()
        {
            DownloadManager.Instance!.StartDownload(Url, SavePath, null, () => Completed++, e => Errors.Add(e));
            Assert.True(World.StepUntil(() => Ended), "the download never ended");
        }

        public void Dispose()
        {
            Server.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// Answers a request in place of the server; the true result stops the normal handling from
    /// answering it again.
    /// </summary>
    private static async Task<bool> Write(Stream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
        return true;
    }

    [Fact]
    public void AFreshDownloadLandsWholeAtTheSavePath()
    {
        using var run = new Run();
        Directory.CreateDirectory(Path.GetDirectoryName(run.SavePath)!);
        // An existing file at the final path must neither pass for a finished download nor block
        // the move of the new one.
        File.WriteAllText(run.SavePath, "an older copy");
        run.Start();
        Assert.Equal(1, run.Completed);
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
        Assert.False(File.Exists(run.TempPath));
        Assert.Null(run.Server.Gets(FilePath).Single().Header("Range"));
        Assert.False(DownloadManager.Instance!.IsDownloading(run.Url));
    }

    [Fact]
    public void AResumeAsksForTheMissingBytesAndAppends()
    {
        using var run = new Run();
        run.Temp(1000);
        run.Start();
        Assert.Equal(1, run.Completed);
        // Single also proves that one GET was enough: 1,000 bytes were on disk and the other 4,000
        // came in one answer.
        Assert.Equal("bytes=1000-", run.Server.Gets(FilePath).Single().Header("Range"));
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
        Assert.True(run.World.Log.Contains("[Download] Set Header Range: bytes=1000-"));
    }

    [Fact]
    public void AServerThatIgnoresTheRangeMakesTheTaskStartOverFromZero()
    {
        using var run = new Run();
        run.Temp(1000);
        // Both HEAD and GET get a plain 200 with the full length, the last argument leaving out
        // the body for HEAD. The retry without Range gets the same answer, which is then the right
        // one.
        run.Server.Override = (r, s) => Write(s, LoopbackFileServer.Response(200, "OK", run.Source, r.Method == "HEAD"));
        run.Start();
        var gets = run.Server.Gets(FilePath);
        // The first GET asks for a continuation and the second for the whole file. Appending the
        // first answer would have made 6,000 bytes out of 5,000.
        Assert.Equal(2, gets.Length);
        Assert.Equal("bytes=1000-", gets[0].Header("Range"));
        Assert.Null(gets[1].Header("Range"));
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
        Assert.True(run.World.Log.Contains("[Download] 200 OK on resume – server ignored Range, retrying from zero.", LogLevel.Warning));
    }

    [Fact]
    public void AFullAnswerToAResumeThatBreaksOffIsDiscardedAndFetchedAgain()
    {
        using var run = new Run();
        run.Temp(1000);
        // Answer the range request with the whole file (cut), and the retry properly.
        run.Server.Override = async (r, s) =>
        {
            // HEAD and the retry without Range fall through to the normal handling, so only the
            // resume meets the broken answer.
            if (r.Method != "GET" || r.Header("Range") is null) return false;
            var bytes = LoopbackFileServer.Response(200, "OK", run.Source, false);
            // Sends the headers and 3,000 of the 5,000 body bytes before the break. Those bytes
            // start at zero, so they cannot follow the 1,000 already on disk.
            await s.WriteAsync(bytes.AsMemory(0, bytes.Length - 2000));
            throw new IOException("cut");
        };
        run.Start();
        // The break stays inside the task: the caller sees one success and the retry happens
        // without a second Start.
        Assert.Equal(1, run.Completed);
        Assert.Equal(2, run.Server.Gets(FilePath).Length);
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
        Assert.True(run.World.Log.Contains("[Download] Server returned 200 OK on resume – deleting temp and retry from zero.", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]    // a fresh 200 that breaks off
    [InlineData(1000)] // a 206 that breaks off
    public void ATransferThatBreaksOffKeepsWhatArrivedForTheNextAttempt(int existing)
    {
        using var run = new Run();
        if (existing > 0) run.Temp(existing);
        // Both rows can reach 3,500 bytes on disk: a fresh body of 5,000 loses its last 1,500, and
        // a resumed body of 4,000 adds 2,500 to the 1,000 already there.
        run.Server.CutAfter = (r, length) => r.Method == "GET" ? length - 1500 : null;
        run.Start();
        Assert.Single(run.Errors);
        Assert.False(File.Exists(run.SavePath));
        var kept = File.ReadAllBytes(run.TempPath);
        // More than before shows that the cut transfer added something; less than the source shows
        // that it really was cut.
        Assert.True(kept.Length > existing && kept.Length < run.Source.Length, $"kept {kept.Length} bytes");
        Assert.Equal(run.Source[..kept.Length], kept);

        // The next attempt continues from there and finishes the file.
        run.Server.CutAfter = null;
        // The old error would make Ended true at once, and Start would return before the second
        // download finished.
        run.Errors.Clear();
        run.Start();
        Assert.Equal(1, run.Completed);
        Assert.Equal($"bytes={kept.Length}-", run.Server.Gets(FilePath)[^1].Header("Range"));
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
    }

    /// <summary>
    /// The kind alone does not decide what happens to the temporary file. A 204 is reported as
    /// Unreachable, like the 500 and 503 of the next test, yet here the file is deleted and there
    /// it is kept.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found", ContentFailureKind.NotOnServer)]
    [InlineData(410, "Gone", ContentFailureKind.NotOnServer)]
    [InlineData(416, "Range Not Satisfiable", ContentFailureKind.Damaged)]
    [InlineData(204, "No Content", ContentFailureKind.Unreachable)]
    public void ADefiniteAnswerThatTheFileIsGoneOrDifferentDeletesTheTemporaryFile(int code, string reason, ContentFailureKind kind)
    {
        using var run = new Run();
        run.Temp(1000);
        // Only GET is replaced. HEAD still reports the true length, so the task gets as far as the
        // transfer. The 204 has an empty body because that status allows none.
        run.Server.Override = (r, s) => r.Method == "GET"
            ? Write(s, LoopbackFileServer.Response(code, reason, code == 204 ? [] : Encoding.ASCII.GetBytes("nope"), false))
            : Task.FromResult(false);
        var failures = new List<ContentFailure>();
        // Start passes no callback for ContentFailure, so the download is started directly. The
        // string callback is still needed, because Ended counts Errors.
        DownloadManager.Instance!.StartDownload(run.Url, run.SavePath, null, null, run.Errors.Add, failures.Add);
        Assert.True(run.World.StepUntil(() => run.Ended));
        Assert.Equal([$"Unexpected HTTP code: {code}"], run.Errors);
        Assert.Equal(kind, Assert.Single(failures).Kind);
        Assert.False(File.Exists(run.TempPath));
        Assert.False(File.Exists(run.SavePath));
        Assert.True(run.World.Log.Contains($"[Download] Unexpected HTTP code: {code} – deleting temp.", LogLevel.Error));
    }

    [Theory]
    [InlineData("dropped")] // the connection drops before any answer
    [InlineData("reset")]   // the connection is reset before any answer
    [InlineData("500")]     // the server is in trouble, which says nothing about the bytes on disk
    [InlineData("503")]
    public void ATransportFaultOnAResumeKeepsEveryByteAlreadyOnDisk(string fault)
    {
        using var run = new Run(50_000);
        run.Temp(45_000);
        run.Server.Override = async (r, s) =>
        {
            if (r.Method != "GET") return false;
            if (fault == "dropped") throw new IOException("dropped");
            if (fault == "reset")
            {
                // The cut is set while the GET is being handled, and false then lets the normal
                // handling run into it at byte 0. It stays set afterwards, so it has to be cleared
                // before the next attempt.
                run.Server.CutAfter = (_, _) => 0;
                return false;
            }
            int code = int.Parse(fault, System.Globalization.CultureInfo.InvariantCulture);
            return await Write(s, LoopbackFileServer.Response(code, "Trouble", Encoding.ASCII.GetBytes("later"), false));
        };
        var failures = new List<ContentFailure>();
        DownloadManager.Instance!.StartDownload(run.Url, run.SavePath, null, null, run.Errors.Add, failures.Add);
        Assert.True(run.World.StepUntil(() => run.Ended));
        Assert.Equal(ContentFailureKind.Unreachable, Assert.Single(failures).Kind);
        // Compares content as well as length: the body of an error answer must not be appended.
        // The five bytes of "later" would otherwise make the file 45,005 long.
        Assert.Equal(run.Source[..45_000], File.ReadAllBytes(run.TempPath));
        Assert.False(File.Exists(run.SavePath));

        // The next attempt asks only for what is missing.
        run.Server.Override = null;
        run.Server.CutAfter = null;
        run.Errors.Clear();
        run.Start();
        Assert.Equal(1, run.Completed);
        Assert.Equal("bytes=45000-", run.Server.Gets(FilePath)[^1].Header("Range"));
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
    }

    /// <summary>
    /// Uses HttpRequest directly, because DownloadManager writes to its own temporary path and
    /// cannot be pointed at the device. Where the device does not exist, the test ends before its
    /// first assertion.
    /// </summary>
    [Fact]
    public void AFullDiskIsReportedAsAFullDiskNotAsANetworkFault()
    {
        using var run = new Run();
        // Writes to this device always fail with "no space left".
        if (!File.Exists("/dev/full")) return;
        var get = HttpRequest.Get(run.Url).DownloadToFile("/dev/full", append: true);
        get.Send();
        Assert.True(run.World.StepUntil(() => get.isDone));
        // A write that fails on this side must not look like a connection error. The request
        // reports a processing error and keeps the exception in targetError, from which
        // ContentFailure derives the kind.
        Assert.True(get.result == HttpRequestResult.DataProcessingError, get.result + " " + get.error);
        Assert.True(ContentFailure.IsDiskFull(get.targetError), get.targetError?.ToString());
        Assert.Equal(ContentFailureKind.DiskFull, ContentFailure.FromIo(get.targetError!).Kind);
    }

    [Fact]
    public void ASuccessfulTransferShorterThanAnnouncedIsNotMovedIntoPlace()
    {
        using var run = new Run();
        run.Temp(1000);
        // A 206 that ends early but cleanly: its own length is honest, the file is still short.
        run.Server.Override = (r, s) => r.Method == "GET"
            ? Write(s, LoopbackFileServer.Response(206, "Partial Content", run.Source[1000..3000], false, [("Content-Range", $"bytes 1000-2999/{run.Source.Length}")]))
            : Task.FromResult(false);
        run.Start();
        Assert.Single(run.Errors);
        Assert.False(File.Exists(run.SavePath));
        // The bytes that arrived are a true continuation, so they stay for a later resume.
        Assert.Equal(run.Source[..3000], File.ReadAllBytes(run.TempPath));
    }

    [Fact]
    public void APartThatDoesNotContinueTheFileIsRefused()
    {
        using var run = new Run();
        run.Temp(1000);
        // The request asked for bytes from 1,000 on, but this part begins at 0. Appending it would
        // repeat the first 1,000 bytes and give a file of 6,000.
        run.Server.Override = (r, s) => r.Method == "GET"
            ? Write(s, LoopbackFileServer.Response(206, "Partial Content", run.Source, false, [("Content-Range", $"bytes 0-{run.Source.Length - 1}/{run.Source.Length}")]))
            : Task.FromResult(false);
        run.Start();
        Assert.Equal(["Unexpected HTTP code: 206"], run.Errors);
        Assert.False(File.Exists(run.SavePath));
        Assert.False(File.Exists(run.TempPath));
    }

    [Theory]
    [InlineData(0, 0)]   // as long as the file: moved into place without a GET
    [InlineData(10, 1)]  // longer than the file: not a prefix of it, fetched again from zero
    public void ATemporaryFileAtOrBeyondTheTotal(int extra, int expectedGets)
    {
        using var run = new Run();
        Directory.CreateDirectory(Path.GetDirectoryName(run.SavePath)!);
        // With extra 0 the file has the full 5,000 bytes and the length query alone completes it.
        // With extra 10 it has 5,010, more than the total, and has to be dropped.
        File.WriteAllBytes(run.TempPath, [.. run.Source, .. new byte[extra]]);
        run.Start();
        Assert.Equal(1, run.Completed);
        Assert.Equal(expectedGets, run.Server.Gets(FilePath).Length);
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
        if (expectedGets > 0) Assert.Null(run.Server.Gets(FilePath)[0].Header("Range"));
    }

    [Theory]
    [InlineData(true)]  // no Content-Length
    [InlineData(false)] // HEAD answered 404
    public void AFailedLengthQueryFailsTheTaskAndLeavesTheTemporaryFile(bool noLength)
    {
        using var run = new Run();
        run.Temp(1000);
        // Only HEAD is spoilt. A length of -1 leaves out the Content-Length header, so the query
        // succeeds as a request but yields no total.
        run.Server.Override = (r, s) => r.Method == "HEAD"
            ? Write(s, noLength
                ? LoopbackFileServer.Response(200, "OK", [], true, contentLength: -1)
                : LoopbackFileServer.Response(404, "Not Found", [], true))
            : Task.FromResult(false);
        run.Start();
        Assert.Single(run.Errors);
        // The request itself did not fail in this case, so there is no error text to pass on and
        // the callback gets an empty string.
        if (noLength) Assert.Equal("", run.Errors[0]);
        Assert.Empty(run.Server.Gets(FilePath));
        Assert.Equal(1000, new FileInfo(run.TempPath).Length);
        // The failed task must be gone from the manager, or the next Start would count as a second
        // start of a running URL and do nothing.
        Assert.False(DownloadManager.Instance!.IsDownloading(run.Url));
        Assert.True(run.World.Log.Contains("[Download][HEAD] Failed to get remote length, abort.", LogLevel.Error));

        run.Server.Override = null;
        run.Errors.Clear();
        run.Start();
        Assert.Equal(1, run.Completed);
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
    }

    [Fact]
    public void ASecondStartOfARunningUrlChangesNothing()
    {
        using var run = new Run();
        var release = new TaskCompletionSource();
        run.Server.Override = async (r, s) =>
        {
            // Holding back the HEAD answer keeps the first task running while the second start is
            // made. After the release, false lets the server answer normally.
            if (r.Method != "HEAD") return false;
            await release.Task;
            return false;
        };
        var manager = DownloadManager.Instance!;
        int second = 0;
        // Success is noted in Errors, because Ended and the final comparison can then read it from
        // the same list.
        manager.StartDownload(run.Url, run.SavePath, null, () => run.Errors.Add("first done"), null);
        manager.StartDownload(run.Url, Path.Combine(run.World.Data, "elsewhere.mp3"), null, () => second++, _ => second++);
        release.SetResult();
        Assert.True(run.World.StepUntil(() => run.Errors.Count > 0));
        // Ten more steps give a wrongly accepted second start time to show itself through its
        // callback or its file.
        run.World.Host.Step(10);
        Assert.Equal(["first done"], run.Errors);
        Assert.Equal(0, second);
        Assert.Single(run.Server.Requests, r => r.Method == "HEAD");
        Assert.False(File.Exists(Path.Combine(run.World.Data, "elsewhere.mp3")));
    }

    [Fact]
    public void ProgressCountsTheResumedBytesOnceAndPauseKeepsThemForTheNextStart()
    {
        using var run = new Run(40_000);
        run.Temp(10_000);
        var hold = new TaskCompletionSource();
        run.Server.Override = async (r, s) =>
        {
            if (r.Method != "GET" || hold.Task.IsCompleted) return false;
            // Half of what is missing, then a stall.
            var answer = LoopbackFileServer.Response(206, "Partial Content", run.Source[10_000..], false,
                [("Content-Range", $"bytes 10000-39999/40000")]);
            // What is left after taking off the 30,000 body bytes is the length of the headers, so
            // the write below sends the headers and 15,000 bytes of content.
            int head = answer.Length - 30_000;
            await s.WriteAsync(answer.AsMemory(0, head + 15_000));
            await s.FlushAsync();
            await hold.Task;
            return true;
        };
        var manager = DownloadManager.Instance!;
        Assert.Equal(0f, manager.GetProgress(run.Url));
        manager.StartDownload(run.Url, run.SavePath, null, null, null);
        // The threshold of 0.6 stands for 24,000 of 40,000 bytes, just below the expected 25,000.
        // The extra steps let the rest arrive before the exact check. Counting the resumed bytes
        // twice would give 0.875 instead of 0.625.
        Assert.True(run.World.StepUntil(() => manager.GetProgress(run.Url) >= 0.6f));
        run.World.Host.Step(5);
        // 10,000 on disk before plus 15,000 received, of 40,000.
        Assert.Equal(25_000f / 40_000f, manager.GetProgress(run.Url), 3);

        // Pausing comes before the release, so the transfer is still stalled and it is the pause
        // that stops the task.
        manager.PauseDownload(run.Url);
        // Progress belongs to the running task, so it reads 0 after a pause although 25,000 bytes
        // are still on disk.
        Assert.Equal(0f, manager.GetProgress(run.Url));
        Assert.False(manager.IsDownloading(run.Url));
        hold.SetResult();
        long kept = new FileInfo(run.TempPath).Length;
        Assert.Equal(25_000, kept);

        run.Start();
        Assert.Equal($"bytes={kept}-", run.Server.Gets(FilePath)[^1].Header("Range"));
        Assert.Equal(run.Source, File.ReadAllBytes(run.SavePath));
    }
}
