/*
 * Starts the game's online services, alone through GameServices.Launch or as part of
 * GameSession.Start, and checks which server each client points at and whether a finished run gets
 * there. World() prepares a returning player and the settings, and ReachResult() ends a run that
 * is being played. Requests run in the background, so tests step frames until a visible sign of
 * completion before reading the server's store. Session tests call Finish to write the JSON report
 * and only then read it. Settings and managers are static, so settings are loaded before the
 * launch.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tamborin.Engine;
using Tamborin.Server;
using Tamborin.Server.Storage;

namespace Tamborin.Game.Tests.Flow;

/// <summary>The launch's online wiring against real servers on loopback: the in-process one, or one named by --server.</summary>
public sealed class GameServicesTests
{
    /// <summary>
    /// Each setting is a command-line style override such as --Section:Key=value, loaded on top of
    /// no settings file.
    /// </summary>
    private static FlowWorld World(params string[] settings)
    {
        // One counted run makes this a returning player, so the tutorial does not take the place
        // of the song under test.
        var flow = new FlowWorld(playerRuns: 1);
        flow.World.Table("track" + FlowWorld.PackagedSong, "time,type,grade,decor\n0,,,0\n");
        // FlowWorld's constructor registers only a marker object as the game scene; these tests
        // need a scene that can play a run, so it is registered afterwards.
        GameSceneBuilder.Register(flow.Host.Runtime);
        // No song server setting: the launch decides (in-process server, or --server).
        GameSettings.Load(null, settings);
        flow.RealNetworkClock();
        return flow;
    }

    // The final door, then the camera's move to the result view.
    private static void ReachResult()
    {
        // Two steps are needed because the state table refuses Playing to GameResult. The run must
        // already be in Playing, or the first assignment is refused as well.
        GameDataManager.Instance.GameState = GameState.GameToResult;
        GameDataManager.Instance.GameState = GameState.GameResult;
    }

    [Fact]
    public async Task OnAFreshDataFolderAFinishedRunIsSignedSubmittedAndOnTheInProcessBoard()
    {
        using var flow = World();
        var services = GameServices.Launch(LaunchOptions.Parse(["--offline"]));
        RecordDataManager.Instance!.UserName = "Fresh";
        var launcher = RunLauncher.Instance!;
        Assert.True(launcher.FollowLevelLoad(FlowWorld.PackagedSong));

        // The run ends with three stars before the server may even listen: the save waits for it.
        Assert.True(flow.StepUntil(() => GameDataManager.Instance.GameState == GameState.Playing));
        // Stars are set before the result state because the save made there reads them; three
        // stars are worth the 10 points expected on the board.
        GameDataManager.Instance.Stars = 3;
        ReachResult();
        Assert.True(launcher.HasResult);

        // The id stays empty until the server has answered for this player, so it serves as the
        // sign that the store can be read.
        Assert.True(flow.StepUntil(() => RecordDataManager.Instance.RankUserId.Length > 0));
        Assert.True(services.IsReady);
        var server = await LocalServer.Starting!;
        var client = VelloroApiClient.Instance!;
        // The server's address is a Uri that prints with a closing slash, while the client keeps
        // its base without one.
        Assert.Equal(server.BaseUrl.ToString().TrimEnd('/'), client.baseUrl);
        Assert.True(File.Exists(Path.Combine(flow.World.Data, "server", "tamborin.db")));

        var store = server.Services.GetRequiredService<IGameStore>();
        var page = await store.GetPageAsync("tamborin", 0, 1, 10, CancellationToken.None);
        var row = Assert.Single(page.Rows);
        // Read straight from the server's store, so the row proves the submission arrived and not
        // just that the client shows it locally.
        Assert.Equal((RecordDataManager.Instance.RankUserId, "Fresh", 10L), (row.UserId, row.Profile.DisplayName, row.Score));

        // The board comes back with the own row, the clock synchronised, remote configuration from the same server.
        Assert.True(flow.StepUntil(() => RankManager.Instance.totalSaveDatas.Exists(r => r.userId == row.UserId && r.ranking == 1)));
        Assert.True(flow.StepUntil(() => ServerTimeManager.Instance!.Status == ServerConnectionStatus.Connected));
        Assert.Equal(client.baseUrl + "/api/tamborin/config", DesktopToolkit.Current.Settings.RemoteConfigUrl);
        Assert.Equal(IPManager.Unknown, CountryOf());
    }

    [Fact]
    public async Task ServerPointsTheApiTheSongContentAndTheRemoteConfigurationAtThatServerAndStartsNoLocalOne()
    {
        // Server and client must share this secret: it goes to ServerOptions here and to the game
        // through the Online:AppSecret setting.
        string secret = Guid.NewGuid().ToString("D");
        string dir = Path.Combine(Path.GetTempPath(), "tamborin-remote-" + Guid.NewGuid().ToString("N"));
        await using var remote = await ServerHost.StartAsync(new ServerOptions { DataFolder = dir, AppSecret = secret });
        try
        {
            string origin = remote.BaseUrl.ToString().TrimEnd('/');
            using var flow = World($"--Online:AppSecret={secret}");
            // The extra slash checks that the launch trims the address; otherwise the joined paths
            // below would contain a double slash.
            var services = GameServices.Launch(LaunchOptions.Parse(["--server", origin + "/"]));
            // Ready at once, with no frames stepped, since there is no in-process server to wait
            // for.
            Assert.True(services.IsReady);
            Assert.Null(LocalServer.Starting);
            Assert.Equal(origin, VelloroApiClient.Instance!.baseUrl);
            Assert.Equal(origin, ResourceManager.Instance!.resourceServerUrl);
            Assert.Equal(origin + "/api/tamborin/config", DesktopToolkit.Current.Settings.RemoteConfigUrl);

            RecordDataManager.Instance!.UserName = "Remote";
            // Submits a two-star result without playing a run; two stars make the 5 points checked
            // below.
            RankManager.Instance.ApplyGameResultRankDelta(2);
            Assert.True(flow.StepUntil(() => RecordDataManager.Instance.RankUserId.Length > 0));
            var page = await remote.Services.GetRequiredService<IGameStore>().GetPageAsync("tamborin", 0, 1, 10, CancellationToken.None);
            Assert.Equal(5L, Assert.Single(page.Rows).Score);
        }
        finally
        {
            // The remote server is disposed only when the method ends, after this block, so its
            // files may still be open. A failed delete is ignored so that it cannot hide the
            // test's own outcome.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void OfflineIgnoresEveryRemoteAddressAndTheCountryLookup()
    {
        // The addresses come from a range reserved for documentation, so a request that slipped
        // out would reach no real host.
        using var flow = World("--Online:BaseUrl=http://192.0.2.1", "--Resources:ResourceServerUrl=http://192.0.2.1",
            "--Toolkit:RemoteConfigUrl=http://192.0.2.1/config", "--Online:CountryLookupEndpoints:0=http://192.0.2.1/ip");
        // Both switches are given to show that --offline wins over --server.
        var services = GameServices.Launch(LaunchOptions.Parse(["--offline", "--server", "http://192.0.2.1"]));
        Assert.True(flow.StepUntil(() => services.IsReady));
        // Only the start is compared, because the test does not know the in-process server's port.
        Assert.StartsWith("http://127.0.0.1:", VelloroApiClient.Instance!.baseUrl);
        Assert.StartsWith("http://127.0.0.1:", DesktopToolkit.Current.Settings.RemoteConfigUrl);
        Assert.Equal("", GameSettings.Bind<ResourceSettings>(ResourceSettings.Section).ResourceServerUrl);
        Assert.True(IPManager.Offline);
        Assert.Equal(IPManager.Unknown, CountryOf());
    }

    /// <summary>
    /// Returns right after the call without stepping a frame, so it works only where the callback
    /// runs before GetCountryCode returns, as it does for these launches.
    /// </summary>
    private static string CountryOf()
    {
        string? country = null;
        IPManager.GetCountryCode(GameServices.Current, c => country = c);
        return country!;
    }

    [Fact]
    public void WindowFocusReachesTheToolkitAsLifecycleReportsAndAHeadlessRunNeverRaisesIt()
    {
        using var flow = World();
        GameServices.Launch(LaunchOptions.Parse(["--offline"]));
        Assert.True(flow.StepUntil(() => GameServices.Current!.IsReady));
        // Half a second's worth of frames with no focus change shows that running alone reports
        // nothing.
        flow.Host.Step(30);
        Assert.False(flow.Log.Contains("ReceiveJavaCall.OnActivityPause"));

        flow.Host.Runtime.SetFocus(false);
        flow.Host.Runtime.SetFocus(false); // no change, no second report
        flow.Host.Step(2);
        // Entries are counted, because a plain Contains would also pass if the repeated
        // SetFocus(false) had reported twice.
        Assert.Equal(1, flow.Log.Entries.Count(e => e.Message == "ReceiveJavaCall.OnActivityPause"));
        Assert.True(flow.Log.Contains("ReceiveJavaCall.OnActivityStop"));
        Assert.False(Application.isFocused);

        flow.Host.Runtime.SetFocus(true);
        flow.Host.Step(2);
        Assert.True(flow.Log.Contains("ReceiveJavaCall.OnActivityResume"));
    }

    [Fact]
    public void TheReportDescribesTheRunThatReachedTheResultEvenIfAnotherStartsDuringTheUploadWait()
    {
        using var flow = World();
        string report = Path.Combine(flow.World.Root, "report.json");
        var session = GameSession.Start(flow.Host.Runtime,
            LaunchOptions.Parse(["--song", FlowWorld.PackagedSong.ToString(CultureInfo.InvariantCulture), "--offline", "--exit-after-result", "--report", report]), 1f / 60f);
        Assert.True(flow.StepUntil(() => GameDataManager.Instance.GameState == GameState.Playing));
        // Set while the first run is still playing, so this score belongs to that run and must be
        // the one reported.
        GameDataManager.Instance.Score = 321;
        ReachResult();
        // The player presses Next at once: a new run of another song begins before the program ends.
        LevelManager.Instance!.LoadLoadingLevel(FlowWorld.OtherPackagedSong, false);
        // From here on the level manager names the second song, so a report built from its current
        // values in Finish would carry the wrong id.
        Assert.True(flow.StepUntil(() => LevelManager.Instance.LastRunSongID == FlowWorld.OtherPackagedSong));
        session.Finish();
        var root = JsonPath.Parse(File.ReadAllText(report));
        Assert.Equal(FlowWorld.PackagedSong, JsonPath.GetInt(root, "songId"));
        Assert.Equal("GameResult", JsonPath.GetString(root, "finalState"));
        Assert.Equal(321, JsonPath.GetInt(root, "score"));
    }

    [Fact]
    public async Task ExitAfterResultWaitsForTheResultsSaveAndTheReportNamesTheRun()
    {
        using var flow = World();
        string report = Path.Combine(flow.World.Root, "report.json");
        var session = GameSession.Start(flow.Host.Runtime,
            LaunchOptions.Parse(["--song", FlowWorld.PackagedSong.ToString(CultureInfo.InvariantCulture), "--offline", "--exit-after-result", "--report", report]), 1f / 60f);
        Assert.True(flow.StepUntil(() => GameDataManager.Instance.GameState == GameState.Playing));
        GameDataManager.Instance.Stars = 2;
        ReachResult();
        // The save is still on its way when the result appears, so the exit really has something
        // to wait for.
        Assert.True(VelloroApiClient.Instance!.PendingRequests > 0);

        // With --exit-after-result the program asks to quit by itself; no step here requests it.
        Assert.True(flow.StepUntil(() => flow.Host.Runtime.QuitRequested));
        // By the time the program may end, the save is on the board.
        var server = await LocalServer.Starting!;
        var page = await server.Services.GetRequiredService<IGameStore>().GetPageAsync("tamborin", 0, 1, 10, CancellationToken.None);
        Assert.Equal(5L, Assert.Single(page.Rows).Score);

        session.Finish();
        string json = File.ReadAllText(report);
        Assert.Equal(FlowWorld.PackagedSong, JsonPath.GetInt(JsonPath.Parse(json), "songId"));
        Assert.Equal(FlowWorld.PackagedSong, JsonPath.GetInt(JsonPath.Parse(json), "chartId"));
        Assert.Equal("GameResult", JsonPath.GetString(JsonPath.Parse(json), "finalState"));
    }

    [Fact]
    public void AFirstLaunchReportNamesTheTutorialRun()
    {
        // Built without a play count and not through World(), which would make this a returning
        // player and skip the tutorial.
        using var flow = new FlowWorld();
        flow.World.Table("track" + FlowWorld.PackagedSong, "time,type,grade,decor\n0,,,0\n");
        // Reloading drops the song server address that FlowWorld's constructor had set, leaving
        // the choice to the launch.
        GameSettings.Load(null);
        string report = Path.Combine(flow.World.Root, "report.json");
        var session = GameSession.Start(flow.Host.Runtime, LaunchOptions.Parse(["--offline", "--report", report]), 1f / 60f);
        Assert.True(flow.StepUntil(() => LevelManager.Instance!.LastRunSongID != 0));
        // The tutorial pairs the packaged song with chart 999, whose table holds two notes; the
        // report must therefore give different song and chart ids.
        Assert.True(flow.Log.Contains("[LevelManager] game scene ready: song 1001, chart 999, 2 notes"));
        session.Finish();
        var root = JsonPath.Parse(File.ReadAllText(report));
        Assert.Equal((1001, 999), (JsonPath.GetInt(root, "songId"), JsonPath.GetInt(root, "chartId")));
        // Nobody presses start and --autoplay is not given, so the run never leaves its first
        // state.
        Assert.Equal("[\"Ready\"]", JsonPath.Query(root, "states")!.ToJsonString());
    }

    [Theory]
    [InlineData(FlowWorld.PackagedSong)]       // the guide song itself, started with --song
    [InlineData(FlowWorld.OtherPackagedSong)]
    public void ANewPlayersSongStartedDirectlyPlaysItsOwnChartNotTheTutorials(int songId)
    {
        // No play count is set, so the player is new and the tutorial would apply if --song did
        // not override it.
        using var flow = new FlowWorld();
        flow.World.Table("track" + songId, "time,type,grade,decor\n0,,,0\n");
        GameSettings.Load(null);
        string report = Path.Combine(flow.World.Root, "report.json");
        var session = GameSession.Start(flow.Host.Runtime, LaunchOptions.Parse(["--offline", "--song", songId.ToString(CultureInfo.InvariantCulture), "--report", report]), 1f / 60f);
        Assert.True(flow.StepUntil(() => LevelManager.Instance!.LastRunSongID != 0));
        // The note count tells the charts apart: the packaged chart has 3 notes and the tutorial's
        // has 2. That matters for the guide song, whose id is the same either way.
        Assert.True(flow.Log.Contains($"[LevelManager] game scene ready: song {songId}, chart {songId}, 3 notes"));
        session.Finish();
        var root = JsonPath.Parse(File.ReadAllText(report));
        Assert.Equal((songId, songId), (JsonPath.GetInt(root, "songId"), JsonPath.GetInt(root, "chartId")));
    }
}
