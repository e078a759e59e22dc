namespace Tamborin.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>No padding.</summary>
    public RectOffset()
    {
    }

    /// <summary>Padding on each side.</summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    /// <summary>Left padding.</summary>
    public int left { get; set; }
    /// <summary>Right padding.</summary>
    public int right { get; set; }
    /// <summary>Top padding.</summary>
    public int top { get; set; }
    /// <summary>Bottom padding.</summary>
    public int bottom { get; set; }
    /// <summary>Left plus right.</summary>
    public int horizontal => left + right;
    /// <summary>Top plus bottom.</summary>
    public int vertical => top + bottom;
}
