using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Draws a sprite tinted by its colour, or a solid (optionally rounded) rectangle when it has no sprite.
/// Sprites map one sprite pixel to one canvas unit at 100 pixels per unit.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite; null draws the colour alone.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Simple, sliced or filled.</summary>
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>How a filled image is revealed.</summary>
    public UiFillMethod fillMethod { get; set; } = UiFillMethod.Radial360;

    /// <summary>Revealed part of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Where the fill starts (see <see cref="UiDrawCommand.FillOrigin"/>).</summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units for an image without a sprite (0 = square corners).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Whether the sprite has a nine-slice border.</summary>
    public bool hasBorder => sprite is { } s && s.border != Vector4.Zero;

    /// <summary>Canvas units per sprite pixel.</summary>
    public float pixelsPerUnit => sprite is null ? 1f : 100f / sprite.pixelsPerUnit;

    /// <inheritdoc />
    public override Vector2 preferredSize => sprite is null ? Vector2.Zero : sprite.rect.size * pixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var size = preferredSize;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    internal override void Draw(UiDrawBuilder b)
    {
        var r = rectTransform.rect;
        if (type == ImageType.Filled && _fillAmount <= 0f) return;
        if (preserveAspect && sprite is not null && type != ImageType.Sliced) r = FitAspect(r, sprite.rect.size, rectTransform.pivot);
        UiDrawCommandKind kind;
        if (type == ImageType.Filled && _fillAmount < 1f) kind = UiDrawCommandKind.FilledSprite;
        else if (sprite is null) kind = cornerRadius > 0f ? UiDrawCommandKind.RoundedRect : UiDrawCommandKind.Rect;
        else if (type == ImageType.Sliced && hasBorder) kind = UiDrawCommandKind.SlicedSprite;
        else kind = UiDrawCommandKind.Sprite;
        if (!b.Begin(kind, r, drawColor, out var cmd)) return;
        cmd.Sprite = sprite;
        cmd.CornerRadius = cornerRadius * b.ScaleX;
        cmd.BorderScale = b.ScaleX * pixelsPerUnit;
        cmd.FillMethod = fillMethod;
        cmd.FillOrigin = fillOrigin;
        cmd.FillAmount = kind == UiDrawCommandKind.FilledSprite ? _fillAmount : 1f;
        cmd.FillClockwise = fillClockwise;
        b.Add(cmd);
    }

    // Largest rectangle of the sprite's proportions inside r, placed by the pivot like the full rectangle.
    private static Rect FitAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        float x = r.x + (r.width - w) * pivot.X;
        float y = r.y + (r.height - h) * pivot.Y;
        return new Rect(x, y, w, h);
    }
}
