using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// The volume a perspective camera sees, as six inward-facing planes in world space, for skipping draws
/// whose bounding sphere lies wholly outside it. Software renderers still transform every vertex of an
/// object behind the camera; the road keeps tens of segments and decorations out of view at any time.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _near, _far, _left, _right, _top, _bottom;

    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        float tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        float tanX = tanY * aspect;
        _near = Plane(forward, eye + forward * near);
        _far = Plane(-forward, eye + forward * far);
        // Each side plane contains the eye; its normal leans inward from the side's direction.
        _left = Plane(Vector3.Normalize(right + forward * tanX), eye);
        _right = Plane(Vector3.Normalize(-right + forward * tanX), eye);
        _bottom = Plane(Vector3.Normalize(up + forward * tanY), eye);
        _top = Plane(Vector3.Normalize(-up + forward * tanY), eye);
    }

    private static Vector4 Plane(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool MayContain(Vector3 centre, float radius) =>
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius
        && Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius
        && Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius;

    /// <summary>The world-space bounding sphere of local bounds under a transform (scale included).</summary>
    public static (Vector3 centre, float radius) Sphere(Bounds local, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.center, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (centre, local.extents.Length() * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
