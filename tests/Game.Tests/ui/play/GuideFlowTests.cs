/*
 * Follows the two-step guide of a new player against the music clock. The start tap opens the
 * guide and hides the HUD; each step shows its instruction ahead of its target note, is saved when
 * that note passes, and hands over to the next. When the last step is over the guide closes and
 * the HUD returns. Other cases cover a song without a second target, a guide begun earlier, a run
 * lost halfway and the reduced-flashes setting.
 */
using Tamborin.Engine;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.UI.Play;

public sealed class GuideFlowTests
{
    /// <summary>
    /// With a lead of 3 s, the first step shows at 5 - 3 = 2 s and the second, aimed at the ZhangAi
    /// block, at 9 - 3 = 6 s. The tests check just before and after these times.
    /// </summary>
    private static readonly (float, BlockType, int)[] _twoMoves = [(5f, BlockType.Normal, 0), (9f, BlockType.ZhangAi, 0), (12f, BlockType.Normal, 0)];

    /// <summary>
    /// Gives up after the target time plus 5 s of running, so a stalled song makes the assertion
    /// fail instead of looping on.
    /// </summary>
    private static bool MusicPast(ScreenWorld w, float seconds) => w.Host.RunUntil(() => w.MusicTime > seconds, seconds + 5f);

    [Fact]
    public void A_new_player_gets_both_steps_three_seconds_before_their_notes_with_the_hud_hidden_meanwhile()
    {
        using var w = new ScreenWorld(30f, _twoMoves, playerRuns: 0);
        var hud = w.Start();
        Assert.False(DesktopToolkit.Current.BannerVisible);
        Assert.False(w.Sponsor.sponsorStrip!.activeSelf);
        w.Tap(hud.startButton!);
        var guide = w.Guide!;
        Assert.False(hud.IsVisible);
        Assert.False(hud.gameObject.activeSelf);
        Assert.False(guide.guideRoot!.activeSelf);

        Assert.True(MusicPast(w, 1.95f));
        Assert.False(guide.guideRoot.activeSelf);
        Assert.True(MusicPast(w, 2.05f));
        Assert.True(guide.guideRoot.activeSelf);
        Assert.Equal("Slide to hit the notes!", guide.guideText!.text);
        Assert.Equal((true, false), (guide.flag1!.activeSelf, guide.flag2!.activeSelf));
        // The animator needs a few frames before its state can be read.
        w.Host.Step(2);
        Assert.True(guide.guideAni!.GetCurrentAnimatorStateInfo(0).IsName("Right"));

        // The step is saved and the next target set as soon as the note has passed, while the
        // instruction is still on its way out.
        Assert.True(MusicPast(w, 5.02f));
        Assert.True(w.Store.GetBool(GamePlayUI.GuideStepKey, "1", false));
        Assert.Equal(2, guide.stepNum);
        Assert.Equal(9f, guide.targetTime);
        // Ends near 5.57 s, after the first instruction has gone and before the second is due at 6
        // s.
        w.Host.RunSeconds(0.55f);
        Assert.False(guide.guideRoot.activeSelf);

        Assert.True(MusicPast(w, 6.05f));
        Assert.True(guide.guideRoot.activeSelf);
        Assert.Equal("Slide to dodge the obstacles!", guide.guideText.text);
        Assert.Equal((false, true), (guide.flag1.activeSelf, guide.flag2.activeSelf));

        Assert.True(MusicPast(w, 9.02f));
        Assert.True(w.Store.GetBool(GamePlayUI.GuideStepKey, "2", false));
        // Saving the last step does not close the guide at once; it goes within the next 0.55 s,
        // and only then is the HUD back.
        Assert.NotNull(w.Guide);
        w.Host.RunSeconds(0.55f);
        Assert.Null(w.Guide);
        Assert.True(hud.IsVisible);
        Assert.True(hud.gameObject.activeSelf);
    }

    [Fact]
    public void Without_obstacles_the_second_step_ends_right_after_the_first_without_showing()
    {
        // Both notes are Normal, so the second step finds no target and is saved as done without
        // its flag being lit.
        using var w = new ScreenWorld(30f, [(4f, BlockType.Normal, 0), (8f, BlockType.Normal, 0)], playerRuns: 0);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        var guide = w.Guide!;
        Assert.True(MusicPast(w, 4.02f));
        Assert.Equal("Slide to hit the notes!", guide.guideText!.text);
        w.Host.RunSeconds(0.6f);
        Assert.Null(w.Guide);
        Assert.True(w.Store.GetBool(GamePlayUI.GuideStepKey, "2", false));
        Assert.False(guide.flag2!.activeSelf);
        Assert.True(hud.IsVisible);
    }

    [Fact]
    public void With_the_first_step_saved_the_guide_starts_at_the_second()
    {
        using var w = new ScreenWorld(30f, _twoMoves, playerRuns: 1);
        // Saved before the start tap, because the guide already has its step and target time right
        // after that tap.
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        var guide = w.Guide!;
        Assert.Equal((2, 9f), (guide.stepNum, guide.targetTime));
        // 5.5 s is past the first note but before 6 s, so an instruction here would belong to the
        // step already done.
        Assert.True(MusicPast(w, 5.5f));
        Assert.False(guide.guideRoot!.activeSelf);
        Assert.True(MusicPast(w, 6.05f));
        Assert.Equal("Slide to dodge the obstacles!", guide.guideText!.text);
    }

    [Fact]
    public void A_run_lost_during_the_guide_can_still_be_resumed_and_its_result_closes_the_unfinished_guide()
    {
        using var w = new ScreenWorld(30f, _twoMoves, playerRuns: 0);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        // At 2.5 s the first instruction is on screen, so the run is lost in the middle of a step.
        Assert.True(MusicPast(w, 2.5f));
        w.LoseAllHearts();
        w.Tap(w.Revive!.reviveButton!);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        // The HUD is hidden behind the guide: the guide passes the resuming tap on.
        w.TapScreen();
        Assert.Equal(GameState.Playing, w.Data.GameState);
        w.Host.RunSeconds(3.2f);
        w.LoseAllHearts();
        // By now the music is near 5.7 s and the second step is still open. No button is pressed
        // after this loss; the wait alone leads to the result.
        w.Host.RunSeconds(5.2f);
        Assert.Equal(GameState.GameResult, w.Data.GameState);
        Assert.Null(w.Guide);
        Assert.NotNull(w.Result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_reduced_flashes_the_instruction_has_no_dark_band_across_the_road(bool reduce)
    {
        using var w = new ScreenWorld(30f, _twoMoves, playerRuns: 0);
        var hud = w.Start();
        // Set before the tap that opens the guide, and in both cases, so neither relies on the
        // value found.
        FlashSettings.ReduceFlashes = reduce;
        w.Tap(hud.startButton!);
        var guide = w.Guide!;
        Assert.True(MusicPast(w, 2.05f));
        Assert.True(guide.guideRoot!.activeSelf);
        Assert.Equal(!reduce, guide.band!.activeSelf);
        Assert.True(guide.guideText!.gameObject.activeSelf);
    }
}
