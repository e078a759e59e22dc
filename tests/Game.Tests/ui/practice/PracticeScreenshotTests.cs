using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Hub;
using Tamborin.UI.Play;
using Tamborin.UI.Practice;

namespace Tamborin.Game.Tests.UI.Practice;

/// <summary>
/// Practice drawn in a window over the packaged songs (under Xvfb in CI): the song list with its Practice
/// buttons, the set-up with the timeline of "Neon Avenue" (start half-way, a loop, 75 %), the practice run
/// with its badge, and the pause menu's Practice. TAMBORIN_SHOTS names a folder to keep the pictures in.
/// </summary>
[Collection(Tamborin.Game.Tests.WindowCollection.Name)]
public sealed class PracticeScreenshotTests : IDisposable
{
    private const int Song = 1002;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-practice-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [HubWindowFact]
    public void Practice_draws_in_the_window()
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Audio = false,
            VSync = false,
            Runtime = new RuntimeOptions { DataPath = Path.Combine(_dir, "data"), AssetRoot = ResourceRegistry.FindAssetRoot() },
        });
        GameSceneBuilder.Register(host.Runtime);
        FlowScenes.Register(host.Runtime);
        var records = RecordDataManager.Instance!;
        records.Save(RecordDataManager.PlayGameCountKey, 3);
        records.Save(GamePlayUI.GuideStepKey, "1", true);
        records.Save(GamePlayUI.GuideStepKey, "2", true);
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        var root = UIRoot.Instance!;
        root.OpenUI<PivotUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main);
        WindowShots.Shot(host, "practice_song_list", _dir);

        var ui = PracticeUI.Open(SongDataEntity.Instance.GetSongDataById(Song)!, 0.5f)!;
        WindowShots.Frames(host, 2);
        ui.SetSpeed(0.75f);
        ui.SetLoop(true);
        WindowShots.Shot(host, "practice_timeline", _dir)
            .Shows("the chosen speed", 0.42f, 0.54f, 0.58f, 0.565f, ShotPicture.Cyan, 0.5f)
            .Shows("the loop's span", 0.37f, 0.705f, 0.63f, 0.725f, ShotPicture.Gold, 0.05f)
            .Shows("start button", 0.3f, 0.79f, 0.7f, 0.83f, ShotPicture.Cyan, 0.5f);

        ui.StartPractice();
        Assert.True(WindowShots.StepUntil(host, () => GameMainScene.HasInstance && root.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI) is { IsVisible: true }
            && LevelManager.Instance?.IsLoading == false));
        WindowShots.Shot(host, "practice_ready", _dir);
        var hud = root.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI)!;
        hud.StartGame();
        WindowShots.Frames(host, 240);
        Assert.True(GameDataManager.Instance.SongClock.Time > 39.5);
        WindowShots.Shot(host, "practice_run", _dir);

        hud.OnPauseClicked();
        WindowShots.Shot(host, "practice_pause_menu", _dir);
    }
}
