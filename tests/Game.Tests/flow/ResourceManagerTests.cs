/*
 * Drives ResourceManager against a temporary folder world and a fake server that records its
 * requests. Loads go from name check to the file on disk, then to a download, and end in a success
 * or an error callback. Tests that find everything on disk read the result right after the call,
 * while downloads need frames stepped through the host until a callback has run. A manifest of
 * lengths and hashes decides whether a cached file may still be used.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;

namespace Tamborin.Game.Tests.Flow;

public class ResourceManagerTests
{
    [Theory]
    [InlineData("1001", true)]
    [InlineData("audition_1001", true)]
    [InlineData("song-2.v1", true)]
    [InlineData("../x", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData(".", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:x", false)]
    [InlineData("a b", false)]
    [InlineData("", false)]
    [InlineData("x%2F..", false)]
    public void NamesThatBecomePathsMustBePlainFileNames(string name, bool safe) => Assert.Equal(safe, SafeName.IsSafe(name));

    [Fact]
    public void AnUnsafePreviewNameIsRefusedBeforeAnyFileOrRequest()
    {
        using var flow = new FlowWorld();
        // A file the name would reach if it were taken as a path inside the packaged audio folder.
        File.WriteAllBytes(Path.Combine(flow.World.Assets, "x.wav"), FlowWorld.Wav(1f));
        // Both callbacks add to the same list, so a single entry shows that the refusal came once,
        // at once, and with no clip loaded.
        var errors = new List<string>();
        ResourceManager.Instance!.LoadAudioClip("../x", _ => errors.Add("loaded"), errors.Add);
        Assert.Single(errors);
        Assert.StartsWith("Refused unsafe name", errors[0]);
        Assert.True(flow.Log.Contains("[ResourceManager] Refused unsafe name \"../x\"", LogLevel.Error));

        // The preview path refuses the name with its own log line. The five frames give a wrongly
        // started request or download time to show up before the checks below.
        AudioManager.Instance!.StartPreview("../x");
        flow.Host.Step(5);
        Assert.True(flow.Log.Contains("[AudioManager] Refused unsafe name \"../x\"", LogLevel.Error));
        Assert.Empty(flow.Server.Requests);
        Assert.False(File.Exists(Path.Combine(flow.World.Data, "x.mp3")));
        Assert.Null(AudioManager.Instance.previewSource!.clip);
    }

    [Fact]
    public void AServedPreviewIsDownloadedOnceAndPlayed()
    {
        using var flow = new FlowWorld();
        flow.Server.Files["/mp3/audition_2001.mp3"] = FlowWorld.Wav(1f);
        var audio = AudioManager.Instance!;
        audio.StartPreview("audition_2001");
        Assert.True(flow.StepUntil(() => audio.previewSource!.isPlaying));
        Assert.Equal("audition_2001", audio.GetCurrentPreviewName());
        Assert.True(File.Exists(Path.Combine(flow.World.Data, "mp3", "audition_2001.mp3")));
    }

    [Fact]
    public void ASecondRequestWhileTheDownloadRunsStartsNothingNew()
    {
        using var flow = new FlowWorld();
        // The server holds its answer until this is set, so both loads are issued while the first
        // request is still in flight.
        var release = new TaskCompletionSource();
        flow.Server.Override = async (r, s) =>
        {
            await release.Task;
            return false;
        };
        var resources = ResourceManager.Instance!;
        var calls = new List<string>();
        resources.LoadAudioClip("2001", _ => calls.Add("first"), e => calls.Add("first error " + e));
        resources.LoadAudioClip("2001", _ => calls.Add("second"), e => calls.Add("second error " + e));
        // Progress is 0 while the request is held and 1 once the file is there. The lookup accepts
        // the name with or without its extension.
        Assert.Equal(0f, resources.GetAudioDownloadProgress("2001"));
        release.SetResult();
        Assert.True(flow.StepUntil(() => calls.Count > 0));
        // Extra frames let a late callback arrive. The list must still hold only "first": a load
        // that joins a running download gets neither its success nor its error callback, so
        // callers can't rely on being told.
        flow.Host.Step(10);
        Assert.Equal(["first"], calls);
        Assert.Single(flow.Server.Requests, r => r.Method == "HEAD");
        Assert.Equal(1f, resources.GetAudioDownloadProgress("2001"));
        Assert.Equal(1f, resources.GetAudioDownloadProgress("2001.mp3"));
    }

    [Fact]
    public void AFileOnDiskIsUsedWithoutAskingTheServer()
    {
        using var flow = new FlowWorld();
        Directory.CreateDirectory(Path.Combine(flow.World.Data, "song"));
        File.WriteAllText(Path.Combine(flow.World.Data, "song", "77.csv"), "time,type,pos_x\n");
        var resources = ResourceManager.Instance!;
        string? text = null;
        resources.LoadText("77", t => text = t, e => text = "error " + e);
        // No frame is stepped, so the callback must have run inside LoadText.
        Assert.Equal("time,type,pos_x\n", text);
        Assert.Empty(flow.Server.Requests);
        // Reading a chart from disk does not count as an audio download, so the progress for that
        // name stays 0.
        Assert.Equal(0f, resources.GetAudioDownloadProgress("77"));
    }

    [Fact]
    public void AFileThatIsNotAudioReachesTheErrorCallback()
    {
        using var flow = new FlowWorld();
        Directory.CreateDirectory(Path.Combine(flow.World.Data, "mp3"));
        // The name and folder are those of a valid song, so only decoding the content can reveal
        // the problem. The error must come back through the callback and not as an exception.
        File.WriteAllText(Path.Combine(flow.World.Data, "mp3", "5.mp3"), "<html>not audio</html>");
        string? outcome = null;
        ResourceManager.Instance!.LoadAudioClip("5", _ => outcome = "clip", e => outcome = "error");
        Assert.Equal("error", outcome);
    }

    [Fact]
    public void AChartOverTheSizeLimitIsRefusedUnreadWithTheReason()
    {
        using var flow = new FlowWorld();
        var path = Path.Combine(flow.World.Data, "song", "78.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // SetLength makes the file one byte too long without writing 10 MB of content.
        using (var file = File.Create(path)) file.SetLength(ResourceManager.MaxTextBytes + 1);
        ContentFailure? failure = null;
        // FetchText reports a ContentFailure with kind, detail and local path, where LoadText
        // passes a plain message. Reaching the success callback fails the test.
        ResourceManager.Instance!.FetchText("78", _ => Assert.Fail("read"), f => failure = f);
        Assert.Equal(ContentFailureKind.Damaged, failure?.Kind);
        Assert.Contains("over the limit of 10 MB", failure!.Detail);
        Assert.Equal(path, failure.LocalPath);
        // The table reader refuses it too, instead of reading it whole.
        Assert.Empty(NoteDataEntity.Instance.ParseCsv(78));
        Assert.True(flow.Log.Contains("over the limit of 10 MB: refused", LogLevel.Error));
    }

    /// <summary>
    /// Builds manifest text: a header, then one row per file with its path, byte count and
    /// lower-case hex SHA-256 of its bytes. Taking the values from the real bytes keeps a row true
    /// to the file it describes.
    /// </summary>
    private static string Manifest(params (string file, byte[] bytes)[] rows) =>
        "file,length,sha256\n" + string.Concat(rows.Select(r =>
            $"{r.file},{r.bytes.Length},{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(r.bytes))}\n"));

    [Theory]
    [InlineData("other length")]
    [InlineData("other hash")] // same length, but the hash recorded at download is not the listed one
    public void ACachedFileOfAnotherVersionThanTheManifestListsIsFetchedAgain(string how)
    {
        using var flow = new FlowWorld();
        var current = FlowWorld.Wav(1f);
        flow.Server.Files["/mp3/2001.mp3"] = current;
        // The server and the local copy below list the same manifest, so reading either one leads
        // to the same verdict on the cached file.
        flow.Server.Files["/song/manifest.csv"] = System.Text.Encoding.UTF8.GetBytes(Manifest(("mp3/2001.mp3", current)));
        var local = Path.Combine(flow.World.Data, "mp3", "2001.mp3");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        // The first case is a longer sound. The second keeps the first 45 bytes, enough for a
        // standard 44-byte WAV header, and sets the rest to 1, which changes the hash but not the
        // length.
        var old = how == "other length" ? FlowWorld.Wav(2f) : FlowWorld.Wav(1f, rate: 8000).Select((b, i) => i > 44 ? (byte)1 : b).ToArray();
        File.WriteAllBytes(local, old);
        // The record describes the old bytes correctly, so file and record agree with each other.
        // Only comparing them with the manifest shows that the file is out of date.
        DownloadSidecars.WriteRecord(local, new ManifestEntry(old.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(old))));
        // The manifest as the last launch left it.
        flow.World.Downloaded("manifest", Manifest(("mp3/2001.mp3", current)));

        AudioClip? clip = null;
        ResourceManager.Instance!.LoadAudioClip("2001", c => clip = c, e => Assert.Fail(e));
        Assert.True(flow.StepUntil(() => clip is not null));
        Assert.Equal(current, File.ReadAllBytes(local));
        // One GET shows that the stale file was replaced by a single download, with no repeat.
        Assert.Single(flow.Server.Gets("/mp3/2001.mp3"));
    }

    [Fact]
    public void AFileTheManifestDoesNotListIsUsedAsItIsWithoutTheNetwork()
    {
        using var flow = new FlowWorld();
        // The manifest exists but lists another song, so there is no expected length or hash for
        // 2001 and nothing to reject the local file with.
        flow.World.Downloaded("manifest", Manifest(("mp3/9999.mp3", [1, 2, 3])));
        var local = Path.Combine(flow.World.Data, "mp3", "2001.mp3");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllBytes(local, FlowWorld.Wav(1f));
        AudioClip? clip = null;
        ResourceManager.Instance!.LoadAudioClip("2001", c => clip = c, e => Assert.Fail(e));
        Assert.NotNull(clip);
        Assert.Empty(flow.Server.Requests);
    }

    [Fact]
    public void PackagedResourcesAndFolderListings()
    {
        using var flow = new FlowWorld();
        var resources = ResourceManager.Instance!;
        Assert.NotNull(resources.LoadResource<TextAsset>("datas/songdata"));
        Assert.Null(resources.LoadResource<TextAsset>("datas/nothing"));
        Assert.True(flow.Log.Contains("资源加载失败: datas/nothing", LogLevel.Error));

        // A folder that does not exist gives an empty list and not an exception.
        Assert.Empty(resources.GetFilePaths(Path.Combine(flow.World.Root, "absent"), "*.csv"));
        var found = resources.GetFilePaths(Path.Combine(flow.World.Assets, "datas"), "1*.csv");
        Assert.Equal(["1001.csv", "1002.csv"], found.Select(Path.GetFileName));
    }
}
