namespace Tamborin.Engine;

/// <summary>
/// Clips the children to this element's rectangle; the element's own graphic is drawn unless
/// <see cref="showMaskGraphic"/> is false. (Shapes are clipped by their rectangle, not their sprite's alpha.)
/// </summary>
public sealed class Mask : RectMask2D
{
    /// <summary>Draw the mask's own graphic.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
