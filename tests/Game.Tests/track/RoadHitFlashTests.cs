/*
 * Plays runs in a headless PlayWorld and checks the hit flash in its normal and reduced modes.
 * DenseRun sets the mode before it starts the run, and the tests then read the light levels inside
 * the RunUntil predicate, so peaks during the run are seen as well as the end state. The last test
 * runs without notes and checks where the patch sits when the car moves sideways.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Play;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Track;

public class RoadHitFlashTests
{
    // Ten notes a second straight down the middle, where the car drives without steering.
    private static PlayWorld DenseRun(bool reduce)
    {
        // Notes fall at 2.0, 2.1 and so on up to 5.9 s, and the music times the tests wait for are
        // placed around that last note.
        var notes = Enumerable.Range(0, 40).Select(i => (2f + i * 0.1f, BlockType.Normal, 0)).ToList();
        var w = new PlayWorld(12f, notes);
        FlashSettings.ReduceFlashes = reduce;
        w.Start();
        w.Data.GameState = GameState.Playing;
        return w;
    }

    [Fact]
    public void Ten_hits_a_second_light_the_patch_under_the_car_at_most_two_and_a_half_times_a_second_and_never_the_whole_road()
    {
        using var w = DenseRun(reduce: false);
        var flash = RoadHitFlash.Existing!;
        float highest = 0f;
        Assert.True(w.Host.RunUntil(() =>
        {
            highest = MathF.Max(highest, flash.GlowLevel);
            return w.MusicTime >= 6.5f;
        }, 10f));
        Assert.True(PlayStats.Instance.hits >= 35, $"hits {PlayStats.Instance.hits}");
        // Four seconds of hits: a flash at most every 0.4 s.
        Assert.InRange(flash.StartCount, 8, 11);
        Assert.InRange(highest, 0.2f, flash.peak + 1e-4f);
        Assert.Equal(0f, flash.OutlineLevel);
        // The road itself has no flash layer left to light.
        foreach (var segment in GameMainScene.Existing!.connector!.pathSegments)
            Assert.Null(segment.transform.Find("pathEffectRoot3"));
        Assert.Same(w.Car.transform, flash.transform.parent);
    }

    [Fact]
    public void Reduced_flashes_light_only_the_outline_gently_and_hold_it_while_the_hits_go_on()
    {
        using var w = DenseRun(reduce: true);
        var flash = RoadHitFlash.Existing!;
        float last = 0f, biggestStep = 0f;
        // The stop at 5.5 s comes while notes are still arriving, so one start and a full outline
        // show that later hits prolong the flash instead of restarting it.
        Assert.True(w.Host.RunUntil(() =>
        {
            Assert.Equal(0f, flash.GlowLevel);
            biggestStep = MathF.Max(biggestStep, MathF.Abs(flash.OutlineLevel - last));
            last = flash.OutlineLevel;
            return w.MusicTime >= 5.5f;
        }, 10f));
        Assert.Equal(1, flash.StartCount);
        Assert.Equal(1f, flash.OutlineLevel, 3);
        // At 60 steps a second, an even rise gains 1 / (outlineRiseTime * 60) per step; a bigger
        // difference means the outline jumped.
        Assert.True(biggestStep <= 1f / (flash.outlineRiseTime * 60f) + 1e-3f, $"step {biggestStep}");
        Assert.True(w.Host.RunUntil(() => w.MusicTime >= 8f, 5f));
        Assert.Equal(0f, flash.OutlineLevel);
        Assert.True(RecordDataManager.Instance!.GetBool(FlashSettings.ReduceFlashesKey, false));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1.8f)]
    [InlineData(-2f, -1.8f)]
    public void The_patch_follows_the_car_across_but_stays_on_the_road(float lateral, float expected)
    {
        using var w = new PlayWorld(12f, []);
        w.Start();
        var flash = RoadHitFlash.Existing!;
        w.Data.GameState = GameState.Playing;
        w.Car.lateralOffset = lateral;
        w.Host.RunSeconds(0.3f);
        Assert.Equal(lateral, w.Car.carMoveRoot!.localPosition.X, 3);
        // With an offset of 2 the car reaches 2 but the patch stops at 1.8, which keeps its half
        // width inside the road edge; 0.5 passes through unchanged.
        Assert.Equal(expected, flash.transform.localPosition.X, 3);
        Assert.True(flash.transform.localPosition.X + HitFlashPrefab.Width / 2f <= RoadPrefabs.RoadWidth / 2f + 1e-3f);
    }
}
