using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Conversion between our left-handed world (X right, Y up, Z forward) and Raylib's right-handed one:
/// Z is negated for positions and directions, and a transform M becomes S·M·S with S = diag(1, 1, -1).
/// Our meshes are front-facing where Cross(b − a, c − a) points out of the face (clockwise as seen from the
/// front in our left-handed world). The reflection turns that into clockwise in Raylib's space, which GL culls,
/// so uploads reverse every triangle's winding (<see cref="ReverseWinding"/>).
/// Matrices here use System.Numerics' row-vector layout; <see cref="ToRaylibLayout"/> transposes for Raylib.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in Raylib space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world transform (row-vector layout) expressed in Raylib space (still row-vector layout).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => _flipZ * world * _flipZ;

    /// <summary>Whether uploads swap the second and third index of each triangle (always, because of the reflection).</summary>
    public const bool ReverseWinding = true;

    /// <summary>Raylib's matrices are column-vector: transpose a System.Numerics matrix before handing it over.</summary>
    public static Matrix4x4 ToRaylibLayout(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
