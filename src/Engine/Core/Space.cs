namespace Tamborin.Engine;

/// <summary>Which axes a relative move or turn uses.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    World = 0,
    /// <summary>The object's own axes.</summary>
    Self = 1,
}
