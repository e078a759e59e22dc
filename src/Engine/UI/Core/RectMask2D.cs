namespace Tamborin.Engine;

/// <summary>Clips everything below to this element's rectangle (its screen bounds), for drawing and for the pointer.</summary>
public class RectMask2D : Behaviour
{
    /// <summary>The element's rectangle transform.</summary>
    public RectTransform rectTransform => (RectTransform)transform;
}
