namespace Tamborin.Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>They move with the system's transform.</summary>
    Local = 0,
    /// <summary>They stay where they were emitted in the world.</summary>
    World = 1,
}
