/*
 * Checks how BlockGenerator turns a song's notes into blocks and coins: when they appear, where
 * they lie, which template they use and when they are removed. The tests that need a run build a
 * PlayWorld from notes of time, type and posX, start it and step to a music time, then look at
 * activeBlocks, the combo, health and statistics. The last test uses a bare generator to check the
 * guard against starting before Initialize.
 */
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Play;

public sealed class BlockGeneratorTests
{
    [Fact]
    public void Blocks_appear_seven_seconds_of_music_ahead()
    {
        using var w = new PlayWorld(30f, [(1f, BlockType.Normal, 0), (20f, BlockType.Normal, 0)]);
        w.Start();
        // The note at 1 s is already inside the seven-second window when the run starts.
        Assert.Equal([1f], w.Spawner.activeBlocks.Select(b => b.noteTime).ToArray());
        Assert.Single(w.Spawner.activeBlocks);
        // The note at 20 s is due at 13 s of music; the two stops lie just before and just after
        // that.
        w.RunUntilMusic(12.95f);
        Assert.DoesNotContain(w.Spawner.activeBlocks, b => b.noteTime == 20f);
        w.RunUntilMusic(13.02f);
        Assert.Equal(20f, w.Spawner.activeBlocks[^1].noteTime, 3);
    }

    [Fact]
    public void A_missed_score_block_is_recycled_and_breaks_the_combo()
    {
        // A posX of 250 is about 4.5 units to the right, beyond the touch of a car on the centre
        // line.
        using var w = new PlayWorld(40f, [(29.5f, BlockType.Normal, 0), (30f, BlockType.Normal, 250)]);
        w.Start();
        // The car stays on the centre line: the first block is hit, the one far right is missed.
        w.RunUntilMusic(30.0f);
        Assert.Equal(1, w.Data.Combo);
        // A passed block stays active for a while: it is still there 0.2 s after its time and gone
        // by 0.45 s, and the combo is broken by then.
        w.RunUntilMusic(30.2f);
        Assert.Contains(w.Spawner.activeBlocks, b => b.noteTime == 30f);
        w.RunUntilMusic(30.45f);
        Assert.DoesNotContain(w.Spawner.activeBlocks, b => b.noteTime == 30f);
        Assert.Equal(0, w.Data.Combo);
        Assert.False(w.Data.AllCombo);
        Assert.Equal(1, PlayStats.Instance.misses);
    }

    [Fact]
    public void An_untouched_obstacle_costs_nothing()
    {
        using var w = new PlayWorld(20f, [(3f, BlockType.Normal, 0), (4f, BlockType.ZhangAi, 250)]);
        w.Start();
        w.RunUntilMusic(5f);
        Assert.Empty(w.Spawner.activeBlocks);
        // The combo of 1 comes from the block at 3 s; removing the untouched obstacle neither
        // breaks it nor counts as a miss.
        Assert.Equal(1, w.Data.Combo);
        Assert.Equal(3, w.Data.Hp);
    }

    [Theory]
    [InlineData(BlockType.Normal, 128, 2.3f, 0.1f)]
    [InlineData(BlockType.ZhangAi, -256, -4.6f, 0.5f)]
    [InlineData(BlockType.Normal, 0, 0f, 0.1f)]
    public void Pos_x_maps_to_a_sideways_offset_and_height(BlockType type, int posX, float x, float h)
    {
        // 128 / 256 × 4.6 gives 2.3. The height goes with the kind of block and not with posX.
        using var w = new PlayWorld(20f, [(5f, type, posX)]);
        w.Start();
        // The offset sits on the block's first child, as a local position below its root.
        var body = w.Spawner.activeBlocks[0].go.transform.GetChild(0);
        Assert.Equal(x, body.localPosition.X, 4);
        Assert.Equal(h, body.localPosition.Y, 4);
    }

    [Fact]
    public void Unknown_kinds_use_the_jump_platform_and_every_kind_has_its_template()
    {
        // A cast accepts any number, so notes can carry kinds without a name, such as 9 here and 7
        // below.
        Assert.Equal("Block/tiaotai", BlockGenerator.PoolTagOf((BlockType)9));
        using var w = new PlayWorld(20f, [(2f, BlockType.TiaoTai, 0), (3f, BlockType.ChuanSongMen, 0), (4f, (BlockType)7, 0)]);
        w.Start();
        Assert.Equal(["Block/tiaotai", "Block/chuanSong", "Block/tiaotai"], w.Spawner.activeBlocks.Select(b => b.tag).ToArray());
        // Each pooled object's collider child is named by the prefix the car reads.
        Assert.StartsWith("tiaotai", w.Spawner.activeBlocks[0].go.transform.GetChild(0).name, StringComparison.Ordinal);
        Assert.StartsWith("ChuanSong", w.Spawner.activeBlocks[1].go.transform.GetChild(0).name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_revive_clears_blocks_up_to_a_tenth_of_a_second_after_the_music()
    {
        // With music at 40.0 s the limit is 40.1 s, so the first two blocks go and the one at 40.3
        // s stays. All lie out of the car's reach, so none is hit first.
        using var w = new PlayWorld(60f, [(40f, BlockType.Normal, 250), (40.1f, BlockType.Normal, 250), (40.3f, BlockType.Normal, 250)]);
        w.Start();
        w.RunUntilMusic(40.0f);
        Assert.Equal(3, w.Spawner.activeBlocks.Count);
        // Pausing holds the music still, so the time read below is the one the clearing works
        // with.
        AudioManager.Instance!.PauseBGM();
        w.Host.Step();
        float music = w.MusicTime;
        w.Spawner.ClearBlocksBeforeCurrentTime();
        Assert.All(w.Spawner.activeBlocks, b => Assert.True(b.noteTime > music + 0.1f));
        // The check above would also pass on an empty list; this one proves that the last block
        // survived.
        Assert.Single(w.Spawner.activeBlocks);
    }

    [Fact]
    public void Coins_lie_in_eight_rows_of_seven_after_the_song()
    {
        using var w = new PlayWorld(10f, []);
        w.Start();
        var coins = w.Runtime.Resources.TryLoad<GameObject>("Block/Coin");
        Assert.NotNull(coins);
        int count = 0;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            if (root.name.StartsWith("Coin", StringComparison.Ordinal)) count++;
        Assert.Equal(56, count);
    }

    [Fact]
    public void Every_coin_row_lies_within_the_cars_touch_so_a_car_on_the_centre_line_takes_all_56()
    {
        // Car and coin touch while their centres are closer than half of both widths; the test
        // keeps 0.1 units in hand.
        float touch = CarPrefab.HalfWidth + BlockPrefabs.CoinSize.X / 2f;
        for (int i = 0; i < BlockGenerator.CoinsPerRow; i++) Assert.InRange(MathF.Abs(BlockGenerator.CoinOffset(i)), 0f, touch - 0.1f);
        // Index 3 is the middle of the seven coins.
        Assert.Equal(0f, BlockGenerator.CoinOffset(3));
        // No steering at all: the car keeps to the centre line through the rows to the final door.
        using var w = new PlayWorld(10f, []);
        w.Start();
        Assert.True(w.Host.RunUntil(() => w.Data.GameState is GameState.GameToResult or GameState.GameResult, 20f));
        Assert.Equal(56, PlayStats.Instance.coins);
    }

    [Fact]
    public void Starting_before_initialising_warns_and_starts_nothing()
    {
        using var world = new TestWorld();
        var go = new GameObject("spawner");
        var spawner = go.AddComponent<BlockGenerator>();
        spawner.StartSpawning(spawner);
        // The Chinese text says that the generator is not initialised and that Initialize() must
        // be called first.
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("BlockGenerator 尚未初始化，请先调用 Initialize()", StringComparison.Ordinal));
        // No routine was started, so the call returned after the warning.
        Assert.Equal(0, world.Host.Runtime.RoutineCount);
    }
}
