using Tamborin.Engine;

namespace Tamborin.Game.Tests.Play;

/// <summary>
/// Once a run plays steadily, its frames allocate nothing on the game's thread: blocks spawned from the pools
/// and taken back, hits with their spark bursts and sounds, obstacles, the score and combo counters, the bot
/// steering. Counted on the stepping thread only, so tests running beside it do not count.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    // Dense groups on alternating sides with an obstacle inside each, a centre block between groups; the
    // teleport and the jump (one-offs with tweens of their own) come before the measured stretch.
    private static List<(float, BlockType, int)> Chart()
    {
        var notes = new List<(float, BlockType, int)>();
        var random = new Random(11);
        int side = 1;
        for (float t = 2f; t < 70f; t += 2f)
        {
            for (int i = 0; i < 5; i++) notes.Add((t + i * 0.3f, BlockType.Normal, side * random.Next(90, 125)));
            notes.Add((t + 0.45f, BlockType.ZhangAi, 0));
            notes.Add((t + 1.7f, BlockType.Normal, 0));
            side = -side;
        }
        notes.Add((4.8f, BlockType.ChuanSongMen, -255));
        notes.Add((8.3f, BlockType.TiaoTai, 0));
        return notes;
    }

    [Fact]
    public void A_steady_run_with_hits_and_obstacles_allocates_nothing_frame_after_frame()
    {
        // Long enough that the measured stretch ends before the first progress star (at 30 %) lights with its tween.
        using var w = new PlayWorld(200f, Chart());
        foreach (var sound in new[] { "hit_block", "hit_obstacle", "coin" })
            w.Runtime.Resources.RegisterAsset("Audios/" + sound, AudioClip.Create(sound, 200, 1, 1000));
        // A stored sound switch is read (and deciphered) on every hit.
        RecordDataManager.Instance!.Save(RecordDataManager.MusicOnKey, true);
        var hud = w.Start();
        GameProgram.AttachBot(w.Host);

        // Warm up: first calls, the teleport's fever and the jump are over, lists have their working size.
        w.RunUntilMusic(20f);
        var stats = PlayStats.Instance;
        int hitsBefore = stats.hits, scoreBefore = w.Data.Score;
        // Made before counting: the condition's closure is the test's own.
        Func<bool> measured = () => BlockGenerator.MusicTime >= 55f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool reached = w.Host.RunUntil(measured, 40f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(reached);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        Assert.True(stats.hits - hitsBefore >= 80, "hits " + (stats.hits - hitsBefore));
        Assert.True(w.Data.Score > scoreBefore);
        Assert.Equal(w.Data.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.scoreText!.text);
        Assert.Equal(0L, allocated);
    }
}
