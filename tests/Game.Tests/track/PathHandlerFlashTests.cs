/*
 * Steps a headless world by set amounts after PlayHitEffect and reads a road segment's alpha,
 * checking the flash's rise, hold and fade, a restart partway through, and that a neighbouring
 * segment stays dark.
 */
namespace Tamborin.Game.Tests.Track;

public class PathHandlerFlashTests
{
    [Fact]
    public void The_flash_rises_holds_at_mid_then_fades_out()
    {
        using var world = new RoadWorld();
        var road = world.Road(10f);
        var segment = road.pathSegments[1];
        Assert.Equal(0f, segment.GetAlpha());
        segment.PlayHitEffect();
        world.Host.RunSeconds(0.1f);
        Assert.Equal(1f, segment.GetAlpha(), 3);
        world.Host.RunSeconds(0.1f);
        Assert.Equal(0.4f, segment.GetAlpha(), 3);
        Assert.True(segment.isFadingOut);
        world.Host.RunSeconds(0.05f);
        Assert.Equal(0f, segment.GetAlpha(), 3);
        // One more step after alpha reaches 0 must leave the tween reference cleared.
        world.Host.Step();
        Assert.Null(segment.hitTween);
    }

    [Fact]
    public void A_second_hit_restarts_from_the_current_level_with_a_shorter_rise()
    {
        using var world = new RoadWorld();
        var road = world.Road(10f);
        var segment = road.pathSegments[1];
        segment.PlayHitEffect();
        world.Host.Step(3);
        float level = segment.GetAlpha();
        Assert.Equal(0.5f, level, 2);
        segment.PlayHitEffect();
        Assert.False(segment.isFadingOut);
        // The rise is scaled by the alpha still to gain: from about 0.5, half of fadeInDuration
        // remains, so three more steps finish what the first three began.
        Assert.Equal((1f - level) * segment.fadeInDuration, segment.hitTween!.Duration(), 4);
        world.Host.Step(3);
        Assert.Equal(1f, segment.GetAlpha(), 3);
    }

    [Fact]
    public void Each_segment_flashes_its_own_material()
    {
        using var world = new RoadWorld();
        var road = world.Road(10f);
        road.pathSegments[1].PlayHitEffect();
        world.Host.Step(3);
        Assert.Equal(0f, road.pathSegments[0].GetAlpha());
    }
}
