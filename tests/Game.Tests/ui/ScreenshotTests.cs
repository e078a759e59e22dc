/*
 * Plays one long run in a DesktopHost and photographs the screens on the way, checking coloured
 * regions of each picture through ShotPicture. The steps form a chain: each starts from the game
 * state that the one before left, so they cannot be reordered or dropped alone. The local
 * functions Run and Runs advance the game in fixed steps, and Shot advances one more frame before
 * it captures. The bot, the saved guide steps and the directly set score, combo and health bring
 * the run to the wanted screens.
 */
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.UI;

/// <summary>
/// Draws the play screens in a real window over the real game scene and saves each as a PNG (to the folder in
/// TAMBORIN_SHOTS when set, else a temporary folder): the HUD before play, during play with a combo, the
/// revive screen, the sponsor card and the result screen. Skipped without a display (outside CI).
/// </summary>
[Collection(Tamborin.Game.Tests.WindowCollection.Name)]
public sealed class ScreenshotTests
{
    /// <summary>
    /// Time moves by this fixed amount per step and not by the clock, so waits count frames:
    /// Run(2.5f) is about 150 of them.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Scenes.WindowFact]
    public void The_play_screens_draw_in_a_window()
    {
        var root = Path.Combine(Path.GetTempPath(), "tamborin-shots-" + Guid.NewGuid().ToString("N"));
        // An unset or empty variable falls through to the temporary folder.
        var shots = Environment.GetEnvironmentVariable("TAMBORIN_SHOTS") is { Length: > 0 } dir ? dir : Path.Combine(root, "shots");
        Directory.CreateDirectory(shots);
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its data folder.
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Audio = false,
                VSync = false,
                Runtime = new RuntimeOptions { DataPath = Path.Combine(root, "data"), AssetRoot = ResourceRegistry.FindAssetRoot() },
            });
            GameSceneBuilder.Register(host.Runtime);
            FlowScenes.Register(host.Runtime);
            var store = RecordDataManager.Instance!;
            // These values go into the store before the level loads, so the screens find them when
            // they open.
            store.Save(RecordDataManager.PlayGameCountKey, 3);
            store.Coin = 1250;
            store.Save(SongData.SongScoreKey, "1001", 18420);
            void Run(float seconds)
            {
                for (float t = 0f; t < seconds; t += Dt) host.Step(Dt);
            }
            // Tests the condition before each step and once more at the limit, so a change made by
            // the last step still counts. Returns at once, without a step, if it already holds.
            bool Runs(Func<bool> until, float limit)
            {
                for (float t = 0f; t < limit; t += Dt)
                {
                    if (until()) return true;
                    host.Step(Dt);
                }
                return until();
            }
            // The extra frame draws the latest state before the capture. The picture is then read
            // back from the saved file, so the PNG itself is what gets checked.
            ShotPicture Shot(string name)
            {
                host.Step(Dt);
                var file = Path.Combine(shots, name + ".png");
                Assert.True(ScreenCapture.CaptureScreenshot(file));
                return ShotPicture.Load(file);
            }

            var launcher = RunLauncher.Instance!;
            // Keeps the run in Ready, so the first shot shows the HUD with its start button.
            launcher.autoStart = false;
            Assert.True(launcher.FollowLevelLoad(1001));
            Run(2.5f);
            var ui = UIRoot.Instance!;
            var hud = ui.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI)!;
            Shot("1_hud_ready")
                .Shows("song title", 0.33f, 0.235f, 0.67f, 0.275f, ShotPicture.White, 0.1f)
                .Shows("start button", 0.4f, 0.45f, 0.64f, 0.51f, ShotPicture.Cyan, 0.5f);

            // The bot steers, so the run is still going when the screens below are wanted.
            GameProgram.AttachBot(host.Runtime, Dt);
            hud.StartGame();
            // The tutorial guide over the road; then it is marked done and the HUD comes back.
            Assert.True(Runs(() => ui.GetUI<GuideUI>(Consts.UIName.GuideUI)?.guideRoot?.activeSelf == true, 10f));
            Run(0.6f);
            Shot("7_guide")
                .Shows("guide text", 0.2f, 0.515f, 0.8f, 0.55f, ShotPicture.White, 0.05f)
                .Shows("guide slider knob", 0.66f, 0.59f, 0.73f, 0.62f, ShotPicture.White, 0.5f)
                .Shows("pause button", 0.78f, 0.025f, 0.95f, 0.055f, ShotPicture.Purple, 0.5f);
            // Both steps are saved before the guide closes, so it does not come back during the 20
            // s of play below.
            store.Save(GamePlayUI.GuideStepKey, "1", true);
            store.Save(GamePlayUI.GuideStepKey, "2", true);
            ui.CloseUI(Consts.UIName.GuideUI);
            ui.OpenUI<GamePlayUI>(Consts.UIName.GamePlayingUI, Consts.UICanvasType.Main);
            Run(20f);
            // Guards the shots that follow: had the bot lost the run by now, they would show
            // another screen.
            Assert.Equal(GameState.Playing, GameDataManager.Instance.GameState);
            var data = GameDataManager.Instance;
            // Set directly, so that the digits and the two hearts do not depend on how the bot
            // played.
            data.Score = 2480;
            data.Combo = 37;
            data.Hp = 2;
            // Kept to a few frames so the combo is still on screen and play has little time to
            // change the values.
            Run(0.12f);
            Shot("2_hud_combo")
                .Shows("two of three hearts", 0.05f, 0.035f, 0.2f, 0.075f, ShotPicture.Pink, 0.2f)
                .Shows("combo", 0.38f, 0.29f, 0.62f, 0.35f, ShotPicture.Gold, 0.08f)
                .Shows("score", 0.38f, 0.06f, 0.62f, 0.11f, ShotPicture.White, 0.08f);

            data.GameState = GameState.Paused;
            Run(0.3f);
            Shot("6_pause")
                .Shows("title", 0.33f, 0.265f, 0.67f, 0.3f, ShotPicture.Cyan, 0.1f)
                .Shows("resume button", 0.3f, 0.565f, 0.7f, 0.61f, ShotPicture.Cyan, 0.5f);
            ui.GetUI<PauseUI>(Consts.UIName.PauseUI)!.ResumeNow();
            Run(0.5f);

            // Saved before health runs out, so that it is in the store when the revive screen
            // opens.
            store.Save(ReviveUI.FirstReviveKey, true);
            while (data.Hp > 0) data.Hp--;
            Run(3.3f);
            Shot("3_revive")
                .Shows("countdown ring", 0.36f, 0.29f, 0.64f, 0.44f, ShotPicture.Cyan, 0.1f)
                .Shows("revive button", 0.3f, 0.625f, 0.7f, 0.69f, ShotPicture.Pink, 0.6f);

            // Reviving leads to the sponsor card, which the next shot needs open.
            ui.GetUI<ReviveUI>(Consts.UIName.ReviveUI)!.reviveButton!.Press();
            Run(1.2f);
            Shot("4_sponsor_card")
                .Shows("star", 0.43f, 0.28f, 0.57f, 0.35f, ShotPicture.Gold, 0.3f)
                .Shows("close button", 0.32f, 0.755f, 0.68f, 0.8f, ShotPicture.Gold, 0.6f);

            var overlay = EngineObject.FindObjectOfType<SponsorCardOverlay>()!;
            overlay.closeButton!.Press();
            Run(0.2f);
            ui.GetUI<ReviveUI>(Consts.UIName.ReviveUI)!.GiveUp();
            Run(0.5f);
            // The overlay found earlier is used again: its card has to be closed once more after
            // giving up, before the result can show.
            overlay.closeButton!.Press();
            // The long wait lets the result screen finish, since the shot looks for the star and
            // both buttons.
            Run(11f);
            Assert.Equal(0, store.GetInt(SongData.SongStarKey, "1002", 0));
            Shot("5_result")
                .Shows("one star won", 0.25f, 0.22f, 0.34f, 0.26f, ShotPicture.Gold, 0.3f)
                .Shows("replay button", 0.07f, 0.54f, 0.3f, 0.57f, ShotPicture.Purple, 0.5f)
                .Shows("next button", 0.7f, 0.54f, 0.93f, 0.57f, ShotPicture.Cyan, 0.5f);
        }
        finally
        {
            // Only the data folder goes, so the pictures stay for viewing. An IOException, such as
            // a file in use or a missing folder, is ignored and cannot hide the test's own result.
            try { Directory.Delete(Path.Combine(root, "data"), recursive: true); }
            catch (IOException) { }
        }
    }
}
