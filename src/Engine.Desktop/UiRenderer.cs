using System.Numerics;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Draws the UI draw list over the 3D view: rectangles, rounded rectangles, sprites from their textures (whole,
/// nine-sliced by their border, or partly filled, radial fills included), text through the packaged faces, and
/// nested clips as scissor rectangles. Commands come in bottom-left screen pixels; Raylib's 2D space is top-left,
/// so every point is flipped (y' = H − y). Sprites are drawn as textured triangles built in place, so a fill
/// never needs a scissor of its own and stays inside any clip around it.
/// </summary>
internal sealed class UiRenderer(RaylibText text, TextureCache textures)
{
    private readonly Stack<Rect> _clips = new();
    private readonly Vector2[] _pie = new Vector2[8];
    private int _height;
    private Rect _box;
    private Vector4 _uv;
    private Raylib_cs.Color _color;

    /// <summary>Draws every command into the current target of the given height.</summary>
    public void Draw(ReadOnlySpan<UiDrawCommand> commands, int screenHeight)
    {
        _height = screenHeight;
        _clips.Clear();
        foreach (ref readonly var c in commands) DrawOne(c);
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private void DrawOne(in UiDrawCommand c)
    {
        int h = _height;
        switch (c.Kind)
        {
            case UiDrawCommandKind.PushClip:
                _clips.Push(c.Rect);
                Scissor(c.Rect, h);
                return;
            case UiDrawCommandKind.PopClip:
                if (_clips.Count > 0) _clips.Pop();
                Raylib.EndScissorMode();
                if (_clips.Count > 0) Scissor(_clips.Peek(), h);
                return;
        }
        if (c.Color.a <= 0f) return;
        bool rotated = c.Rotation != 0f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Pivot.X, h - c.Pivot.Y, 0f);
            Rlgl.Rotatef(-c.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-c.Pivot.X, -(h - c.Pivot.Y), 0f);
        }
        var box = new Rectangle(c.Rect.x, h - c.Rect.y - c.Rect.height, c.Rect.width, c.Rect.height);
        var color = SceneRenderer.ToRaylib(c.Color);
        switch (c.Kind)
        {
            case UiDrawCommandKind.RoundedRect:
                float shorter = MathF.Max(1f, MathF.Min(box.Width, box.Height));
                Raylib.DrawRectangleRounded(box, Math.Clamp(2f * c.CornerRadius / shorter, 0f, 1f), 8, color);
                break;
            case UiDrawCommandKind.Text:
                if (!string.IsNullOrEmpty(c.Text))
                    text.Draw(c.Text, new Vector2(c.Rect.x, h - c.Rect.yMax), c.FontSize, color);
                break;
            case UiDrawCommandKind.Sprite:
            case UiDrawCommandKind.SlicedSprite:
            case UiDrawCommandKind.FilledSprite:
                DrawSprite(c, color);
                break;
            default:
                Raylib.DrawRectangleRec(box, color);
                break;
        }
        if (rotated) Rlgl.PopMatrix();
    }

    private void DrawSprite(in UiDrawCommand c, Raylib_cs.Color color)
    {
        var sprite = c.Sprite as Sprite;
        _box = c.Rect;
        _color = color;
        _uv = sprite?.uv ?? new Vector4(0f, 0f, 1f, 1f);
        Rlgl.SetTexture(sprite is null ? Rlgl.GetTextureIdDefault() : textures.Get(sprite.texture).Id);
        // Quads, as Raylib's own textured shapes: a texture switch starts a new draw in the quad mode.
        Rlgl.Begin(DrawMode.Quads);
        if (c.Kind == UiDrawCommandKind.SlicedSprite && sprite is not null && sprite.border != Vector4.Zero) Sliced(sprite, c.BorderScale);
        else if (c.Kind == UiDrawCommandKind.FilledSprite) Filled(c);
        else Quad(_box.xMin, _box.yMin, _box.xMax, _box.yMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Sliced(Sprite sprite, float borderScale)
    {
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        float scale = borderScale > 0f ? borderScale : 1f;
        float l = b.X * scale, bo = b.Y * scale, r = b.Z * scale, t = b.W * scale;
        // A box smaller than its borders shrinks them in proportion instead of folding over.
        if (l + r > _box.width && l + r > 0f) { float k = _box.width / (l + r); l *= k; r *= k; }
        if (bo + t > _box.height && bo + t > 0f) { float k = _box.height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = [_box.xMin, _box.xMin + l, _box.xMax - r, _box.xMax];
        Span<float> ys = [_box.yMin, _box.yMin + bo, _box.yMax - t, _box.yMax];
        var tex = sprite.texture;
        Span<float> us = [_uv.X, (sprite.rect.xMin + b.X) / tex.width, (sprite.rect.xMax - b.Z) / tex.width, _uv.Z];
        Span<float> vs = [_uv.Y, (sprite.rect.yMin + b.Y) / tex.height, (sprite.rect.yMax - b.W) / tex.height, _uv.W];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    QuadUv(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
    }

    private void Filled(in UiDrawCommand c)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (c.FillMethod)
        {
            case UiFillMethod.Horizontal:
                float w = _box.width * amount;
                if (c.FillOrigin == 1) Quad(_box.xMax - w, _box.yMin, _box.xMax, _box.yMax);
                else Quad(_box.xMin, _box.yMin, _box.xMin + w, _box.yMax);
                break;
            case UiFillMethod.Vertical:
                float hh = _box.height * amount;
                if (c.FillOrigin == 1) Quad(_box.xMin, _box.yMax - hh, _box.xMax, _box.yMax);
                else Quad(_box.xMin, _box.yMin, _box.xMax, _box.yMin + hh);
                break;
            default:
                Radial(c.FillOrigin, amount, c.FillClockwise);
                break;
        }
    }

    // A pie from the centre, starting at the origin side and sweeping the amount of a full turn, cut to the box.
    private void Radial(int origin, float amount, bool clockwise)
    {
        var centre = new Vector2(_box.x + _box.width / 2f, _box.y + _box.height / 2f);
        float hw = _box.width / 2f, hh = _box.height / 2f;
        if (hw <= 0f || hh <= 0f) return;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * Mathf.Deg2Rad;
        float sweep = MathF.Tau * amount * (clockwise ? -1f : 1f);
        // The edge between two consecutive points lies on one side of the box: the start, each corner passed, the end.
        int n = 0;
        _pie[n++] = Edge(start, hw, hh);
        Span<float> corners = [MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw)];
        Span<float> passed = stackalloc float[4];
        int count = 0;
        foreach (float corner in corners)
        {
            // How far along the sweep the corner comes, in its direction.
            float along = clockwise ? start - corner : corner - start;
            along -= MathF.Floor(along / MathF.Tau) * MathF.Tau;
            if (along > 0f && along < MathF.Abs(sweep)) passed[count++] = along;
        }
        passed[..count].Sort();
        for (int i = 0; i < count; i++) _pie[n++] = Edge(start + (clockwise ? -passed[i] : passed[i]), hw, hh);
        _pie[n++] = Edge(start + sweep, hw, hh);
        for (int i = 0; i + 1 < n; i++) Tri(centre, centre + _pie[i], centre + _pie[i + 1]);
    }

    private static Vector2 Edge(float angle, float hw, float hh)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    // A part of the box, its texture coordinates following its place in the box.
    private void Quad(float x0, float y0, float x1, float y1) => QuadUv(x0, y0, x1, y1, U(x0), V(y0), U(x1), V(y1));

    private void QuadUv(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Vertex(x0, y0, u0, v0); Vertex(x1, y0, u1, v0); Vertex(x1, y1, u1, v1); Vertex(x0, y1, u0, v1);
    }

    private void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        // Counter-clockwise in the bottom-left space stays counter-clockwise on screen after the flip and the projection.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) (b, c) = (c, b);
        Vertex(a.X, a.Y, U(a.X), V(a.Y)); Vertex(b.X, b.Y, U(b.X), V(b.Y)); Vertex(c.X, c.Y, U(c.X), V(c.Y)); Vertex(c.X, c.Y, U(c.X), V(c.Y));
    }

    private float U(float x) => _uv.X + (x - _box.x) / MathF.Max(_box.width, 1e-6f) * (_uv.Z - _uv.X);
    private float V(float y) => _uv.Y + (y - _box.y) / MathF.Max(_box.height, 1e-6f) * (_uv.W - _uv.Y);

    private void Vertex(float x, float y, float u, float v)
    {
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, _height - y);
    }

    private static void Scissor(Rect r, int h) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(h - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
}
