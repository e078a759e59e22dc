using System.Numerics;

namespace Tamborin.Engine;

/// <summary>The main settings of a particle system.</summary>
public sealed class ParticleSystemMainModule
{
    /// <summary>Length of one cycle in seconds.</summary>
    public float duration { get; set; } = 5f;
    /// <summary>True: cycles repeat until stopped.</summary>
    public bool loop { get; set; } = true;
    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime { get; set; } = 5f;
    /// <summary>Initial speed in units per second.</summary>
    public float startSpeed { get; set; } = 5f;
    /// <summary>Initial size in world units.</summary>
    public float startSize { get; set; } = 1f;
    /// <summary>Initial colour.</summary>
    public Color startColor { get; set; } = Color.white;
    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int maxParticles { get; set; } = 1000;
    /// <summary>Multiplier of simulated time.</summary>
    public float simulationSpeed { get; set; } = 1f;
    /// <summary>True: simulate on unscaled time (runs while the game is paused).</summary>
    public bool useUnscaledTime { get; set; }
    /// <summary>Multiplier of <see cref="gravity"/>.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Gravity vector scaled by <see cref="gravityModifier"/>.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);
    /// <summary>Where particles live once emitted.</summary>
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    /// <summary>True: the system plays when its object becomes active.</summary>
    public bool playOnAwake { get; set; } = true;
    /// <summary>What happens once the system has stopped and its last particle died.</summary>
    public ParticleSystemStopAction stopAction { get; set; } = ParticleSystemStopAction.None;

    internal ParticleSystemMainModule Copy() => (ParticleSystemMainModule)MemberwiseClone();
}
