/*
 * Drives whole download attempts through DownloadManager while a LoopbackFileServer distorts its
 * answers through CutAfter, Override or SendETag. Each test builds a Rig, may seed the temporary
 * file and its validator sidecar with Partial, and calls Attempt, which steps the world until a
 * callback fires. Old and New are random versions of equal length, so a mixed or outdated file
 * shows up in the byte comparison in Landed. The Rig keeps its disk state between attempts, so a
 * second Attempt starts from whatever the first one left.
 */
using System.Security.Cryptography;

namespace Tamborin.Game.Tests.Online;

/// <summary>
/// Downloads against a loopback content server that cuts, stalls, resets, ignores Range, serves another
/// version or sends no ETag: every case ends with the server's file byte for byte, or with a clear failure,
/// and a transport fault never costs the bytes already on disk.
/// </summary>
public sealed class ContentFaultTests
{
    private const string FilePath = "/mp3/3001.mp3";
    private const int Length = 60_000;

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // Fixed seeds repeat the same bytes on every run. Both versions have the same length,
            // so a length check alone cannot tell them apart.
            Old = Bytes(1);
            New = Bytes(2);
            Server.Files[FilePath] = New;
            SavePath = Path.Combine(World.Data, "mp3", "3001.mp3");
            // Partial writes the temporary file before any download has run, so the folder has to
            // exist already.
            Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        }

        public TestWorld World { get; } = new();
        public LoopbackFileServer Server { get; } = new();
        public byte[] Old { get; }
        public byte[] New { get; }
        public string SavePath { get; }
        public string TempPath => SavePath + DownloadManager.TempSuffix;
        public long Kept => File.Exists(TempPath) ? new FileInfo(TempPath).Length : 0;
        public int GetCount => Server.Gets(FilePath).Length;

        /// <summary>One attempt, as the loader makes it; the failure, or null when the file landed.</summary>
        public ContentFailure? Attempt(ManifestEntry? expected = null, Action? whileRunning = null)
        {
            bool done = false;
            ContentFailure? failure = null;
            var url = Server.Url(FilePath);
            // Either callback ends the wait. The failure is stored before done is set, so a null
            // result means the success callback ran.
            DownloadManager.Instance!.StartDownload(url, SavePath, null, () => done = true, null, f => { failure = f; done = true; }, expected);
            if (whileRunning is not null)
            {
                whileRunning();
                // A download paused by whileRunning is no longer running and need not have called
                // back, so waiting for done would fail below. The result may then be null although
                // no file landed.
                if (!DownloadManager.Instance.IsDownloading(url)) return failure;
            }
            Assert.True(World.StepUntil(() => done, 30), "the attempt never ended");
            return failure;
        }

        /// <summary>
        /// Leaves the disk as an interrupted download would: the first bytes of one version, plus
        /// the ETag they came with. A null validator writes no sidecar.
        /// </summary>
        public void Partial(byte[] of, int length, string? validator)
        {
            File.WriteAllBytes(TempPath, of[..length]);
            if (validator is not null) File.WriteAllText(TempPath + DownloadSidecars.ValidatorSuffix, validator + "\n");
        }

        public void Dispose()
        {
            Server.Dispose();
            World.Dispose();
        }

        private static byte[] Bytes(int seed)
        {
            var bytes = new byte[Length];
            new Random(seed).NextBytes(bytes);
            return bytes;
        }
    }

    /// <summary>
    /// Success also means no leftovers: a temporary file or validator that outlived the move would
    /// be taken for a partial download by the next attempt.
    /// </summary>
    private static void Landed(Rig rig)
    {
        Assert.Equal(rig.New, File.ReadAllBytes(rig.SavePath));
        Assert.False(File.Exists(rig.TempPath));
        Assert.False(File.Exists(rig.TempPath + DownloadSidecars.ValidatorSuffix));
        // The hash recorded beside the file is the content's own.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(rig.New)), DownloadSidecars.ReadRecord(rig.SavePath)?.Sha256);
    }

    /// <summary>
    /// Counts from the end because the answer's length includes the headers. With a body of 60,000
    /// bytes, stopping 30,000 short sends all headers and the first 30,000 bytes of content.
    /// </summary>
    private static int CutInBody(FileRequest r, int length) => length - Length / 2;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a peer without validators: the length decides, and still nothing is lost
    public void ACutTransferResumesFromTheByteItReachedAndIfRangeNamesTheVersion(bool etag)
    {
        using var rig = new Rig();
        rig.Server.SendETag = etag;
        // The request being answered is already in GetCount, so 1 means the first GET. The second
        // gets null, which sends the answer whole.
        rig.Server.CutAfter = (r, length) => r.Method == "GET" && rig.GetCount == 1 ? CutInBody(r, length) : null;
        Assert.Equal(ContentFailureKind.Unreachable, rig.Attempt()?.Kind);
        long kept = rig.Kept;
        // How much reaches the disk before the break is not fixed, so any true part from 1 to
        // 59,999 bytes is accepted and the expected Range is built from the measured length.
        Assert.InRange(kept, 1, Length - 1);
        Assert.Equal(rig.New[..(int)kept], File.ReadAllBytes(rig.TempPath));

        Assert.Null(rig.Attempt());
        var resume = rig.Server.Gets(FilePath)[^1];
        Assert.Equal($"bytes={kept}-", resume.Header("Range"));
        // Without an ETag there is nothing to name the version with, so the resume must go out
        // without If-Range.
        Assert.Equal(etag ? LoopbackFileServer.ETagOf(rig.New) : null, resume.Header("If-Range"));
        Landed(rig);
    }

    [Fact]
    public void AResetBeforeAnyAnswerAndAStallBothKeepEveryByte()
    {
        using var rig = new Rig();
        // The validator matches the served version, so these 20,000 bytes are a valid start and
        // losing them could only be the fault's doing.
        rig.Partial(rig.New, 20_000, LoopbackFileServer.ETagOf(rig.New));
        // A reset with no answer at all.
        rig.Server.CutAfter = (r, _) => r.Method == "GET" ? 0 : null;
        Assert.Equal(ContentFailureKind.Unreachable, rig.Attempt()?.Kind);
        Assert.Equal(20_000, rig.Kept);

        // A stall after 10,000 more bytes: the loader stops the task, what arrived stays.
        rig.Server.CutAfter = null;
        var release = new TaskCompletionSource();
        rig.Server.Override = async (r, s) =>
        {
            // Returning false hands the request to the server's normal handling. HEAD goes that
            // way, and so does a GET once the stall has been released.
            if (r.Method != "GET" || release.Task.IsCompleted) return false;
            var answer = LoopbackFileServer.Response(206, "Partial Content", rig.New[20_000..], false,
                [("Content-Range", $"bytes 20000-{Length - 1}/{Length}"), ("ETag", LoopbackFileServer.ETagOf(rig.New))]);
            // The body runs from byte 20,000 to the end, 40,000 bytes. Leaving off the last 30,000
            // sends the headers and 10,000 bytes, which brings the file on disk to 30,000.
            await s.WriteAsync(answer.AsMemory(0, answer.Length - (Length - 30_000)));
            await s.FlushAsync();
            await release.Task;
            return true;
        };
        // The pause has to come from inside the attempt, because the stalled transfer reaches
        // neither callback by itself.
        rig.Attempt(whileRunning: () =>
        {
            Assert.True(rig.World.StepUntil(() => rig.Kept >= 30_000, 30));
            DownloadManager.Instance!.PauseDownload(rig.Server.Url(FilePath));
        });
        release.SetResult();
        Assert.Equal(30_000, rig.Kept);

        rig.Server.Override = null;
        Assert.Null(rig.Attempt());
        Assert.Equal("bytes=30000-", rig.Server.Gets(FilePath)[^1].Header("Range"));
        Landed(rig);
    }

    [Theory]
    [InlineData(30_000)] // part of the old version
    [InlineData(Length)] // all of the old version, as long as the new one: once moved into place unseen
    public void APartialFileOfAnotherVersionIsDiscardedBeforeAnyByteIsAppended(int partial)
    {
        using var rig = new Rig();
        // The sidecar names the old ETag while the server reports the new one. In the full-length
        // row the size already equals the total, so only this difference keeps the old file from
        // being accepted.
        rig.Partial(rig.Old, partial, LoopbackFileServer.ETagOf(rig.Old));
        Assert.Null(rig.Attempt());
        // A single GET without Range shows that the mismatch was found before the transfer, not by
        // a refused resume.
        Assert.Null(Assert.Single(rig.Server.Gets(FilePath)).Header("Range"));
        Assert.True(rig.World.Log.Contains("the partial file is of another version"));
        Landed(rig);
    }

    [Fact]
    public void AVersionThatChangesBetweenTheLengthQueryAndTheTransferIsCaughtByIfRange()
    {
        using var rig = new Rig();
        rig.Partial(rig.Old, 30_000, LoopbackFileServer.ETagOf(rig.Old));
        // The HEAD still describes the old file; by the GET the new one is in place.
        rig.Server.Override = (r, s) => r.Method == "HEAD" && rig.GetCount == 0
            ? Write(s, LoopbackFileServer.Response(200, "OK", rig.Old, true, [("ETag", LoopbackFileServer.ETagOf(rig.Old))]))
            : Task.FromResult(false);
        Assert.Null(rig.Attempt());
        var gets = rig.Server.Gets(FilePath);
        // The first GET tries to resume under the old ETag; the second starts from zero because
        // the answer was not a continuation.
        Assert.Equal(2, gets.Length);
        Assert.Equal(LoopbackFileServer.ETagOf(rig.Old), gets[0].Header("If-Range"));
        Assert.Null(gets[1].Header("Range"));
        Landed(rig);
    }

    [Fact]
    public void AServerThatIgnoresRangeStillEndsWithTheWholeFile()
    {
        using var rig = new Rig();
        rig.Partial(rig.New, 30_000, LoopbackFileServer.ETagOf(rig.New));
        // Only a GET with Range is answered with the full 200; a retry without Range reaches the
        // normal handling.
        rig.Server.Override = (r, s) => r.Method == "GET" && r.Header("Range") is not null
            ? Write(s, LoopbackFileServer.Response(200, "OK", rig.New, false))
            : Task.FromResult(false);
        Assert.Null(rig.Attempt());
        Landed(rig);
    }

    [Fact]
    public void AFileThatDoesNotMatchTheManifestIsAClearFailureAndNeverMovedIntoPlace()
    {
        using var rig = new Rig();
        // Length is right and only the hash is wrong, so the failure must come from comparing
        // content. The server sends New while the manifest describes Old.
        var expected = new ManifestEntry(Length, Convert.ToHexStringLower(SHA256.HashData(rig.Old)));
        var failure = rig.Attempt(expected);
        Assert.Equal(ContentFailureKind.Damaged, failure?.Kind);
        Assert.False(File.Exists(rig.SavePath));
        // Damaged bytes must not stay behind as a partial file, or the next attempt would build on
        // them.
        Assert.False(File.Exists(rig.TempPath));

        // With the manifest's own hash it lands.
        Assert.Null(rig.Attempt(new ManifestEntry(Length, Convert.ToHexStringLower(SHA256.HashData(rig.New)))));
        Landed(rig);
    }

    /// <summary>
    /// The true result tells the server that an Override has answered the request itself.
    /// </summary>
    private static async Task<bool> Write(Stream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
        return true;
    }
}
