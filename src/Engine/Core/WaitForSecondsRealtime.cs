namespace Tamborin.Engine;

/// <summary>Waits the given unscaled seconds (runs on while the time scale is 0). Safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    /// <summary>The wait in unscaled seconds.</summary>
    public float Seconds { get; } = seconds;
}
