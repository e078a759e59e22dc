using System.Numerics;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Draws the UI draw list over the 3D view: rectangles, rounded rectangles, sprites as tinted rectangles until
/// atlases are wired, text through the packaged faces, and nested clips as scissor rectangles. Commands come in
/// bottom-left screen pixels; Raylib's 2D space is top-left, so every box is flipped (y' = H − y − h).
/// </summary>
internal sealed class UiRenderer(RaylibText text)
{
    private readonly Stack<Rect> _clips = new();

    /// <summary>Draws every command into the current target of the given height.</summary>
    public void Draw(ReadOnlySpan<UiDrawCommand> commands, int screenHeight)
    {
        _clips.Clear();
        foreach (ref readonly var c in commands) DrawOne(c, screenHeight);
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private void DrawOne(in UiDrawCommand c, int h)
    {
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
            case UiDrawCommandKind.FilledSprite:
                DrawFill(c, box, color);
                break;
            default:
                Raylib.DrawRectangleRec(box, color);
                break;
        }
        if (rotated) Rlgl.PopMatrix();
    }

    private static void DrawFill(in UiDrawCommand c, Rectangle box, Raylib_cs.Color color)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        switch (c.FillMethod)
        {
            case UiFillMethod.Horizontal:
                float w = box.Width * amount;
                Raylib.DrawRectangleRec(new Rectangle(c.FillOrigin == 1 ? box.X + box.Width - w : box.X, box.Y, w, box.Height), color);
                break;
            case UiFillMethod.Vertical:
                float hh = box.Height * amount;
                // Origin 0 is the bottom on screen, which is the larger Y in Raylib's space.
                Raylib.DrawRectangleRec(new Rectangle(box.X, c.FillOrigin == 1 ? box.Y : box.Y + box.Height - hh, box.Width, hh), color);
                break;
            default:
                // Radial: a pie from the origin side, clockwise on screen when asked. Raylib's angles grow clockwise on screen.
                var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
                float start = (c.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                float sweep = 360f * amount * (c.FillClockwise ? 1f : -1f);
                float radius = MathF.Sqrt(box.Width * box.Width + box.Height * box.Height) / 2f;
                Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
                Raylib.DrawCircleSector(centre, radius, MathF.Min(start, start + sweep), MathF.Max(start, start + sweep), 48, color);
                Raylib.EndScissorMode();
                break;
        }
    }

    private static void Scissor(Rect r, int h) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(h - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
}
