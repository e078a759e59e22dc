namespace Tamborin.Engine;

/// <summary>What text does below the bottom of its box.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly are not drawn.</summary>
    Truncate = 0,
    /// <summary>Lines run past the bottom.</summary>
    Overflow = 1,
}
