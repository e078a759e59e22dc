/*
 * Exercises the transform hierarchy: how local and world poses combine, what reparenting keeps,
 * path lookup, sibling order, and how active state follows the parent. xUnit builds a new instance
 * of the class for each test case, so the host field exists before a test creates its GameObjects
 * and is disposed after the test ends. Poses go through Near because composed rotations leave
 * rounding errors, while names, order and parent links are compared exactly.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tolerance applies to the distance between the points, not to each component. A NaN makes
    /// the comparison false, so a broken pose fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseComposesParentScaleRotationAndPosition()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localRotation = Mathf.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), yaws to
        // (2, 0, 0) and lands at (12, 0, 0).
        child.localPosition = new Vector3(0, 0, 1);
        // Parent yawed right: its forward is +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // The child's own world position maps back to its local origin, so adding (0, 0, 1) to
        // that zero must give (0, 0, 1).
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position + parent.forward * 0f) + new Vector3(0, 0, 1));
    }

    [Fact]
    public void WorldRotationComposesParentThenChild()
    {
        var parent = new GameObject("p").transform;
        parent.rotation = Mathf.Euler(0, 90, 0);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localRotation = Mathf.Euler(-90, 0, 0); // pitch up
        // Up then turned right stays up; child's right axis is the parent's right turned: -Z.
        Near(Vector3.UnitY, child.forward);
        Near(new Vector3(0, 0, -1), child.right);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPoseAsAsked(bool worldPositionStays)
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 1, 0);
        parent.rotation = Mathf.Euler(0, 45, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 3);
        child.SetParent(parent, worldPositionStays);
        // With true, the local pose is recomputed to hold the world position. With false, the
        // local values set while the child was a root are kept, and the world position moves
        // instead.
        if (worldPositionStays) Near(new Vector3(1, 2, 3), child.position);
        else Near(new Vector3(1, 2, 3), child.localPosition);
        Assert.Same(parent, child.parent);
        Assert.Equal(0, child.GetSiblingIndex());
    }

    [Fact]
    public void MovingAParentMovesCachedChildPoses()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = Vector3.UnitZ;
        // Reading the pose here gives a cached value the chance to form; without it, the check
        // after the parent moves could not reveal a stale one.
        Near(Vector3.UnitZ, child.position);
        parent.position = new Vector3(0, 3, 0);
        Near(new Vector3(0, 3, 1), child.position);
    }

    [Fact]
    public void FindWalksPathsAndSiblingOrderIsKept()
    {
        var root = new GameObject("root").transform;
        foreach (var n in new[] { "a", "b", "c" }) new GameObject(n).transform.SetParent(root, false);
        new GameObject("deep").transform.SetParent(root.Find("b"), false);
        Assert.Equal("deep", root.Find("b/deep")!.gameObject.name);
        Assert.Null(root.Find("b/none"));
        root.Find("a")!.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], root.Cast<Transform>().Select(t => t.gameObject.name));
        Assert.NotNull(GameObject.Find("root/b/deep"));
        Assert.NotNull(GameObject.Find("deep"));
    }

    [Fact]
    public void ParentingUnderItsOwnChildIsRefused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Here a is already the parent of b, so accepting this would close a loop. The call must
        // return without throwing and leave both links as they were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(off.transform);
        Assert.False(child.activeInHierarchy);
        // The child's own flag was never turned off, so leaving the inactive parent is enough to
        // make it active again.
        child.transform.SetParent(null);
        Assert.True(child.activeInHierarchy);
    }
}
