/*
 * Checks how a scene colour scheme is chosen and how it reaches renderers. TriggerSceneColorChange
 * turns a posX value into one of three scheme indexes, and active Colorable and ColorableGroup
 * components then show the material the theme holds for their key at that index. Objects that are
 * inactive during a change keep their old material, and a pooled block picks up the current one
 * when it is taken out again. The tests compare material references with ThemePalette.Get, so an
 * equal-looking copy would not pass. Most tests create the manager before the coloured objects,
 * which take scheme 0 from it when they become active.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Track;

public class SceneColorManagerTests
{
    private static SceneColorManager Manager(TeleportTheme? theme = null)
    {
        var manager = new GameObject("colors").AddComponent<SceneColorManager>();
        manager.theme = theme ?? ThemePalette.Theme;
        return manager;
    }

    private static Renderer Recolourable(string key)
    {
        var go = new GameObject(key);
        // Kept inactive while it is built, so the Colorable already has its key, and the renderer
        // and mesh exist, when the object is first activated.
        go.SetActive(false);
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        go.AddComponent<Colorable>().colorKey = key;
        go.SetActive(true);
        return r;
    }

    [Fact]
    public void Ordinary_teleports_cycle_one_two_zero()
    {
        using var world = new RoadWorld();
        var manager = Manager();
        var road = Recolourable(ThemePalette.RoadStyleKey);
        Assert.Same(ThemePalette.Get(ThemePalette.RoadStyleKey, 0), road.sharedMaterial);
        var seen = new List<int>();
        // Both 256 and 0 mean "next scheme" rather than a number: starting from 0 the index goes
        // to 1, then 2, then wraps to 0.
        foreach (var posX in new[] { 256, 0, 256 })
        {
            manager.TriggerSceneColorChange(posX);
            seen.Add(manager.index);
            Assert.Same(ThemePalette.Get(ThemePalette.RoadStyleKey, manager.index), road.sharedMaterial);
        }
        Assert.Equal([1, 2, 0], seen);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 2)]
    public void Explicit_numbers_pick_their_scheme(int posX, int scheme)
    {
        // The current scheme passed in is 1. Asking for 1 keeps it, and 3 wraps round to 0 because
        // there are three schemes.
        Assert.Equal(scheme, SceneColorManager.NextScheme(posX, 1));
    }

    [Fact]
    public void Asking_for_the_current_scheme_changes_nothing()
    {
        using var world = new RoadWorld();
        var manager = Manager();
        var calls = 0;
        manager.Register(ThemePalette.SkyKey, _ => calls++);
        // A new manager is at scheme 0 and 3 also maps to 0, so no callback runs. The zero count
        // shows as well that Register does not call back at once.
        manager.TriggerSceneColorChange(3);
        Assert.Equal(0, calls);
        manager.TriggerSceneColorChange(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Entries_with_one_key_join_their_lists_and_empty_keys_are_skipped()
    {
        using var world = new RoadWorld();
        var shader = Shader.Find("Unlit/Color")!;
        Material M(string n) => new(shader) { name = n };
        var theme = new TeleportTheme { name = "T" };
        theme.materialEntries.Add(new MaterialEntry { key = "a", material = [M("a0")] });
        theme.materialEntries.Add(new MaterialEntry { key = "", material = [M("x")] });
        theme.materialEntries.Add(new MaterialEntry { key = "a", material = [M("a1"), M("a2")] });
        // The two "a" entries join in the order they were added, giving a0, a1, a2. Index 3 is
        // past the end and "b" is unknown, and both give null instead of throwing.
        Assert.Equal("a1", theme.GetMaterial(1, "a")!.name);
        Assert.Equal("a2", theme.GetMaterial(2, "a")!.name);
        Assert.Null(theme.GetMaterial(3, "a"));
        Assert.Null(theme.GetMaterial(0, "b"));
        Assert.True(world.Log.Contains("TeleportTheme `T` 中发现空 key，跳过。", LogLevel.Warning));
    }

    [Fact]
    public void A_pooled_block_shows_the_scheme_of_its_return()
    {
        using var world = new RoadWorld();
        var manager = Manager();
        world.Host.Runtime.Resources.RegisterPrefab("Block/tinted", () =>
        {
            var go = new GameObject("tinted");
            go.AddComponent<MeshRenderer>();
            go.AddComponent<Colorable>().colorKey = ThemePalette.BlockKey;
            return go;
        });
        var pool = ObjectPool.Instance!;
        var block = pool.GetObject("Block/tinted", Vector3.Zero, Quaternion.Identity)!;
        pool.ReturnObject("Block/tinted", block);
        // From scheme 0, the value 0 advances to scheme 1 while the block is lying in the pool.
        manager.TriggerSceneColorChange(0);
        // Inactive, it was not recoloured; active again, it takes the new scheme.
        Assert.Same(ThemePalette.Get(ThemePalette.BlockKey, 0), block.GetComponent<Renderer>()!.sharedMaterial);
        // The pool must hand back the same block: the next check reads the old reference, which
        // would still show scheme 0 if another object had been activated.
        pool.GetObject("Block/tinted", Vector3.Zero, Quaternion.Identity);
        Assert.Same(ThemePalette.Get(ThemePalette.BlockKey, 1), block.GetComponent<Renderer>()!.sharedMaterial);
    }

    [Fact]
    public void A_group_recolours_every_renderer_under_its_roots()
    {
        using var world = new RoadWorld();
        var manager = Manager();
        var go = new GameObject("group");
        // The group stays inactive until childColorKeys is filled, so its first activation already
        // finds the root to colour.
        go.SetActive(false);
        var root = new GameObject("edges").transform;
        root.SetParent(go.transform, false);
        var plain = new GameObject("plain");
        plain.transform.SetParent(root, false);
        var plainRenderer = plain.AddComponent<MeshRenderer>();
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root, false);
        hidden.SetActive(false);
        var skinned = hidden.AddComponent<SkinnedMeshRenderer>();
        // Two empty slots on an inactive child test two things at once: the search must include
        // inactive objects, and every material slot must be filled, not just the first.
        skinned.sharedMaterials = new Material?[2];
        go.AddComponent<ColorableGroup>().childColorKeys.Add(new ChildColorKey { root = root, colorKey = ThemePalette.EdgeKey });
        go.SetActive(true);
        Assert.Same(ThemePalette.Get(ThemePalette.EdgeKey, 0), plainRenderer.sharedMaterial);

        manager.TriggerSceneColorChange(2);
        var edge2 = ThemePalette.Get(ThemePalette.EdgeKey, 2);
        Assert.Same(edge2, plainRenderer.sharedMaterial);
        Assert.All(skinned.sharedMaterials, m => Assert.Same(edge2, m));

        go.SetActive(false);
        manager.TriggerSceneColorChange(1);
        // The inactive group misses the change to scheme 1 and keeps the scheme 2 material.
        Assert.Same(edge2, plainRenderer.sharedMaterial);
    }

    [Fact]
    public void The_run_state_resets_the_scheme()
    {
        using var world = new RoadWorld();
        var manager = Manager();
        manager.TriggerSceneColorChange(2);
        // Init on the run state must reach the manager without a direct call from the test, taking
        // it from scheme 2 back to 0.
        world.Data.Init(1);
        Assert.Equal(0, manager.index);
    }
}
