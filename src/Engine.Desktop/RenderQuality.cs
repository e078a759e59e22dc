namespace Tamborin.Engine;

/// <summary>How sharp the 3D view is drawn; the UI and text are always drawn at full resolution.</summary>
public enum RenderQuality
{
    /// <summary>Full resolution while frames keep up; lower, step by step, while they do not.</summary>
    Auto = 0,
    /// <summary>Always full resolution.</summary>
    High = 1,
    /// <summary>Always the lowest resolution.</summary>
    Low = 2,
}
