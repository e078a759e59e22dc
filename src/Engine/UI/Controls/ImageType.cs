namespace Tamborin.Engine;

/// <summary>How an image draws its sprite.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rectangle (or fitted when preserving aspect).</summary>
    Simple = 0,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced = 1,
    /// <summary>Only part of the sprite is shown, by fill method and amount.</summary>
    Filled = 3,
}
