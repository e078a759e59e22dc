namespace Tamborin.Engine;

/// <summary>What happens when a system has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>The game object is deactivated.</summary>
    Disable = 1,
    /// <summary>The game object is destroyed.</summary>
    Destroy = 2,
    /// <summary><see cref="ParticleSystem.stopped"/> is raised.</summary>
    Callback = 3,
}
