/*
 * Checks how a taken block or passed obstacle leaves the track, by running a short headless world
 * with one note at five seconds. Two tests reach the shrink through play, by a car contact or by
 * letting the note pass, and a third starts it directly and clears the run halfway. With flashes
 * reduced, the object must ride under the car while it shrinks, then return to the pool with its
 * scale and trigger restored. The last test checks the size curve by itself.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.Play;

namespace Tamborin.Game.Tests.Track;

public sealed class ShrinkAwayTests
{
    private static Transform CoreOf(GameObject block) => block.transform.GetChild(0).Find("core")!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_block_goes_at_once_or_with_reduced_flashes_rides_with_the_car_and_shrinks_away(bool reduce)
    {
        using var w = new PlayWorld(60f, [(5f, BlockType.Normal, 0)]);
        w.Start();
        FlashSettings.ReduceFlashes = reduce;
        var block = w.Spawner.activeBlocks[0].go;
        var core = CoreOf(block);
        var full = core.localScale;
        var trigger = block.GetComponentInChildren<Collider>()!;
        // The contact is raised by hand, so the hit needs no driving up to the note's time.
        w.Car.carMoveRoot!.GetComponentInChildren<CarBoxCollider>()!.OnContact(trigger);
        Assert.Equal(1, w.Data.Combo);
        Assert.Empty(w.Spawner.activeBlocks);
        if (!reduce)
        {
            Assert.False(block.activeSelf);
            return;
        }

        // Taken once: its trigger is off, it is carried with the car and keeps shrinking, the area evenly.
        Assert.True(block.activeSelf);
        Assert.False(trigger.enabled);
        Assert.Same(w.Car.transform, block.transform.parent);
        w.Host.RunSeconds(ShrinkAway.Duration / 2f);
        float half = core.localScale.X / full.X;
        // Area is the square of the scale: halfway through, the scale should be about 0.71, whose
        // square is 0.5.
        Assert.InRange(half * half, 0.4f, 0.6f);
        w.Host.RunSeconds(ShrinkAway.Duration / 2f + 0.05f);
        // Back in the pool, whole again for its next note.
        Assert.False(block.activeSelf);
        Assert.True(trigger.enabled);
        Assert.Equal(full, core.localScale);
        Assert.NotSame(w.Car.transform, block.transform.parent);
    }

    [Fact]
    public void With_reduced_flashes_a_passed_obstacle_shrinks_beside_the_car_and_is_recycled_afterwards()
    {
        using var w = new PlayWorld(60f, [(5f, BlockType.ZhangAi, 250)]);
        w.Start();
        FlashSettings.ReduceFlashes = true;
        var obstacle = w.Spawner.activeBlocks[0].go;
        var trigger = obstacle.GetComponentInChildren<Collider>()!;
        w.RunUntilMusic(5f + BlockGenerator.PassedLevelDelay + 0.05f);
        Assert.True(obstacle.activeSelf);
        Assert.False(trigger.enabled);
        Assert.Same(w.Car.transform, obstacle.transform.parent);
        // Recycling is awaited past both the miss delay and the shrink, with half a second to
        // spare.
        w.RunUntilMusic(5f + w.Spawner.missRecycleDelay + ShrinkAway.Duration + 0.5f);
        Assert.False(obstacle.activeSelf);
        Assert.Empty(w.Spawner.activeBlocks);
        Assert.True(trigger.enabled);
        Assert.Equal(3, w.Data.Hp);
    }

    [Fact]
    public void A_block_returned_by_a_cleared_run_mid_shrink_is_whole_for_its_next_use()
    {
        using var w = new PlayWorld(60f, [(5f, BlockType.Normal, 0)]);
        w.Start();
        FlashSettings.ReduceFlashes = true;
        var block = w.Spawner.activeBlocks[0].go;
        var full = CoreOf(block).localScale;
        ShrinkAway.Fade(block, w.Car.transform);
        w.Host.RunSeconds(ShrinkAway.Duration / 2f);
        // Proves the shrink was under way, so the full size found after clearing really was
        // restored.
        Assert.NotEqual(full, CoreOf(block).localScale);
        w.Spawner.ClearAllBlocks();
        Assert.False(block.activeSelf);
        Assert.Equal(full, CoreOf(block).localScale);
        // The block is inactive by now, so the search must include inactive objects.
        Assert.True(block.GetComponentInChildren<Collider>(true)!.enabled);
    }

    /// <summary>
    /// At three quarters of the duration a quarter of the time is left, and the root of 0.25 is
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(ShrinkAway.Duration * 0.75f, 0.5f)]
    [InlineData(ShrinkAway.Duration, 0f)]
    [InlineData(1f, 0f)]
    public void The_size_left_follows_the_square_root_of_the_time_left(float age, float size) =>
        Assert.Equal(size, ShrinkAway.SizeAt(age), 4);
}
