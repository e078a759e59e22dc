using System.Numerics;

namespace Tamborin.Engine;

/// <summary>An oriented box volume: centre and size in local space, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local space.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    internal override OrientedBox WorldBox()
    {
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        return new OrientedBox(t.TransformPoint(center), t.rotation, size * scale * 0.5f);
    }
}
