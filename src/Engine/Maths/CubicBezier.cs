using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Evaluation of one cubic Bezier segment given its four points (anchor, control, control, anchor).</summary>
public static class CubicBezier
{
    /// <summary>Point at parameter t in [0, 1].</summary>
    public static Vector3 EvaluatePoint(Vector3 a0, Vector3 c0, Vector3 c1, Vector3 a1, float t)
    {
        float u = 1f - t;
        float uu = u * u, tt = t * t;
        return a0 * (uu * u) + c0 * (3f * uu * t) + c1 * (3f * u * tt) + a1 * (tt * t);
    }

    /// <summary>First derivative (velocity with respect to t) at parameter t in [0, 1].</summary>
    public static Vector3 EvaluateDerivative(Vector3 a0, Vector3 c0, Vector3 c1, Vector3 a1, float t)
    {
        float u = 1f - t;
        return (c0 - a0) * (3f * u * u) + (c1 - c0) * (6f * u * t) + (a1 - c1) * (3f * t * t);
    }

    /// <summary>Second derivative at parameter t in [0, 1].</summary>
    public static Vector3 EvaluateSecondDerivative(Vector3 a0, Vector3 c0, Vector3 c1, Vector3 a1, float t) =>
        (c1 - 2f * c0 + a0) * (6f * (1f - t)) + (a1 - 2f * c1 + c0) * (6f * t);
}
