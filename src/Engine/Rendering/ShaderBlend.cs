namespace Tamborin.Engine;

/// <summary>How a shader's output meets what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces what is behind (opaque pass).</summary>
    Opaque = 0,
    /// <summary>Alpha blended (transparent pass, back to front).</summary>
    Transparent = 1,
    /// <summary>Added to what is behind (glows).</summary>
    Additive = 2,
}
