namespace Tamborin.Engine;

/// <summary>A wait that asks <see cref="keepWaiting"/> once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool keepWaiting { get; }
}
