using System.Numerics;

namespace Tamborin.Engine;

/// <summary>One living particle as the backend draws it (a camera-facing quad).</summary>
public struct Particle
{
    /// <summary>Position (world space when read through <see cref="ParticleSystem.GetParticles"/>).</summary>
    public Vector3 position;
    /// <summary>Velocity in units per second.</summary>
    public Vector3 velocity;
    /// <summary>Lifetime it was born with, seconds.</summary>
    public float startLifetime;
    /// <summary>Seconds left to live.</summary>
    public float remainingLifetime;
    /// <summary>Quad size in world units.</summary>
    public float startSize;
    /// <summary>Colour it was born with.</summary>
    public Color startColor;

    /// <summary>Fraction of its life that has passed (0 at birth, 1 at death).</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
    /// <summary>Current size.</summary>
    public readonly float size => startSize;
    /// <summary>Current colour.</summary>
    public readonly Color color => startColor;
}
