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

    public static TheoryData<float, float, float> HolderTurns => new()
    {
        { 0f, 0f, 0f },
        // Rolled over: a rotation-minimising frame carries the roll, a level one drops it.
        { 0f, 0f, 30f },
        { 12f, -70f, -25f },
    };

    [Theory]
    [MemberData(nameof(HolderTurns))]
    public void A_level_frame_keeps_its_normal_horizontal_on_a_climbing_turning_curve(float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("road");
        var creator = go.AddComponent<PathCreator>();
        creator.bezierPath = PathFixtures.Climbing();
        go.transform.SetPositionAndRotation(new Vector3(3f, -40f, 900f), Mathf.Euler(pitch, yaw, roll));
        float minimisingLean = 0f;
        for (float d = 0f; d <= creator.length; d += creator.length / 50f)
        {
            var twisting = creator.GetRotationAtDistance(d);
            minimisingLean = MathF.Max(minimisingLean, MathF.Abs(Vector3.Transform(Vector3.UnitY, twisting).Y));
            creator.frame = PathFrame.Level;
            creator.GetPoseAtDistance(d, EndOfPathInstruction.Stop, out _, out var level);
            var normal = creator.GetNormalAtDistance(d);
            var alone = creator.GetRotationAtDistance(d);
            creator.frame = PathFrame.RotationMinimising;

            // Same direction of travel; the normal is level, across the road to the right, and what the rotation says.
            var forward = Vector3.Transform(Vector3.UnitZ, level);
            Assert.True(Vector3.Distance(creator.GetDirectionAtDistance(d), forward) < 1e-4f, $"direction at {d}");
            var up = Vector3.Transform(Vector3.UnitY, level);
            Assert.True(MathF.Abs(up.Y) < 1e-5f, $"normal leans by {up.Y} at {d}");
            Assert.True(Vector3.Dot(up, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward))) > 0.9999f, $"normal not to the right at {d}");
            Assert.True(Vector3.Distance(up, normal) < 1e-5f, $"normal query differs at {d}");
            Assert.True(DotGap(level, alone) < 1e-6f, $"pose and rotation queries differ at {d}");
        }
        // The fixture does lean a rotation-minimising frame: the level frame is not the default by accident.
        Assert.True(minimisingLean > 0.2f, $"the rotation-minimising frame leaned only {minimisingLean}");
    }

    /// <summary>How far two rotations are from equal: 0 when they are the same turn.</summary>
    private static float DotGap(Quaternion a, Quaternion b) => MathF.Abs(MathF.Abs(Quaternion.Dot(a, b)) - 1f);
}
