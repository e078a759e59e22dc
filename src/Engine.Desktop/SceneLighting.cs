using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// The window backend's light for lit materials: one directional light plus ambient, and distance fog that
/// fades far geometry into the fog colour (the camera's background unless set) so depth reads on a dark road.
/// Unlit shaders ("Unlit/…", "Sprites/…", "UI/…", "Particles/…") ignore the light but still fog.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>Direction the light travels, in world space (from the light into the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    /// <summary>Light colour.</summary>
    public Color LightColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    /// <summary>Light reaching every face.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
    /// <summary>False: no fog.</summary>
    public bool FogEnabled { get; set; } = true;
    /// <summary>Fog colour; null uses the drawing camera's background colour.</summary>
    public Color? FogColor { get; set; }
    /// <summary>Distance where fog starts.</summary>
    public float FogStart { get; set; } = 40f;
    /// <summary>Distance where geometry is fully fog.</summary>
    public float FogEnd { get; set; } = 160f;
}
