using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Conversion between our left-handed world (X right, Y up, Z forward) and Raylib's right-handed one:
/// Z is negated for positions and directions, and a transform M becomes S·M·S with S = diag(1, 1, -1).
/// The camera is converted the same way, so the picture is unchanged: a triangle wound counter-clockwise on
/// screen in our space (the front-face rule of <see cref="Mesh"/>) is counter-clockwise in Raylib's, which GL
/// keeps as a front face, and indices go up as they are.
/// Matrices here use System.Numerics' row-vector layout; <see cref="ToRaylibLayout"/> transposes for Raylib.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 _flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in Raylib space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world transform (row-vector layout) expressed in Raylib space (still row-vector layout).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => _flipZ * world * _flipZ;

    /// <summary>Raylib's matrices are column-vector: transpose a System.Numerics matrix before handing it over.</summary>
    public static Matrix4x4 ToRaylibLayout(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
