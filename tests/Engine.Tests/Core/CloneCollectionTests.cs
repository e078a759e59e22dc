/*
 * Checks that instantiating an object gives the copy its own arrays and lists. References to
 * objects inside the copied tree must point to their copies, while references to outside objects
 * stay shared. The Rows component holds both kinds of reference in an array and in a list.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class CloneCollectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Rows : Behaviour
    {
        public Transform?[] parts = new Transform?[3];
        public List<Transform> list = new();
    }

    [Fact]
    public void A_copy_gets_its_own_arrays_and_lists_pointing_into_the_copied_tree()
    {
        var source = new GameObject("row");
        var rows = source.AddComponent<Rows>();
        var outside = new GameObject("outside").transform;
        for (int i = 0; i < 2; i++)
        {
            // Parts are attached in index order, so child i of the tree is part i; the checks on
            // the copy rely on this.
            var part = new GameObject("part" + i).transform;
            part.SetParent(source.transform, false);
            rows.parts[i] = part;
            rows.list.Add(part);
        }
        rows.parts[2] = outside;
        rows.list.Add(outside);

        var copy = EngineObject.Instantiate(source).GetComponent<Rows>()!;
        Assert.NotSame(rows.parts, copy.parts);
        Assert.NotSame(rows.list, copy.list);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(copy.transform.GetChild(i), copy.parts[i]);
            Assert.Same(copy.transform.GetChild(i), copy.list[i]);
        }
        // References out of the copied tree stay as they were.
        Assert.Same(outside, copy.parts[2]);
        Assert.Same(outside, copy.list[2]);
        // The source must still point to its own child after copying.
        Assert.Same(source.transform.GetChild(0), rows.parts[0]);
    }
}
