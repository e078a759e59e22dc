namespace Tamborin.Engine;

/// <summary>Draws a texture (or part of it, by <see cref="uvRect"/>) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    private Sprite? _sprite;
    private Texture2D? _spriteTexture;
    private Rect _spriteUv;
    private int _spriteW, _spriteH;

    /// <summary>The texture; null draws the colour alone.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin bottom-left).</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Draw(UiDrawBuilder b)
    {
        var tex = texture;
        if (!b.Begin(tex is null ? UiDrawCommandKind.Rect : UiDrawCommandKind.Sprite, rectTransform.rect, drawColor, out var cmd)) return;
        if (tex is not null) cmd.Sprite = SpriteFor(tex);
        if (tex is not null && cmd.Sprite is null) return;
        b.Add(cmd);
    }

    // The draw contract speaks in sprites: wrap the texture area in one, made again only when something changed.
    private Sprite? SpriteFor(Texture2D tex)
    {
        if (_sprite is not null && ReferenceEquals(_spriteTexture, tex) && _spriteUv == uvRect && _spriteW == tex.width && _spriteH == tex.height)
            return _sprite;
        var uv = uvRect;
        float x0 = Math.Clamp(uv.xMin, 0f, 1f) * tex.width, y0 = Math.Clamp(uv.yMin, 0f, 1f) * tex.height;
        float x1 = Math.Clamp(uv.xMax, 0f, 1f) * tex.width, y1 = Math.Clamp(uv.yMax, 0f, 1f) * tex.height;
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return null;
        _sprite = Sprite.Create(tex, Rect.MinMaxRect(x0, y0, x1, y1), new System.Numerics.Vector2(0.5f), 100f, default, tex.name);
        _spriteTexture = tex;
        _spriteUv = uv;
        _spriteW = tex.width;
        _spriteH = tex.height;
        return _sprite;
    }
}
