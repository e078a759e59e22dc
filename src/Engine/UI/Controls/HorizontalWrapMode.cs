namespace Tamborin.Engine;

/// <summary>What text does at the right edge of its box.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks into lines that fit the width.</summary>
    Wrap = 0,
    /// <summary>Runs past the edge on one line per paragraph.</summary>
    Overflow = 1,
}
