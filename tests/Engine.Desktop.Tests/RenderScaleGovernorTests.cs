/*
 * Drives the governor with made-up frame times, so no window or clock is needed. Every test feeds
 * a fresh governor through Run and looks at the scale it returns; the governor carries its scale
 * and its count of frames from one Run to the next, so the order of calls within a test matters.
 */
namespace Tamborin.Engine.Tests.Desktop;

public sealed class RenderScaleGovernorTests
{
    private const double Budget = 1.0 / 60.0;

    /// <summary>
    /// Returns the scale after the last update, or the current one when frames is 0.
    /// </summary>
    private static float Run(RenderScaleGovernor governor, int frames, double frameSeconds, RenderQuality quality = RenderQuality.Auto)
    {
        float scale = governor.Scale;
        for (int i = 0; i < frames; i++) scale = governor.Update(quality, frameSeconds, Budget);
        return scale;
    }

    [Fact]
    public void Auto_keeps_full_resolution_while_frames_fit_and_for_a_short_stall()
    {
        var governor = new RenderScaleGovernor();
        Assert.Equal(1f, Run(governor, 600, 0.004));
        Assert.Equal(1f, Run(governor, 600, Budget));
        // Late frames shorter than the stepping run, broken by one on time: no change.
        Assert.Equal(1f, Run(governor, RenderScaleGovernor.SlowFramesToStepDown - 1, 0.040));
        // This single frame on time must clear the count: the two late runs around it would
        // together be long enough to step down.
        Assert.Equal(1f, Run(governor, 1, Budget));
        Assert.Equal(1f, Run(governor, RenderScaleGovernor.SlowFramesToStepDown - 1, 0.040));
    }

    [Fact]
    public void Auto_steps_down_to_the_floor_under_sustained_late_frames_and_climbs_back_slowly()
    {
        var governor = new RenderScaleGovernor();
        Assert.Equal(1f - RenderScaleGovernor.StepSize, Run(governor, RenderScaleGovernor.SlowFramesToStepDown, 0.040));
        // Far more late frames than the steps need, to show that the scale stops exactly at
        // MinScale.
        Assert.Equal(RenderScaleGovernor.MinScale, Run(governor, 100 * RenderScaleGovernor.SlowFramesToStepDown, 0.040));
        // Frames just under the budget are neither late nor quick: the scale holds.
        Assert.Equal(RenderScaleGovernor.MinScale, Run(governor, 1000, Budget * 0.9));
        // Exactly one quick run gives exactly one step up.
        Assert.Equal(RenderScaleGovernor.MinScale + RenderScaleGovernor.StepSize, Run(governor, RenderScaleGovernor.FastFramesToStepUp, 0.005));
        Assert.Equal(1f, Run(governor, 100 * RenderScaleGovernor.FastFramesToStepUp, 0.005));
    }

    [Theory]
    [InlineData(RenderQuality.High, 1f)]
    [InlineData(RenderQuality.Low, RenderScaleGovernor.MinScale)]
    public void High_and_Low_are_fixed_whatever_the_frames(RenderQuality quality, float expected)
    {
        var governor = new RenderScaleGovernor();
        Assert.Equal(expected, Run(governor, 500, 0.1, quality));
        Assert.Equal(expected, Run(governor, 500, 0.001, quality));
        // Back to Auto it starts from there.
        Assert.Equal(expected, governor.Update(RenderQuality.Auto, Budget, Budget));
    }
}
