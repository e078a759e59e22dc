namespace Tamborin.Engine;

/// <summary>Owns and advances every running tween of one runtime.</summary>
public sealed class TweenManager
{
    /// <summary>Advances all tweens; called once a frame by the runtime after routines.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>Kills every tween without completing it.</summary>
    internal void Clear()
    {
    }
}
