using System.Numerics;

namespace Tamborin.Engine;

/// <summary>A box in world space: centre, rotation and half extents.</summary>
internal readonly record struct OrientedBox(Vector3 Center, Quaternion Rotation, Vector3 HalfExtents);
