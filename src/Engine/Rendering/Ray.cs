using System.Numerics;

namespace Tamborin.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    /// <summary>Creates a ray; the direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>Start point.</summary>
    public Vector3 origin { get; }
    /// <summary>Unit direction.</summary>
    public Vector3 direction { get; }

    /// <summary>The point at a distance along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <inheritdoc />
    public bool Equals(Ray other) => origin == other.origin && direction == other.direction;
    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Ray r && Equals(r);
    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(origin, direction);
    /// <summary>Equality.</summary>
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    /// <summary>Inequality.</summary>
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);
}
