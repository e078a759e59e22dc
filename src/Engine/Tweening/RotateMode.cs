namespace Tamborin.Engine;

/// <summary>How an Euler-angle rotation tween chooses its way round.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns the shortest way to the target angle (at most 180 degrees).</summary>
    Fast,
    /// <summary>Each axis turns by the literal difference, so 360 makes a full turn.</summary>
    FastBeyond360,
}
