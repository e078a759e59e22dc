using System.Numerics;

namespace Tamborin.Engine;

/// <summary>A rectangle of a texture drawn by the UI: pixel rect (origin bottom-left), pivot (0–1) and nine-slice border.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>The texture (an atlas page or a single image).</summary>
    public Texture2D texture { get; }
    /// <summary>The area of the texture in pixels, origin bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>The pivot as a fraction of the rect (0.5, 0.5 = centre).</summary>
    public Vector2 pivot { get; }
    /// <summary>Pixels per world unit.</summary>
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    /// <summary>The rect's texture coordinates: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 uv => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Creates a sprite over a rect of a texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0 || rect.height <= 0)
            throw new ArgumentException($"Sprite rect {rect.x},{rect.y} {rect.width}x{rect.height} is outside the {texture.width}x{texture.height} texture", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = name ?? texture.name };
    }
}
