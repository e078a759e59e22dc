/*
 * Drives LevelManager through scene changes in a FlowWorld, which supplies the data folder,
 * packaged assets, a song server and the log. A typical test prepares files or server answers,
 * calls LoadLoadingLevel or loads a scene, then steps frames until the expected scene is active. A
 * successful load ends in GameScene with chart and music in place; a failed one ends in the main
 * scene with LastFailure and LastFailureMessage set. Tests of time limits replace the clock's
 * RealtimeSource before loading and move it by hand. The managers are reached through static
 * instances, so assertions read the state left by the latest load.
 */
using System.Globalization;
using System.Text;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.Hub;
using Tamborin.UI.Loading;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Flow;

public class LevelManagerTests
{
    /// <summary>
    /// Steps one frame at a time and records the progress after each, so the list length is the
    /// number of frames stepped. Reaching maxFrames ends the loop without an error, which is why
    /// callers must still assert that the scene they waited for is active.
    /// </summary>
    private static List<float> WatchBar(FlowWorld flow, Func<bool> until, int maxFrames = 2000)
    {
        var seen = new List<float>();
        var levels = LevelManager.Instance!;
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            flow.Host.Step();
            seen.Add(levels.lastProgress);
        }
        return seen;
    }

    [Fact]
    public void AFreshDataFolderPlaysTheTutorialChartOfTheGuideSongAfterAtLeastThreeSeconds()
    {
        using var flow = new FlowWorld();
        SceneManager.LoadScene(LaunchSceneBuilder.SceneName);
        var bar = WatchBar(flow, () => flow.ActiveScene == "GameScene");

        Assert.Equal("GameScene", flow.ActiveScene);
        // The two waits follow one another: the route delay runs in the launch scene, and the
        // launch minimum counts from when loading begins.
        Assert.True(Time.unscaledTime >= LaunchScripts.RouteDelay + LevelManager.LaunchMinimumSeconds, $"reached at {Time.unscaledTime}");
        var levels = LevelManager.Instance!;
        Assert.Equal(FlowWorld.PackagedSong, levels.CurrentSongID);
        var run = GameDataManager.Instance;
        Assert.Equal(GameState.Ready, run.GameState);
        Assert.Equal(FlowWorld.PackagedSong, run.songData?.Id);
        Assert.Equal([1f, 2f], run.NoteDatas.Select(n => n.time));
        Assert.NotNull(AudioManager.Instance!.bgmSource!.clip);
        // The bar eased up to 0.95 over the launch minimum and never left 0..1.
        Assert.Contains(bar, p => p >= 0.94f);
        Assert.All(bar, p => Assert.InRange(p, 0f, 1f));

        flow.Host.Step(2);
        Assert.Null(UIRoot.Instance!.GetUI<LoadingUI>(Consts.UIName.LoadingUI));
        // The HUD opens over the game scene and waits for the player's tap.
        Assert.NotNull(UIRoot.Instance.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI));
        Assert.Equal(GameState.Ready, run.GameState);
    }

    [Fact]
    public void AReturningPlayerIsRoutedToTheMainSceneBehindTheLoadingScreen()
    {
        // One earlier run is enough to count as a returning player; the fresh folder in the test
        // above goes to the tutorial instead.
        using var flow = new FlowWorld(playerRuns: 1);
        SceneManager.LoadScene(LaunchSceneBuilder.SceneName);
        // The extra 0.1 s lands just after the route has been chosen, while the launch minimum
        // still holds the loading screen open.
        flow.Host.RunSeconds(LaunchScripts.RouteDelay + 0.1f);
        var loading = UIRoot.Instance!.GetUI<LoadingUI>(Consts.UIName.LoadingUI);
        Assert.NotNull(loading);
        Assert.True(loading!.IsVisible);

        // FramesUntil gives a negative number when the condition was not met within its frame
        // limit, so zero or more means success.
        Assert.True(flow.FramesUntil(() => UIRoot.Instance!.GetUI<LoadingUI>(Consts.UIName.LoadingUI) is null) >= 0);
        Assert.Equal(MainSceneBuilder.SceneName, flow.ActiveScene);
        Assert.True(Time.unscaledTime >= LaunchScripts.RouteDelay + LevelManager.LaunchMinimumSeconds);
        Assert.Equal(0, LevelManager.Instance!.CurrentSongID);
        Assert.Equal(1f, LevelManager.Instance.lastProgress);
        Assert.NotNull(UIRoot.Instance.GetUI<PivotUI>(Consts.UIName.PivotUI));
        // Passes both when no game data manager exists yet and when one exists without a song;
        // going to the hub must not leave a song selected.
        Assert.False(GameDataManager.HasInstance && GameDataManager.Instance.songData is not null);
    }

    [Fact]
    public void APackagedSongGoesStraightToTheGameSceneWithoutWaiting()
    {
        using var flow = new FlowWorld(playerRuns: 3);
        LevelManager.Instance!.LoadLoadingLevel(FlowWorld.OtherPackagedSong, isLaunch: false);
        var bar = WatchBar(flow, () => flow.ActiveScene == "GameScene", 60);
        Assert.Equal("GameScene", flow.ActiveScene);
        // Not a single frame on the wait loop's 0.5.
        Assert.DoesNotContain(0.5f, bar);
        // Fifteen frames are a quarter of a second at 60 frames a second, far below the launch
        // minimum, which applies only when isLaunch is true.
        Assert.True(bar.Count < 15, $"{bar.Count} frames");
        Assert.Equal(3, GameDataManager.Instance.NoteDatas.Count);
    }

    [Fact]
    public void ASongThatIsNotPackagedIsDownloadedThenPlayed()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        flow.RealNetworkClock();
        LevelManager.Instance!.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        var bar = new List<float>();
        // The condition doubles as the sampler: each time it is checked it records the bar before
        // looking at the scene.
        Assert.True(flow.StepUntil(() =>
        {
            bar.Add(LevelManager.Instance!.lastProgress);
            return flow.ActiveScene == "GameScene";
        }));

        Assert.Equal(flow.Server.Files[$"/mp3/{FlowWorld.ServedSong}.mp3"], File.ReadAllBytes(Path.Combine(flow.World.Data, "mp3", $"{FlowWorld.ServedSong}.mp3")));
        Assert.True(File.Exists(Path.Combine(flow.World.Data, "song", $"{FlowWorld.ServedSong}.csv")));
        var clip = AudioManager.Instance!.bgmSource!.clip;
        Assert.NotNull(clip);
        Assert.Equal(3f, clip!.length, 2);
        Assert.Equal([0.7f], GameDataManager.Instance.NoteDatas.Select(n => n.time));
        Assert.Equal(FlowWorld.ServedSong, GameDataManager.Instance.songData?.Id);
        Assert.True(flow.Log.Contains($"getSong: {FlowWorld.ServedSong}"));
        Assert.True(flow.Log.Contains($"getNote: {FlowWorld.ServedSong}"));
        // While waiting the bar showed the music's share, at most 0.7.
        Assert.All(bar.TakeWhile(p => p < 0.71f), p => Assert.InRange(p, 0f, 0.7f));

        // On the next run of that song both files come from disk: no request for them (the hub may fetch a preview).
        int SongRequests() => flow.Server.Requests.Count(r => r.Path.Contains(FlowWorld.ServedSong.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        int requests = SongRequests();
        LevelManager.Instance.LoadMainScene(false);
        // The return to the hub has to finish before the second load begins, otherwise the two
        // loads would overlap and the request count would prove nothing about the disk copies.
        Assert.True(flow.FramesUntil(() => !LevelManager.Instance.IsLoading) >= 0);
        LevelManager.Instance.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        Assert.True(flow.FramesUntil(() => flow.ActiveScene == "GameScene" && !LevelManager.Instance.IsLoading, 60) >= 0);
        Assert.Equal(requests, SongRequests());
    }

    /// <summary>
    /// The three cases fail at different stages. Song 4242 has no catalogue entry, so the message
    /// can only give its number; the other two are listed under the name \"Served\" and differ in
    /// whether a server answers without the file or does not answer.
    /// </summary>
    [Theory]
    [InlineData(4242, "lost", ContentFailureKind.NotInCatalogue, "Song 4242 could not be loaded: it is not in the song list.")]
    [InlineData(FlowWorld.ServedSong, "lost", ContentFailureKind.NotOnServer, "\"Served\" could not be loaded: the song is not on the server.")]
    [InlineData(FlowWorld.ServedSong, "dead", ContentFailureKind.Unreachable, "\"Served\" could not be loaded: the song server cannot be reached.")]
    public void ASongThatCannotBeHadSaysWhyAndGoesBackToTheHubAtOnce(int songId, string server, ContentFailureKind kind, string message)
    {
        using var flow = new FlowWorld(playerRuns: 1);
        // The game's real-time clock stands still, so the stall limit can never run out: back at the hub means
        // the failure itself was reported, not that the wait gave up.
        flow.Host.Runtime.Clock.RealtimeSource = () => 0;
        // Clearing the files leaves the server running and answering, while disposing it takes
        // away the connection itself.
        if (server == "lost") flow.Server.Files.Clear();
        else flow.Server.Dispose();
        LevelManager.Instance!.LoadLoadingLevel(songId, isLaunch: false);
        Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 30));

        var levels = LevelManager.Instance;
        Assert.Equal(kind, levels.LastFailure?.Kind);
        Assert.Equal(message, levels.LastFailureMessage);
        var tips = UIRoot.Instance!.tipsUI!;
        Assert.True(tips.gameObject.activeSelf);
        Assert.Equal(message, tips.tipsText!.text);
        Assert.Null(UIRoot.Instance.GetUI<LoadingUI>(Consts.UIName.LoadingUI));
        // The failed song stays selected by number although no song data was kept, so the two must
        // not be taken as always set together.
        Assert.Equal(songId, levels.CurrentSongID);
        Assert.Null(GameDataManager.Instance.songData);
        Assert.False(File.Exists(Path.Combine(flow.World.Data, "mp3", $"{songId}.mp3")));
    }

    [Fact]
    public void ADownloadThatStallsEndsAfterTheLimitWithoutProgressAndNotBefore()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        var release = new TaskCompletionSource();
        // Holds back the answer to every request until the test releases it, so no byte arrives
        // and no progress is ever reported.
        flow.Server.Override = async (r, s) =>
        {
            await release.Task;
            return false;
        };
        double now = 0;
        flow.Host.Runtime.Clock.RealtimeSource = () => now;
        var levels = LevelManager.Instance!;
        levels.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        flow.Host.Step(5);
        // Nine seconds without progress must still be waiting and eleven must have given up, which
        // places the limit between them. The frames stepped after each change let the loader read
        // the new time.
        now = 9;
        flow.Host.Step(5);
        Assert.True(levels.WaitingForContent);
        now = 11;
        Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 10));
        Assert.Equal(ContentFailureKind.Stalled, levels.LastFailure?.Kind);
        Assert.False(levels.WaitingForContent);
        // Lets the held server handlers run to their end before the world is disposed.
        release.SetResult();
    }

    /// <summary>
    /// Each case plants one bad file where a download would have been stored, so the loader takes
    /// it from disk and has to notice the damage itself. The first load must fail and delete that
    /// file; the second must fetch a good one.
    /// </summary>
    [Theory]
    [InlineData("music")] // a valid header, then junk: only a second of it decodes
    [InlineData("chart")] // rows that are no notes
    public void ADamagedCopyOfAServedSongIsDiscardedAndFetchedAgainOnTheNextTry(string damaged)
    {
        using var flow = new FlowWorld(playerRuns: 1);
        flow.RealNetworkClock();
        // The last row, at 9000 ms, lies inside the ten-second music but far beyond the one second
        // that the damaged copy holds.
        flow.Server.Files[$"/song/{FlowWorld.ServedSong}.csv"] = Encoding.UTF8.GetBytes("time,type,pos_x\n700,1,256\n9000,1,256\n");
        var music = FlowWorld.Wav(10f);
        flow.Server.Files[$"/mp3/{FlowWorld.ServedSong}.mp3"] = music;
        string musicPath = Path.Combine(flow.World.Data, "mp3", $"{FlowWorld.ServedSong}.mp3");
        string chartPath = Path.Combine(flow.World.Data, "song", $"{FlowWorld.ServedSong}.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(musicPath)!);
        Directory.CreateDirectory(Path.GetDirectoryName(chartPath)!);
        if (damaged == "music")
        {
            File.WriteAllBytes(musicPath, [.. FlowWorld.Wav(1f).AsSpan(0, 44).ToArray(), .. new byte[16_000]]);
            // The header claims the whole file's length; cut its data chunk size to what one second holds.
            var bytes = File.ReadAllBytes(musicPath);
            // In a 44-byte WAV header the size of the sample data stands at offset 40. Setting it
            // to the 16,000 bytes that follow makes the file consistent in itself, so it decodes
            // without an error but comes out too short.
            BitConverter.GetBytes(16_000).CopyTo(bytes, 40);
            File.WriteAllBytes(musicPath, bytes);
        }
        else File.WriteAllText(chartPath, "time,type,pos_x\n\u0001\u0002garbage\nmore,junk,here\n%%%\n");

        var levels = LevelManager.Instance!;
        levels.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 30));
        Assert.Equal(ContentFailureKind.Damaged, levels.LastFailure?.Kind);
        Assert.EndsWith("It will be downloaded again on the next try.", levels.LastFailureMessage);
        // Only the file that was planted is checked here, since it is the one that would block the
        // next try if it stayed.
        Assert.False(File.Exists(damaged == "music" ? musicPath : chartPath));

        levels.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        Assert.True(flow.StepUntil(() => flow.ActiveScene == "GameScene" && !levels.IsLoading, 30));
        // A successful load clears the failure of the one before it, so a null here belongs to the
        // second load.
        Assert.Null(levels.LastFailure);
        Assert.Equal(music, File.ReadAllBytes(musicPath));
        Assert.Equal(2, GameDataManager.Instance.NoteDatas.Count);
    }

    [Fact]
    public void AServedFileThatIsDamagedOnTheServerItselfIsNotFetchedAgainAndAgain()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        flow.RealNetworkClock();
        // The server's file is the one its manifest lists, and it does not decode.
        var broken = Encoding.ASCII.GetBytes("<html>not audio</html>");
        flow.Server.Files[$"/mp3/{FlowWorld.ServedSong}.mp3"] = broken;
        // Length and hash are computed from the broken bytes, so the download matches the manifest
        // exactly. That is how the loader can tell a bad copy on the server from one damaged on
        // this machine.
        flow.Server.Files["/song/manifest.csv"] = Encoding.UTF8.GetBytes("file,length,sha256\n" +
            $"mp3/{FlowWorld.ServedSong}.mp3,{broken.Length},{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(broken))}\n");
        var levels = LevelManager.Instance!;
        levels.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 30));
        Assert.Equal("\"Served\" could not be loaded: the server's copy of it is damaged.", levels.LastFailureMessage);
        // Keeping the file is what prevents the repeat: with it deleted, every further try would
        // download the same bytes again.
        Assert.True(File.Exists(Path.Combine(flow.World.Data, "mp3", $"{FlowWorld.ServedSong}.mp3")));
    }

    [Fact]
    public void ADamagedImportedSongIsNeverDeletedUnaskedAndTheDialogOffersToDeleteIt()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        const int imported = LevelManager.FirstImportedSongId;
        // The row has to follow the column order of the header. The song name \"Mine\" comes back
        // in the failure message, and the number is the first one that LevelManager treats as
        // imported.
        flow.World.Downloaded(SongDataEntity.UserTableName,
            "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n" +
            $"{imported},9,Mine,Me,c,track{imported},audition_{imported},0,0,1,0,0,0,0\n");
        flow.World.Downloaded(imported.ToString(System.Globalization.CultureInfo.InvariantCulture), FlowWorld.ServedChart);
        string musicPath = Path.Combine(flow.World.Data, "mp3", $"{imported}.mp3");
        Directory.CreateDirectory(Path.GetDirectoryName(musicPath)!);
        File.WriteAllText(musicPath, "not audio at all");
        // Has to come after the table is written: dropping the loaded instance makes the next
        // access read the table with the new row in it.
        SongDataEntity.Release();

        var levels = LevelManager.Instance!;
        levels.LoadLoadingLevel(imported, isLaunch: false);
        Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 30));
        Assert.Equal("\"Mine\" could not be loaded: its file is damaged. Import it again, or delete it.", levels.LastFailureMessage);
        Assert.True(File.Exists(musicPath));
        // An imported song has no copy on the server, so not even a failed attempt to fetch it may
        // show up.
        Assert.DoesNotContain(flow.Server.Requests, r => r.Path.Contains(imported.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        var dialog = UIRoot.Instance!.GetUI<ConfirmUI>(Consts.UIName.ConfirmUI);
        Assert.NotNull(dialog);
        Assert.Equal(levels.LastFailureMessage, dialog!.messageText!.text);
        // The right button is the one that deletes. It removes the music, the chart and the
        // catalogue row together, and the checks below also make sure that another song's row is
        // still there.
        dialog.rightBtn!.onClick.Invoke();
        Assert.False(File.Exists(musicPath));
        Assert.False(File.Exists(Path.Combine(flow.World.Data, "song", $"{imported}.csv")));
        Assert.Null(SongDataEntity.Instance.GetSongDataById(imported));
        Assert.NotNull(SongDataEntity.Instance.GetSongDataById(FlowWorld.ServedSong));
    }

    [Fact]
    public void PackagedMusicThatDoesNotLoadEndsTheStartWithTheReason()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        // Sixteen bytes that begin like a WAV file but hold no format or sample chunk, so the file
        // is found and opened but gives no audio.
        File.WriteAllBytes(Path.Combine(flow.World.Assets, "Audios", FlowWorld.OtherPackagedSong + ".wav"), [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVEjunk"u8]);
        var levels = LevelManager.Instance!;
        levels.LoadLoadingLevel(FlowWorld.OtherPackagedSong, isLaunch: false);
        Assert.True(flow.FramesUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 30) >= 0);
        Assert.Equal(ContentFailureKind.Damaged, levels.LastFailure?.Kind);
        Assert.Equal("\"Second\" could not be loaded: its file is damaged.", levels.LastFailureMessage);
        // A packaged file is not a download: it stays in place, and the message promises no second
        // try.
        Assert.True(File.Exists(Path.Combine(flow.World.Assets, "Audios", FlowWorld.OtherPackagedSong + ".wav")));
    }

    [Fact]
    public void StartingARunFromTheHubClosesTheHubTheHudAndTheSongListFirst()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        var ui = UIRoot.Instance!;
        Consts.UIName[] screens = [Consts.UIName.PivotUI, Consts.UIName.GamePlayingUI, Consts.UIName.SongListUI];
        foreach (var name in screens)
        {
            var name1 = name;
            // Registers a plain probe under the path of each screen, so the test can open all
            // three without building their real content.
            flow.Host.Runtime.Resources.RegisterPrefab(Consts.UI_TEMPLATE_PATH + name, () => UiProbe.Template(name1.ToString()));
            Assert.NotNull(ui.OpenUI<UiProbe>(name, Consts.UICanvasType.Main));
        }
        LevelManager.Instance!.LoadLoadingLevel(FlowWorld.PackagedSong, isLaunch: false);
        // No frame is stepped between the call and these checks, so the screens must be closed and
        // the loading screen opened inside LoadLoadingLevel itself.
        Assert.Null(ui.GetUI<UiProbe>(Consts.UIName.GamePlayingUI));
        Assert.Null(ui.GetUI<UiProbe>(Consts.UIName.SongListUI));
        Assert.Null(ui.GetUI<UiProbe>(Consts.UIName.PivotUI));
        Assert.NotNull(ui.GetUI<LoadingUI>(Consts.UIName.LoadingUI));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheBarIsClampedToZeroToOne(float set, float expected)
    {
        using var flow = new FlowWorld();
        var levels = LevelManager.Instance!;
        levels.SetLoadingProgress(set);
        Assert.Equal(expected, levels.lastProgress);
    }

    [Fact]
    public void TheLoadingSceneEntryFinishesTheRunAfterItsOwnSceneIsGone()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        LevelManager.Instance!.LoadMainScene(false);
        // Settling in the hub first makes sure that the load observed below was started by the
        // loading scene and not left over from this one.
        Assert.True(flow.FramesUntil(() => !LevelManager.Instance.IsLoading) >= 0);
        // The song is chosen first, then the loading scene carries the preload.
        LevelManager.Instance.CurrentSongID = FlowWorld.PackagedSong;
        SceneManager.LoadScene(LoadingSceneBuilder.SceneName);
        // Waiting for IsLoading as well as the scene matters: the last steps run after GameScene
        // has replaced the scene that started them.
        Assert.True(flow.FramesUntil(() => flow.ActiveScene == "GameScene" && !LevelManager.Instance.IsLoading, 120) >= 0);
        Assert.Null(UIRoot.Instance!.GetUI<LoadingUI>(Consts.UIName.LoadingUI));
        Assert.Equal(1f, LevelManager.Instance.lastProgress);
        Assert.Equal(GameState.Ready, GameDataManager.Instance.GameState);
        Assert.Equal(FlowWorld.PackagedSong, GameDataManager.Instance.songData?.Id);
    }

    [Fact]
    public void AStalledDownloadIsStoppedAtTheTimeLimitAndTheNextRunResumesIt()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        var music = flow.Server.Files[$"/mp3/{FlowWorld.ServedSong}.mp3"];
        var release = new TaskCompletionSource();
        flow.Server.Override = async (r, s) =>
        {
            // Once released, the override steps aside, so the second run gets the server's normal
            // answer, including its handling of ranges.
            if (r.Method != "GET" || !r.Path.StartsWith("/mp3/", StringComparison.Ordinal) || release.Task.IsCompleted) return false;
            var answer = Online.LoopbackFileServer.Response(200, "OK", music, false);
            // The answer is headers plus music, so leaving off half the music length sends all
            // headers and the first half. With 100 bytes of headers and 1,000 of music, 600 of
            // 1,100 bytes go out.
            await s.WriteAsync(answer.AsMemory(0, answer.Length - music.Length / 2));
            await s.FlushAsync();
            await release.Task; // never finishes while the loader waits
            return true;
        };
        // The loader's clock stands still until half the music has arrived, then jumps past the limit.
        double now = 0;
        flow.Host.Runtime.Clock.RealtimeSource = () => now;
        var levels = LevelManager.Instance!;
        levels.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        string temp = Path.Combine(flow.World.Data, "mp3", $"{FlowWorld.ServedSong}.mp3" + DownloadManager.TempSuffix);
        // Looks at the file on disk rather than at the loader, so the clock is moved only once the
        // half has really been written.
        Assert.True(flow.StepUntil(() => File.Exists(temp) && new FileInfo(temp).Length >= music.Length / 2));
        // The limit counts from the last byte that arrived: once more than the limit passes without one, it ends.
        now = 100;
        // These frames let the loader notice the bytes that arrived and restart its count at 100;
        // the jump to 200 is then time without any progress.
        flow.Host.Step(3);
        now = 200;
        Assert.True(flow.StepUntil(() => flow.ActiveScene == MainSceneBuilder.SceneName, 30));
        var url = flow.Server.Url($"/mp3/{FlowWorld.ServedSong}.mp3");
        Assert.False(DownloadManager.Instance!.IsDownloading(url));
        long kept = new FileInfo(temp).Length;
        // The partial file must survive the stop, because its length is the offset at which the
        // next run continues.
        Assert.Equal(music.Length / 2, kept);
        // Must come before the second load, or the override would hold that download back as well.
        release.SetResult();

        flow.RealNetworkClock();
        levels.LoadLoadingLevel(FlowWorld.ServedSong, isLaunch: false);
        Assert.True(flow.StepUntil(() => flow.ActiveScene == "GameScene"));
        // The last GET asks for everything from the kept length onwards. The comparison below then
        // proves that the old half and the new one were joined without a gap or an overlap.
        Assert.Equal($"bytes={kept}-", flow.Server.Gets($"/mp3/{FlowWorld.ServedSong}.mp3")[^1].Header("Range"));
        Assert.Equal(music, File.ReadAllBytes(Path.Combine(flow.World.Data, "mp3", $"{FlowWorld.ServedSong}.mp3")));
    }
}
