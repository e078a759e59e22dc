using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Track;

public class ForwardEffectTests
{
    private static GameObject Sweep(RoadWorld world, MultiPathConnector road, Func<float> music)
    {
        var go = ObjectPool.Instance!.GetObject(Consts.ChuanSongEffect, Vector3.Zero, Quaternion.Identity)!;
        var sweep = go.GetComponent<ForwardEffect>()!;
        sweep.connector = road;
        sweep.musicTime = music;
        // Activation read the clock before the test could set it: activate again as the pool would.
        go.SetActive(false);
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void The_sweep_starts_behind_the_music_runs_ahead_and_goes_back_after_three_seconds()
    {
        using var world = new RoadWorld();
        var road = world.Road(30f);
        float music = 10f;
        var go = Sweep(world, road, () => music);
        world.Host.Step();
        var head = road.GetPointDataAtTime(9f);
        Assert.True(Vector3.Distance(head.position, go.transform.GetChild(0).position) < 1e-3f);
        var tail = road.GetPointDataAtTime(9f - 1f);
        Assert.True(Vector3.Distance(tail.position, go.transform.GetChild(10).position) < 1e-3f);
        // Upright: the piece's up is the road's across axis turned by the roll, i.e. world up on a level road.
        Assert.True(Vector3.Distance(Vector3.UnitY, go.transform.GetChild(0).up) < 1e-3f);

        world.Host.RunSeconds(2.9f);
        Assert.True(go.activeSelf);
        world.Host.RunSeconds(0.15f);
        Assert.False(go.activeSelf);
        Assert.Contains(go, ObjectPool.Instance!.poolDictionary[Consts.ChuanSongEffect]);
    }

    [Fact]
    public void Two_sweeps_a_second_apart_return_on_their_own_times()
    {
        using var world = new RoadWorld();
        var road = world.Road(30f);
        var first = Sweep(world, road, () => 5f);
        world.Host.RunSeconds(1f);
        var second = Sweep(world, road, () => 6f);
        Assert.NotSame(first, second);
        world.Host.RunSeconds(2.05f);
        Assert.False(first.activeSelf);
        Assert.True(second.activeSelf);
        world.Host.RunSeconds(1f);
        Assert.False(second.activeSelf);
    }

    [Fact]
    public void A_sweep_before_the_music_clamps_to_the_roads_start()
    {
        using var world = new RoadWorld();
        var road = world.Road(30f);
        var go = Sweep(world, road, () => 0f);
        world.Host.Step();
        var start = road.pathSegments[0].GetPositionAtProgress(0f);
        Assert.True(Vector3.Distance(start, go.transform.GetChild(10).position) < 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bars_show_only_once_they_run_ahead_of_the_car_and_never_with_reduced_flashes(bool reduce)
    {
        using var world = new RoadWorld();
        var road = world.Road(30f);
        FlashSettings.ReduceFlashes = reduce;
        float music = 10f;
        var go = Sweep(world, road, () => music);
        bool Shown(int piece) => go.transform.GetChild(piece).GetComponentInChildren<Renderer>(true)!.enabled;
        world.Host.Step();
        // The head starts a second of road behind the car: nothing between the camera and the car is drawn.
        Assert.DoesNotContain(Enumerable.Range(0, ForwardEffect.PieceCount), Shown);
        world.Host.RunSeconds(0.75f);
        // 1.5 s of road on (two a second), music still at 10: the head (at 10.5) shows, the tail (at 9.5) not yet.
        Assert.Equal(!reduce, Shown(0));
        Assert.False(Shown(ForwardEffect.PieceCount - 1));
    }
}
