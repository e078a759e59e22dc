/*
 * Tests ObjectPool and ParticleSystemAutoReturn together in a simulated RoadWorld. World registers
 * a plain block and a looping effect as prefabs; the tests take objects out, give them back and
 * inspect poolDictionary, which holds the waiting objects under their key. Effects also come back
 * without a call, once their time is up and their particles are gone, so those tests advance
 * simulated time around the moments that matter.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.Track;

namespace Tamborin.Game.Tests.Flow;

public class ObjectPoolTests
{
    private const string Tag = "Block/test";
    private const string Effect = "Effects/test_loop";

    private static RoadWorld World()
    {
        var world = new RoadWorld();
        var resources = world.Host.Runtime.Resources;
        resources.RegisterPrefab(Tag, () => new GameObject("block"));
        resources.RegisterPrefab(Effect, () =>
        {
            var go = new GameObject("loop");
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.startLifetime = 1f;
            ps.main.playOnAwake = false;
            ps.emission.rateOverTime = 20f;
            var back = go.AddComponent<ParticleSystemAutoReturn>();
            // Must equal the key the prefab is registered under, since the effect is put back into
            // the queue of that name.
            back.poolKey = Effect;
            back.returnAfterSeconds = 2f;
            return go;
        });
        return world;
    }

    [Fact]
    public void A_returned_object_is_handed_out_again_unparented_and_at_unit_scale()
    {
        using var world = World();
        var pool = ObjectPool.Instance!;
        var parent = new GameObject("parent").transform;
        var first = pool.GetObject(Tag, new Vector3(1, 2, 3), Quaternion.Identity)!;
        // Parent and scale are changed on purpose, so the checks after the second GetObject show
        // that the pool resets both.
        first.transform.SetParent(parent, false);
        first.transform.localScale = new Vector3(3f, 3f, 3f);
        pool.ReturnObject(Tag, first);
        Assert.False(first.activeSelf);
        Assert.Equal(pool.transform, first.transform.parent);

        var again = pool.GetObject(Tag, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again!.activeInHierarchy);
        Assert.Null(again.transform.parent);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(new Vector3(5, 0, 0), again.transform.position);
        // The queue is empty again: the next one is new.
        Assert.NotSame(first, pool.GetObject(Tag, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Preload_of_zero_creates_no_queue_and_a_missing_template_leaves_an_empty_one()
    {
        using var world = World();
        var pool = ObjectPool.Instance!;
        pool.Preload(Tag, 0);
        Assert.False(pool.poolDictionary.ContainsKey(Tag));

        pool.Preload("Block/none", 3);
        // The key exists although nothing could be made, unlike a preload of zero. One log entry
        // covers all three failed copies.
        Assert.Empty(pool.poolDictionary["Block/none"]);
        Assert.Single(world.Log.Entries, e => e.Message == "[ObjectPool] 预加载失败，未找到资源：Block/none");

        pool.Preload(Tag, 2);
        Assert.Equal(2, pool.poolDictionary[Tag].Count);
        Assert.All(pool.poolDictionary[Tag], o => Assert.False(o.activeSelf));

        Assert.Null(pool.GetObject("Block/none", Vector3.Zero, Quaternion.Identity));
        Assert.True(world.Log.Contains("[ObjectPool] 未找到资源：Block/none", LogLevel.Warning));

        pool.Clear();
        Assert.Empty(pool.poolDictionary);
    }

    [Fact]
    public void A_looping_effect_stops_after_its_time_and_returns_when_its_last_particle_dies()
    {
        using var world = World();
        var pool = ObjectPool.Instance!;
        var effect = pool.GetObject(Effect, Vector3.Zero, Quaternion.Identity)!;
        var ps = effect.GetComponent<ParticleSystem>()!;
        // The stop is due at 2 s. This looks at 1.9 s and the next step at 2.1 s, when emission
        // has ended but particles are still alive.
        world.Host.RunSeconds(1.9f);
        Assert.True(ps.isEmitting);
        world.Host.RunSeconds(0.2f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
        Assert.True(effect.activeSelf);
        // Particles live 1 s after emission stops.
        Assert.True(world.Host.RunUntil(() => !effect.activeSelf, 1.5f));
        Assert.Contains(effect, pool.poolDictionary[Effect]);
    }

    [Fact]
    public void An_effect_put_away_early_is_not_stopped_later_by_its_old_routine()
    {
        using var world = World();
        var pool = ObjectPool.Instance!;
        var effect = pool.GetObject(Effect, Vector3.Zero, Quaternion.Identity)!;
        // Returned and taken again at 1 s, the effect starts a new period of 2 s. The checks fall
        // at 2.5 s, past the old stop, and at 3.1 s, just past the new one.
        world.Host.RunSeconds(1f);
        pool.ReturnObject(Effect, effect);
        var again = pool.GetObject(Effect, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(effect, again);
        var ps = again.GetComponent<ParticleSystem>()!;
        // The first activation's stop would fall at 2 s; the second one's at 3 s.
        world.Host.RunSeconds(1.5f);
        Assert.True(ps.isEmitting);
        world.Host.RunSeconds(0.6f);
        Assert.False(ps.isEmitting);
    }
}
