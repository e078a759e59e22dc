/*
 * Runs a slide and a fade on one panel at the same time and checks the slide midway and both end
 * values.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Slide_in_from_the_screen_width_ends_at_zero_and_a_group_fade_ends_at_its_target()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var panel = UiFixture.Box("Panel", canvas, new Vector2(0, 40), new Vector2(300, 300), typeof(Image), typeof(CanvasGroup));
        // Changes X alone, so the panel starts one screen width to the right and keeps its Y of
        // 40.
        panel.anchoredPosition = panel.anchoredPosition with { X = 540 };
        panel.DOAnchorPosX(0f, 0.3f).SetEase(Ease.OutCubic);
        panel.GetComponent<CanvasGroup>()!.DOFade(0f, 0.5f);
        // Half of the 0.3 s slide: the panel must have left 540 without having reached 0.
        ui.Host.RunSeconds(0.15f);
        Assert.InRange(panel.anchoredPosition.X, 1f, 539f);
        // 0.65 s in total is past both durations. The end values must be exact, and Y must still
        // be 40.
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector2(0, 40), panel.anchoredPosition);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.alpha);
        // Fully faded: the panel draws nothing.
        Assert.Equal(0, ui.Ui.DrawList.Count);
    }
}
