namespace Tamborin.Engine;

/// <summary>Where particles start and where they head: a cone around the system's forward axis.</summary>
public sealed class ParticleSystemShapeModule
{
    /// <summary>Half-angle of the cone in degrees (0 = straight ahead, 180 = every direction).</summary>
    public float angle { get; set; } = 25f;
    /// <summary>Particles start at random inside a sphere of this radius around the system.</summary>
    public float radius { get; set; }

    internal ParticleSystemShapeModule Copy() => (ParticleSystemShapeModule)MemberwiseClone();
}
