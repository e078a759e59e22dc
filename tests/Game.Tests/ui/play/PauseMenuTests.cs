/*
 * Covers the ways out of a paused or lost run: quit with its question, restart, resume, and
 * declining or taking a revive. Most tests begin with a run already paused by the helper, then
 * press keys or buttons and wait for the state or scene to change. A back key acts on the topmost
 * screen: it closes the dialog before the pause menu, and on the revive screen it waits until
 * declining is offered.
 */
using Tamborin.Engine;
using Tamborin.UI.Confirm;
using Tamborin.UI.Hub;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.UI.Play;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Plays for 2 s and pauses with Esc. By default the first note is at 20 s, too late to
    /// interfere. The world is handed over undisposed; callers put it in a second variable with
    /// using, since a deconstructed tuple cannot carry one.
    /// </summary>
    private static (ScreenWorld w, GamePlayUI hud) Paused(bool guideDone = true, float notesAt = 20f)
    {
        var w = new ScreenWorld(40f, [(notesAt, BlockType.Normal, 0), (notesAt + 4f, BlockType.ZhangAi, 0)], playerRuns: guideDone ? 2 : 0);
        if (guideDone)
        {
            w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
            w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        }
        var hud = w.Start();
        w.Tap(hud.startButton!);
        w.Host.RunSeconds(2f);
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        Assert.NotNull(w.Pause);
        return (w, hud);
    }

    /// <summary>
    /// Looks the dialog up anew on each call, as it is null once closed and opened again by the
    /// next press on Quit.
    /// </summary>
    private static ConfirmUI? Dialog(ScreenWorld w) => w.Ui.GetUI<ConfirmUI>(Consts.UIName.ConfirmUI);

    /// <summary>
    /// Waits for both the scene and its PivotUI, so a hub scene whose screen is not open yet does
    /// not count as arrived.
    /// </summary>
    private static bool InHub(ScreenWorld w) => w.Host.RunUntil(
        () => SceneManager.GetActiveScene().name == MainSceneBuilder.SceneName && w.Ui.GetUI<PivotUI>(Consts.UIName.PivotUI) is not null, 15f);

    [Fact]
    public void Quit_asks_first_the_cross_keeps_the_run_paused_and_confirming_goes_to_the_hub()
    {
        var (w, _) = Paused();
        using var _w = w;
        w.Tap(w.Pause!.quitButton!);
        var dialog = Dialog(w)!;
        Assert.Equal(PauseUI.QuitTitle, dialog.titleText!.text);
        Assert.Equal(PauseUI.QuitLabel, dialog.rightLabel!.text);

        // Esc closes the dialog (its cross), not the pause menu under it.
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.Null(Dialog(w));
        Assert.NotNull(w.Pause);
        // The key press must not reach the menu as well, where it would start the count-in.
        Assert.False(w.Pause!.CountingIn);
        Assert.Equal(GameState.Paused, w.Data.GameState);

        w.Tap(w.Pause.quitButton!);
        w.Tap(Dialog(w)!.rightBtn!);
        Assert.True(InHub(w));
        Assert.Null(w.Pause);
        Assert.Null(w.Hud);
        // The pause had set the time scale to 0; leaving without resuming has to restore it, or
        // the hub would stand still.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameMainScene.HasInstance);
    }

    [Fact]
    public void Restart_plays_the_same_song_again_from_a_fresh_start()
    {
        var (w, _) = Paused();
        using var _w = w;
        // Gives the reset to 0 something to clear.
        w.Data.Score = 300;
        w.Tap(w.Pause!.restartButton!);
        // While LevelManager.Instance is null the last comparison is null == false, which is
        // false, so the wait goes on until a level exists and has loaded.
        Assert.True(w.Host.RunUntil(() => w.Hud is { IsVisible: true } && GameMainScene.HasInstance && LevelManager.Instance?.IsLoading == false, 15f));
        Assert.Null(w.Pause);
        Assert.Equal(GameState.Ready, w.Data.GameState);
        Assert.Equal(0, w.Data.Score);
        Assert.Equal(ScreenWorld.SongId, w.Data.songData!.Id);
        Assert.Equal(1f, Time.timeScale);
        w.Tap(w.Hud!.startButton!);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        // The old run was paused about 2 s in, so a position under 0.1 s shows that the song began
        // again.
        Assert.InRange(w.MusicTime, 0f, 0.1f);
    }

    [Fact]
    public void During_the_tutorial_guide_Esc_and_the_guides_pause_button_pause_and_quitting_closes_the_guide()
    {
        var w = new ScreenWorld(40f, [(5f, BlockType.Normal, 0), (9f, BlockType.ZhangAi, 0)], playerRuns: 0);
        using var _w = w;
        var hud = w.Start();
        w.Tap(hud.startButton!);
        // At 2.5 s the first step is showing, as its note comes at 5 s.
        Assert.True(w.Host.RunUntil(() => w.MusicTime > 2.5f, 10f));
        var guide = w.Guide!;
        Assert.False(hud.IsVisible);
        Assert.True(guide.guideRoot!.activeSelf);

        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        float music = w.MusicTime;
        w.Host.Input.Tap(KeyCode.P);
        // Covers the 3 s count-in and leaves at most about 0.2 s of play.
        w.Host.RunSeconds(3.2f);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        Assert.InRange(w.MusicTime, music, music + 0.2f);

        w.Tap(guide.pauseButton!);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        w.Tap(w.Pause!.quitButton!);
        w.Tap(Dialog(w)!.rightBtn!);
        Assert.True(InHub(w));
        Assert.Null(w.Guide);
        // The run ends near 2.7 s, before the first note, so the step stays unsaved and the guide
        // can begin again next time.
        Assert.False(w.Store.GetBool(GamePlayUI.GuideStepKey, "1", false));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void On_the_revive_screen_back_declines_only_once_No_thanks_shows_and_Enter_revives(KeyCode back)
    {
        var (w, _) = Paused();
        using var _w = w;
        // ResumeNow skips the count-in, so two frames are enough before the hearts are taken.
        w.Pause!.ResumeNow();
        w.Host.Step(2);
        w.LoseAllHearts();
        Assert.Equal(GameState.Revive, w.Data.GameState);
        // Pressed too early, the key must leave the revive offer open, so a hasty press does not
        // end the run.
        w.Host.Input.Tap(back);
        w.Host.Step(3);
        Assert.Equal(GameState.Revive, w.Data.GameState);
        Assert.NotNull(w.Revive);
        w.Host.RunSeconds(3.2f);
        Assert.True(w.Revive!.giveUpButton!.gameObject.activeSelf);
        w.Host.Input.Tap(back);
        w.Host.Step(3);
        Assert.Equal(GameState.GameResult, w.Data.GameState);
    }

    [Fact]
    public void Enter_on_the_revive_screen_takes_the_free_revive()
    {
        var (w, _) = Paused();
        using var _w = w;
        w.Pause!.ResumeNow();
        w.Host.Step(2);
        w.LoseAllHearts();
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(3);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        // The free revive fills all three hearts, and play then waits in ReviveSuccess.
        Assert.Equal(3, w.Data.Hp);
    }
}
