namespace Tamborin.Engine;

/// <summary>What a distance query does with a distance outside [0, length] of a path.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap around: a distance past the end continues from the start.</summary>
    Loop,
    /// <summary>Bounce back and forth between the two ends.</summary>
    Reverse,
    /// <summary>Clamp to the nearest end.</summary>
    Stop,
}
