/*
 * Checks what the player sees after touching a block: edge light or outline and a camera shake for
 * an obstacle, a judgement popup for a note. The songs hold no blocks, so the contacts made by the
 * tests are the only ones, and each effect must fade by itself within a second.
 */
using Tamborin.Engine;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.UI.Play;

public sealed class HitFeedbackTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_obstacle_hit_lights_the_edges_or_with_reduced_flashes_an_outline_and_shakes_the_camera(bool reduce)
    {
        using var w = new ScreenWorld(30f, []);
        // With both guide steps saved, no guide hides the HUD, under which the feedback sits.
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        FlashSettings.ReduceFlashes = reduce;
        var hud = w.Start();
        w.Tap(hud.startButton!);
        var feedback = hud.GetComponentInChildren<ObstacleFeedback>()!;
        var shakes = new List<CameraShakeRequest>();
        // The event is static and would keep the list after the test, hence the finally. Removing
        // shakes.Add works because delegates with the same target and method are equal.
        VibrationManager.ShakeRequested += shakes.Add;
        try
        {
            w.Contact("block_1");
            w.Host.Step(6);
        }
        finally
        {
            VibrationManager.ShakeRequested -= shakes.Add;
        }
        Assert.Equal(1, feedback.Shown);
        var lit = reduce ? feedback.outline! : feedback.bands!;
        var dark = reduce ? feedback.bands! : feedback.outline!;
        Assert.True(lit.alpha > 0.05f);
        Assert.Equal(0f, dark.alpha);
        // Expected in both cases: reducing flashes does not take away the shake.
        Assert.Contains(CarBoxCollider.ObstacleShake, shakes);
        w.Host.RunSeconds(1f);
        Assert.Equal(0f, feedback.bands!.alpha, 3);
        Assert.Equal(0f, feedback.outline!.alpha, 3);
    }

    [Fact]
    public void A_touched_block_shows_its_judgement_above_the_car()
    {
        using var w = new ScreenWorld(30f, []);
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        var popup = hud.GetComponentInChildren<JudgementPopup>()!;
        w.Contact("block");
        w.Host.Step(3);
        Assert.Equal(Judgement.Perfect, popup.Shown);
        Assert.Equal(JudgementPopup.PerfectText, popup.label!.text);
        Assert.True(popup.group!.alpha > 0.5f);
        w.Host.RunSeconds(1f);
        Assert.Equal(0f, popup.group.alpha, 3);
    }
}
