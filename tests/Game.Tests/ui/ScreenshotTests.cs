using Tamborin.Engine;

namespace Tamborin.Game.Tests.ui;

/// <summary>
/// Draws the play screens in a real window over the real game scene and saves each as a PNG (to the folder in
/// TAMBORIN_SHOTS when set, else a temporary folder): the HUD before play, during play with a combo, the
/// revive screen, the sponsor card and the result screen. Skipped without a display (outside CI).
/// </summary>
public sealed class ScreenshotTests
{
    private const float Dt = 1f / 60f;

    [Scenes.WindowFact]
    public void The_play_screens_draw_in_a_window()
    {
        var root = Path.Combine(Path.GetTempPath(), "tamborin-shots-" + Guid.NewGuid().ToString("N"));
        var shots = Environment.GetEnvironmentVariable("TAMBORIN_SHOTS") is { Length: > 0 } dir ? dir : Path.Combine(root, "shots");
        Directory.CreateDirectory(shots);
        GameDataManager.Release();
        PlayStats.Release();
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Audio = false,
                VSync = false,
                Runtime = new RuntimeOptions { DataPath = Path.Combine(root, "data"), AssetRoot = ResourceRegistry.FindAssetRoot() },
            });
            GameSceneBuilder.Register(host.Runtime);
            FlowScenes.Register(host.Runtime);
            var store = RecordDataManager.Instance!;
            store.Save(RecordDataManager.PlayGameCountKey, 3);
            store.Coin = 1250;
            store.Save(SongData.SongScoreKey, "1001", 18420);
            void Run(float seconds)
            {
                for (float t = 0f; t < seconds; t += Dt) host.Step(Dt);
            }
            bool Runs(Func<bool> until, float limit)
            {
                for (float t = 0f; t < limit; t += Dt)
                {
                    if (until()) return true;
                    host.Step(Dt);
                }
                return until();
            }
            void Shot(string name)
            {
                host.Step(Dt);
                var file = Path.Combine(shots, name + ".png");
                Assert.True(ScreenCapture.CaptureScreenshot(file));
                Assert.True(new FileInfo(file).Length > 10_000, name + " looks empty");
            }

            var launcher = RunLauncher.Instance!;
            launcher.autoStart = false;
            Assert.True(launcher.FollowLevelLoad(1001));
            Run(2.5f);
            var ui = UIRoot.Instance!;
            var hud = ui.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI)!;
            Shot("1_hud_ready");

            // The bot steers, so the run is still going when the screens below are wanted.
            GameProgram.AttachBot(host.Runtime, Dt);
            hud.StartGame();
            // The tutorial guide over the road; then it is marked done and the HUD comes back.
            Assert.True(Runs(() => ui.GetUI<GuideUI>(Consts.UIName.GuideUI)?.guideRoot?.activeSelf == true, 10f));
            Run(0.6f);
            Shot("7_guide");
            store.Save(GamePlayUI.GuideStepKey, "1", true);
            store.Save(GamePlayUI.GuideStepKey, "2", true);
            ui.CloseUI(Consts.UIName.GuideUI);
            ui.OpenUI<GamePlayUI>(Consts.UIName.GamePlayingUI, Consts.UICanvasType.Main);
            Run(20f);
            Assert.Equal(GameState.Playing, GameDataManager.Instance.GameState);
            var data = GameDataManager.Instance;
            data.Score = 2480;
            data.Combo = 37;
            data.Hp = 2;
            Run(0.12f);
            Shot("2_hud_combo");

            data.GameState = GameState.Paused;
            Run(0.3f);
            Shot("6_pause");
            ui.GetUI<PauseUI>(Consts.UIName.PauseUI)!.ResumeNow();
            Run(0.5f);

            store.Save(ReviveUI.FirstReviveKey, true);
            while (data.Hp > 0) data.Hp--;
            Run(3.3f);
            Shot("3_revive");

            ui.GetUI<ReviveUI>(Consts.UIName.ReviveUI)!.reviveButton!.Press();
            Run(1.2f);
            Shot("4_sponsor_card");

            var overlay = EngineObject.FindObjectOfType<SponsorCardOverlay>()!;
            overlay.closeButton!.Press();
            Run(0.2f);
            ui.GetUI<ReviveUI>(Consts.UIName.ReviveUI)!.GiveUp();
            Run(0.5f);
            overlay.closeButton!.Press();
            Run(11f);
            Assert.Equal(0, store.GetInt(SongData.SongStarKey, "1002", 0));
            Shot("5_result");
        }
        finally
        {
            GameDataManager.Release();
            PlayStats.Release();
            try { Directory.Delete(Path.Combine(root, "data"), recursive: true); }
            catch (IOException) { }
        }
    }
}
