/*
 * Checks how objects are copied with Instantiate, from registered prefab templates and from live
 * objects, and how destroyed objects compare. Holder notes in Awake what Speed was at that moment,
 * which shows whether a copy had its fields before it woke. The host must exist before objects are
 * made, as they land in its scene.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Holder : Behaviour
    {
        public int Speed;
        /// <summary>
        /// Stays at -1 until Awake runs, so a component that has not woken can be told from one
        /// that woke with Speed 0.
        /// </summary>
        public int SpeedSeenInAwake = -1;
        public Transform? Part;
        public Transform? Outside;
        protected override void Awake() => SpeedSeenInAwake = Speed;
    }

    [Fact]
    public void PrefabTemplatesAreBuiltInactiveAndCopiesAwakeWithTheirFieldsSet()
    {
        int built = 0;
        _host.Runtime.Resources.RegisterPrefab("Block/block", () =>
        {
            built++;
            var go = new GameObject("block");
            go.AddComponent<Holder>().Speed = 7;
            return go;
        });
        var template = Resources.Load<GameObject>("Block/block")!;
        Assert.False(template.activeInHierarchy);
        Assert.Equal(-1, template.GetComponent<Holder>()!.SpeedSeenInAwake);

        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal("block(Clone)", copy.name);
        Assert.Equal(7, copy.GetComponent<Holder>()!.SpeedSeenInAwake);
        // One Load and one Instantiate have run the factory twice by now.
        Assert.Equal(2, built);
        Assert.Null(GameObject.Find("block")); // the template is in no scene
    }

    [Fact]
    public void CopyingALiveObjectPointsInnerReferencesAtTheCopy()
    {
        var outside = new GameObject("outside").transform;
        var go = new GameObject("item");
        var part = new GameObject("part").transform;
        part.SetParent(go.transform, false);
        var h = go.AddComponent<Holder>();
        h.Speed = 3;
        h.Part = part;
        h.Outside = outside;

        var parent = new GameObject("list").transform;
        var copy = EngineObject.Instantiate(h, parent);
        Assert.NotSame(h, copy);
        Assert.Same(parent, copy.transform.parent);
        // The source woke inside AddComponent, before Speed was set, so its own SpeedSeenInAwake
        // is 0. The copy must have had 3 in place when its Awake ran.
        Assert.Equal(3, copy.SpeedSeenInAwake);
        Assert.Same(copy.transform.Find("part"), copy.Part);
        Assert.NotSame(part, copy.Part);
        Assert.Same(outside, copy.Outside);
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNull()
    {
        var go = new GameObject("x");
        var h = go.AddComponent<Holder>();
        EngineObject.DestroyImmediate(go);
        // The comparison goes through the engine's own equality: the variable still holds a
        // reference, but a destroyed object counts as null, as does its component.
        Assert.True(go == null);
        Assert.True(h == null);
        Assert.False(go);
        Assert.Null(EngineObject.FindObjectOfType<Holder>());
    }
}
