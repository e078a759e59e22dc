namespace Tamborin.Engine;

/// <summary>How many particles a system emits: a steady rate and timed bursts.</summary>
public sealed class ParticleSystemEmissionModule
{
    private ParticleBurst[] _bursts = [];

    /// <summary>False: nothing is emitted by rate or bursts (Emit still works).</summary>
    public bool enabled { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;
    /// <summary>Number of bursts.</summary>
    public int burstCount => _bursts.Length;

    /// <summary>Replaces the bursts.</summary>
    public void SetBursts(ParticleBurst[] bursts) => _bursts = (ParticleBurst[])(bursts ?? []).Clone();
    /// <summary>A copy of the bursts.</summary>
    public ParticleBurst[] GetBursts() => (ParticleBurst[])_bursts.Clone();

    internal ParticleBurst[] Bursts => _bursts;
    internal ParticleSystemEmissionModule Copy() => (ParticleSystemEmissionModule)MemberwiseClone();
}
