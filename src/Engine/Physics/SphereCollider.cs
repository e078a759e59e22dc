using System.Numerics;

namespace Tamborin.Engine;

/// <summary>A sphere volume: centre and radius in local space, scaled by the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local space.</summary>
    public float radius { get; set; } = 0.5f;

    internal Vector3 WorldCenter => transform.TransformPoint(center);

    internal float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override OrientedBox WorldBox() => new(WorldCenter, transform.rotation, new Vector3(WorldRadius));
}
