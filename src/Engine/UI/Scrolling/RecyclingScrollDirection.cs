namespace Tamborin.Engine;

/// <summary>Which way a recycling list runs.</summary>
public enum RecyclingScrollDirection
{
    /// <summary>Cells stacked top to bottom.</summary>
    Vertical = 0,
    /// <summary>Cells side by side, left to right.</summary>
    Horizontal = 1,
}
