using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

public class PathCreatorTests
{
    [Fact]
    public void Queries_answer_in_world_space_through_the_transform()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("road");
        var creator = go.AddComponent<PathCreator>();
        go.transform.SetPositionAndRotation(new Vector3(100f, 5f, 8000f), Mathf.Euler(0f, 90f, 0f));
        // Default path: 10 units along local +Z, which the 90° yaw turns to world +X.
        var end = creator.GetPointAtDistance(10f);
        Assert.True(Vector3.Distance(new Vector3(110f, 5f, 8000f), end) < 1e-3f);
        creator.GetPoseAtDistance(5f, EndOfPathInstruction.Stop, out var p, out var r);
        Assert.True(Vector3.Distance(new Vector3(105f, 5f, 8000f), p) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, r)) < 1e-4f);
        // The frame's up axis lies across the road, to the right of travel (world −Z after the turn).
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, r)) < 1e-4f);
        // Distances past the end clamp to it.
        Assert.Equal(end, creator.GetPointAtDistance(50f));
    }

    [Fact]
    public void Editing_the_curve_resamples_on_the_next_query()
    {
        using var host = new HeadlessHost();
        var creator = new GameObject("road").AddComponent<PathCreator>();
        var first = creator.path;
        Assert.Same(first, creator.path);
        creator.bezierPath.SetPoint(3, new Vector3(0f, 0f, 40f));
        Assert.NotSame(first, creator.path);
        Assert.True(creator.length > 35f);
    }
}
