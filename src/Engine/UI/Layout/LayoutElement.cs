namespace Tamborin.Engine;

/// <summary>Overrides the size a layout group gives an element, or leaves it out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>When true, layout groups do not move or size this element.</summary>
    public bool ignoreLayout { get; set; }
    /// <summary>Preferred width in canvas units; negative for none.</summary>
    public float preferredWidth { get; set; } = -1f;
    /// <summary>Preferred height in canvas units; negative for none.</summary>
    public float preferredHeight { get; set; } = -1f;
}
