using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

/// <summary>Small paths that show the faults: uneven control spacing, vanishing speed, inflections, climbs.</summary>
internal static class PathFixtures
{
    public static BezierPath Segment(Vector3 a0, Vector3 c0, Vector3 c1, Vector3 a1)
    {
        var path = new BezierPath();
        path.SetPoint(0, a0);
        path.SetPoint(1, c0);
        path.SetPoint(2, c1);
        path.SetPoint(3, a1);
        return path;
    }

    /// <summary>A straight 200-unit segment along +Z with its controls at the given distances from the start.</summary>
    public static BezierPath Straight200(float c0, float c1) =>
        Segment(Vector3.Zero, new Vector3(0, 0, c0), new Vector3(0, 0, c1), new Vector3(0, 0, 200));

    /// <summary>One road piece shaped as the game shapes it: yaw and pitch in degrees, length L.</summary>
    public static BezierPath RoadPiece(float yawDeg, float pitchDeg, float length = 200f)
    {
        float psi = yawDeg * Mathf.Deg2Rad, beta = pitchDeg * Mathf.Deg2Rad;
        var p3 = length * new Vector3(MathF.Cos(beta) * MathF.Sin(psi), MathF.Sin(beta), MathF.Cos(beta) * MathF.Cos(psi));
        var p2 = length * new Vector3(0.3f * MathF.Cos(beta) * MathF.Sin(psi), 0.5f * MathF.Sin(beta), 0.75f * MathF.Cos(beta) * MathF.Cos(psi));
        return Segment(Vector3.Zero, new Vector3(0, 0, 0.3f * p3.Z), p2, p3);
    }

    /// <summary>A planar S-curve in the XZ plane: bends right, then left (one inflection).</summary>
    public static BezierPath FlatS() =>
        Segment(Vector3.Zero, new Vector3(120, 0, 60), new Vector3(-120, 0, 140), new Vector3(0, 0, 200));

    /// <summary>A climbing, twisting 3D curve over three segments.</summary>
    public static BezierPath Climbing()
    {
        var path = new BezierPath(new[]
        {
            Vector3.Zero, new Vector3(40, 10, 60), new Vector3(-30, 35, 120), new Vector3(20, 20, 200),
        });
        return path;
    }
}
