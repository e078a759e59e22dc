/*
 * Checks that flashing objects swap to a calmer look when FlashSettings.ReduceFlashes is on.
 * Pooled objects carry a "look" child and in some cases a "calmLook" child, and the choice between
 * them is made when the pool hands the object out, so each test sets the switch before calling
 * GetObject. The last test covers the road's mountain grid, whose tint fades in on the car's
 * clock.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Play;

namespace Tamborin.Game.Tests.Track;

public sealed class CalmLookTests
{
    /// <summary>
    /// Both children sit under the block's first child. Either result is null when the child is
    /// missing, as a template may have no calmLook.
    /// </summary>
    private static (GameObject? look, GameObject? calm) Looks(GameObject block)
    {
        var body = block.transform.GetChild(0);
        return (body.Find("look")?.gameObject, body.Find("calmLook")?.gameObject);
    }

    /// <summary>
    /// Names are made distinct and sorted, so the expected lists in the test data must be in
    /// alphabetical order.
    /// </summary>
    private static string[] Shown(GameObject block) =>
        [.. block.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.activeInHierarchy).Select(r => r.sharedMaterial!.name).Distinct().Order()];

    // Which materials a player sees on each object, by default and with "Reduce flashes".
    [Theory]
    [InlineData(Consts.BlockResString_1, false, "obstacle,obstacleGlow")]
    [InlineData(Consts.BlockResString_1, true, "obstacleDark,obstacleGlow")]
    [InlineData(Consts.TiaoTai, false, "jumpPad,jumpStripe")]
    [InlineData(Consts.TiaoTai, true, "jumpPad")]
    [InlineData(Consts.ChuanSong, false, "teleport,teleportVeil")]
    [InlineData(Consts.ChuanSong, true, "teleport")]
    [InlineData(Consts.CoinRes, false, "coin,coinRim")]
    [InlineData(Consts.CoinRes, true, "coinDark,coinRim")]
    public void Obstacles_ramps_doors_and_coins_show_their_calm_look_under_reduced_flashes(string template, bool reduce, string materials)
    {
        using var w = new PlayWorld(30f, [(5f, BlockType.Normal, 0)]);
        w.Start();
        FlashSettings.ReduceFlashes = reduce;
        var block = ObjectPool.Instance!.GetObject(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        Assert.Equal(materials.Split(','), Shown(block));
        var (look, calm) = Looks(block);
        Assert.Equal(!reduce, look!.activeSelf);
        if (calm is not null) Assert.Equal(reduce, calm.activeSelf);
    }

    [Fact]
    public void The_switch_turned_during_a_run_gives_the_next_object_from_the_pool_the_other_look()
    {
        using var w = new PlayWorld(30f, [(5f, BlockType.ZhangAi, 0)]);
        w.Start();
        var first = w.Spawner.activeBlocks[0].go;
        Assert.True(Looks(first).look!.activeSelf);
        w.Spawner.ClearAllBlocks();
        Assert.False(first.activeSelf);

        FlashSettings.ReduceFlashes = true;
        var pool = ObjectPool.Instance!;
        // The count is taken before the loop because GetObject draws from this same queue. That
        // many draws are enough to reach the object that was just handed back, whatever its place
        // in the queue.
        int waiting = pool.poolDictionary[Consts.BlockResString_1].Count;
        for (int i = 0; i < waiting; i++)
        {
            var next = pool.GetObject(Consts.BlockResString_1, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            var (look, calm) = Looks(next);
            Assert.False(look!.activeSelf);
            Assert.True(calm!.activeSelf);
            // Reaching the very object that showed the bright look earlier proves that reuse picks
            // the look afresh.
            if (next == first) return;
        }
        Assert.Fail("the obstacle handed back was not given out again");
    }

    [Theory]
    [InlineData(false, 1f, 0.3f, 1f, 0.45f)]
    [InlineData(true, CarController.CalmGridAlpha, 0.001f, 0.05f, CarController.CalmGridFadeSeconds + 0.15f)]
    public void The_mountain_grid_tints_the_road_slowly_and_faintly_under_reduced_flashes(bool reduce, float peak, float earlyLow, float earlyHigh, float rise)
    {
        using var w = new PlayWorld(20f, [(15f, BlockType.Normal, 0)], "3000,L1,up,3\n6000,R1,,3\n9000,,down,3\n");
        FlashSettings.ReduceFlashes = reduce;
        w.Start();
        var grid = w.Car.GridMaterial!;
        // The grid's fade is timed from the earliest recorded mountain span.
        float start = w.Data.createMountainTime.Keys.Min();
        Assert.True(w.Host.RunUntil(() => w.Car.internalTimer >= start + 0.1f, start + 5f));
        // A tenth of a second in: the usual grid is most of the way up, the calm one has barely begun.
        Assert.InRange(grid.color.a, earlyLow, earlyHigh);
        // With the first 0.1 s this makes 0.55 s for the usual grid, and a quarter second more
        // than CalmGridFadeSeconds for the calm one, so both have reached their peak.
        w.Host.RunSeconds(rise);
        Assert.Equal(peak, grid.color.a, 3);
    }
}
