/*
 * Walks a real window through the hub and saves a picture at each stop, checking expected colours
 * in some of them. A local server, the game's online time and the server-time override share one
 * manual clock, so all three agree on the date. The order matters: the scene is loaded before its
 * managers are used, the accounts exist before the leaderboard is drawn, and each screen is
 * brought to the wanted state before its shot. Waiting is done by stepping the host until a
 * condition holds, which also lets callbacks arrive. The developer screenshot comes last and is
 * checked by its file name.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;
using Tamborin.Server;
using Tamborin.UI;
using Tamborin.UI.Calibration;
using Tamborin.UI.Hub;
using Tamborin.UI.Profile;
using Tamborin.UI.Rank;
using Tamborin.UI.Settings;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.UI;

/// <summary>
/// The hub drawn in a window (under Xvfb in CI): the song list, the connected leaderboard with rows, the settings
/// screen (top and key bindings) and the profile editor, each saved as a PNG. TAMBORIN_SHOTS names a folder to keep them in.
/// </summary>
[Collection(Tamborin.Game.Tests.WindowCollection.Name)]
public sealed class HubScreenshotTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, holding the server's data, the game's data and the
    /// shots, so runs can't see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-hub-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the test's own host and server are disposed. A folder that is missing or
        // still in use raises an IOException and is left alone; other errors still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Frames(DesktopHost host, int n) => WindowShots.Frames(host, n);

    private ShotPicture Shot(DesktopHost host, string name) => WindowShots.Shot(host, name, _dir);

    private static bool StepUntil(DesktopHost host, Func<bool> condition) => WindowShots.StepUntil(host, condition);

    [HubWindowFact]
    public async Task TheHubScreensDrawInTheWindow()
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 12, 30, 10, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        await using var server = await ServerHost.StartAsync(new ServerOptions { DataFolder = Path.Combine(_dir, "server"), TimeZone = "UTC" }, clock);
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Audio = false,
            VSync = false,
            Runtime = new RuntimeOptions { DataPath = Path.Combine(_dir, "data"), AssetRoot = ResourceRegistry.FindAssetRoot() },
        });
        OnlineTime.Provider = clock;
        // Answers the time request at once from the manual clock instead of fetching it.
        ServerTimeManager.FetchOverride = (ok, _) => ok(new ServerTimeDto { unixTimeSecond = clock.Now.ToUnixTimeSeconds() });
        FlowScenes.Register(host.Runtime);
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        var records = RecordDataManager.Instance!;
        records.Coin = 260;
        records.UserName = "Runner";
        records.UserHead = Consts.HeadPrefixName + "7";
        // Stars and a favourite are set before the hub opens, so the first shot has rows in
        // different states.
        SongDataEntity.Instance.GetSongDataById(1001)!.Star = 3;
        SongDataEntity.Instance.GetSongDataById(1002)!.Star = 2;
        SongDataEntity.Instance.GetSongDataById(1002)!.SetFavorite(true);
        var root = UIRoot.Instance!;
        var hub = root.OpenUI<PivotUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main)!;
        Shot(host, "hub_song_list")
            .Shows("first song's play button", 0.78f, 0.205f, 0.94f, 0.245f, ShotPicture.Cyan, 0.6f)
            .Shows("a locked song's watch button", 0.78f, 0.56f, 0.94f, 0.595f, ShotPicture.Purple, 0.5f);

        // Other players made through the developer command, then a run of our own: the boards come from the server.
        var client = VelloroApiClient.Instance!;
        client.Configure(new OnlineOptions(), server.BaseUrl.ToString(), server.AppSecret);
        for (int i = 0; i < 7; i++)
        {
            // Declared inside the loop so each request has its own flag; waiting on it makes the
            // accounts one after another.
            bool done = false;
            client.GM_CreateRandomAccount(_ => done = true, e => Assert.Fail(e));
            Assert.True(StepUntil(host, () => done));
        }
        records.RankUserId = "";
        records.UserName = "Runner";
        var manager = RankManager.Instance;
        manager.ApplyGameResultRankDelta(3);
        // Eight rows are the seven accounts made above plus the player's own.
        Assert.True(StepUntil(host, () => manager.State == RankConnectState.Connected && manager.weekSaveDatas.Count >= 8));
        hub.SwitchTo(PivotUI.Tab.Rank, true);
        Shot(host, "hub_leaderboard")
            .Shows("weekly tab, chosen", 0.1f, 0.115f, 0.45f, 0.155f, ShotPicture.Cyan, 0.6f)
            .Shows("first place medal", 0.07f, 0.245f, 0.13f, 0.27f, ShotPicture.Gold, 0.4f)
            .Shows("own row's points", 0.87f, 0.84f, 0.94f, 0.865f, ShotPicture.Gold, 0.05f);

        // Back to the song tab first, because the settings take the song list's close handler as
        // their callback.
        hub.SwitchTo(PivotUI.Tab.Song, true);
        Frames(host, 2);
        root.OpenUI<SettingsUI>(Consts.UIName.SettingsUI, Consts.UICanvasType.Main, root.GetUI<SongListUI>(Consts.UIName.SongListUI)!.OnSettignUIClose);
        Shot(host, "settings");
        var settingsUi = root.GetUI<SettingsUI>(Consts.UIName.SettingsUI)!;
        settingsUi.ScrollIntoView(settingsUi.audioOffset!);
        Shot(host, "settings_offset");
        // Further down: the key bindings, one slot waiting for its key.
        var settings = root.GetUI<SettingsUI>(Consts.UIName.SettingsUI)!;
        settings.ScrollIntoView(settings.keySlots[(int)PlayerAction.Pause][1]);
        // Slot 1 is the second keyboard slot; pressing it starts the capture, and the shot is
        // taken while it still waits.
        settings.keySlots[(int)PlayerAction.Pause][1].Press();
        Assert.True(settings.IsCapturingKey);
        Shot(host, "settings_keys")
            .Shows("title", 0.38f, 0.1f, 0.62f, 0.135f, ShotPicture.Cyan, 0.1f);
        root.CloseUI(Consts.UIName.SettingsUI);

        // The calibration with sixteen taps in, about 80 ms late, and its proposal; then its visual check.
        var calibration = CalibrationUI.Open()!;
        Assert.True(StepUntil(host, () => calibration.Current == CalibrationUI.Phase.Tap));
        // The fixed seed repeats the same sequence of tap offsets on every run.
        var random = new Random(9);
        // Rounds up to the next whole beat, so the first tap is never due in the past: 2.4 beats
        // in gives beat 3.
        int beat = (int)Math.Ceiling(calibration.MusicSeconds / ClickTrack.BeatSeconds);
        while (calibration.Current == CalibrationUI.Phase.Tap)
        {
            // The jitter spans 15 ms either way, so taps are due 65 to 95 ms after their beat.
            double due = beat * ClickTrack.BeatSeconds + 0.08 + (random.NextDouble() - 0.5) * 0.03;
            Assert.True(StepUntil(host, () => calibration.MusicSeconds >= due));
            // The loop counts no taps itself; it ends when this call moves the calibration out of
            // its tap phase.
            calibration.OnTap();
            beat++;
        }
        Shot(host, "calibration_review");
        // Applying leaves the review for the visual check, so the review must be shot before this.
        calibration.Apply();
        Shot(host, "calibration_check");
        calibration.Cancel();
        Frames(host, 2);

        hub.SwitchTo(PivotUI.Tab.Rank, true);
        root.OpenUI<UserHeadUI>(Consts.UIName.UserHeadUI, Consts.UICanvasType.Pop);
        Shot(host, "profile_editor");

        // The developer screenshot (F12) lands in the data folder under its sized, timed name.
        DeveloperTools.Install().Capture();
        // The capture is given a few drawn frames to reach the disk before the folder is searched.
        Frames(host, 3);
        var saved = Directory.GetFiles(Application.persistentDataPath, "GameView_*x*_*.png");
        Assert.Single(saved);
        // The search pattern is loose; this also demands digits for the size, eight for the date
        // and six for the time.
        Assert.Matches(@"GameView_\d+x\d+_\d{8}_\d{6}\.png$", saved[0]);
    }
}
