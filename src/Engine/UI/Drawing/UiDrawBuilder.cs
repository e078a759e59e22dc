/*
 * Converts an element's local rectangles into screen-space draw commands and appends them to a
 * shared list. SetElement loads the pivot, scales and rotation that ToScreen, Bounds and Begin
 * then read, so it must run before an element's drawing. Begin rejects what cannot be seen and
 * fills a template, which the caller completes and passes to Add. PushClip and PopClip keep a clip
 * stack in step with the matching commands in the list.
 */
using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Turns elements into draw commands: screen geometry from the element matrix, group alpha, clipping, culling.</summary>
internal sealed class UiDrawBuilder
{
    /// <summary>
    /// Each entry is already cut to the one beneath it, so culling needs to test only the last.
    /// </summary>
    private readonly List<Rect> _clips = new();

    public UiDrawBuilder(UiDrawList list) => List = list;

    public UiDrawList List { get; }
    public ITextMeasurer Measurer { get; set; } = null!;
    public float CanvasScale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;
    public int ElementId { get; set; }
    public bool HasClip => _clips.Count > 0;
    /// <summary>
    /// Throws when no clip is active, so check HasClip first.
    /// </summary>
    public Rect Clip => _clips[^1];

    // Element frame: pivot in screen pixels, axis scales and rotation of the current element.
    public Vector2 Pivot;
    public float ScaleX = 1f, ScaleY = 1f, Rotation;

    public void Reset()
    {
        // The element frame, CanvasScale and the list's contents survive a reset.
        _clips.Clear();
        Alpha = 1f;
        ElementId = 0;
    }

    public void SetElement(in Matrix4x4 m)
    {
        Pivot = new Vector2(m.M41, m.M42);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        ScaleX = ax.Length();
        ScaleY = ay.Length();
        // Near-level axes snap to exactly 0, which lets Bounds skip the trigonometry. An X axis of
        // (0, 2) gives scale 2 and rotation 90.
        Rotation = MathF.Abs(ax.Y) < 1e-6f && ax.X >= 0f ? 0f : MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
    }

    /// <summary>A local rectangle of the current element as the command's unrotated screen box.</summary>
    public Rect ToScreen(Rect local) =>
        new(Pivot.X + local.x * ScaleX, Pivot.Y + local.y * ScaleY, local.width * ScaleX, local.height * ScaleY);

    /// <summary>Screen bounds of a box after rotation.</summary>
    public Rect Bounds(Rect box)
    {
        if (Rotation == 0f) return box;
        var rad = Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rad);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector2> pts = [new(box.xMin, box.yMin), new(box.xMin, box.yMax), new(box.xMax, box.yMax), new(box.xMax, box.yMin)];
        foreach (var p in pts)
        {
            var d = p - Pivot;
            // Turns the corner about the pivot, not the box centre: at 90 degrees an offset of
            // (10, 0) becomes (0, 10).
            var q = Pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            minX = MathF.Min(minX, q.X); minY = MathF.Min(minY, q.Y);
            maxX = MathF.Max(maxX, q.X); maxY = MathF.Max(maxY, q.Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    public bool Culled(Rect screenBox)
    {
        if (!HasClip) return false;
        var b = Bounds(screenBox);
        var c = Clip;
        // A box that only touches the clip's edge counts as outside.
        return b.xMax <= c.xMin || b.xMin >= c.xMax || b.yMax <= c.yMin || b.yMin >= c.yMax;
    }

    /// <summary>A command template for the current element with a final colour; false when invisible or clipped away.</summary>
    public bool Begin(UiDrawCommandKind kind, Rect localRect, Color color, out UiDrawCommand cmd)
    {
        cmd = default;
        var final = color.WithAlpha(color.a * Alpha);
        var box = ToScreen(localRect);
        // On false, cmd is still the default value and should not be added.
        if (final.a <= 0f || box.width == 0f || box.height == 0f || Culled(box)) return false;
        cmd.Kind = kind;
        cmd.Rect = Normalise(box);
        cmd.Rotation = Rotation;
        cmd.Pivot = Pivot;
        cmd.Color = final;
        cmd.BorderScale = CanvasScale;
        cmd.ElementId = ElementId;
        return true;
    }

    public void Add(in UiDrawCommand cmd) => List.Add(cmd);

    public void PushClip(Rect screenBounds)
    {
        var r = screenBounds;
        if (HasClip)
        {
            var c = Clip;
            r = Rect.MinMaxRect(MathF.Max(r.xMin, c.xMin), MathF.Max(r.yMin, c.yMin), MathF.Min(r.xMax, c.xMax), MathF.Min(r.yMax, c.yMax));
            // Disjoint clips would give a negative size: 0..100 with 150..200 yields -50, clamped
            // to 0. The empty clip is still pushed, so its PopClip has an entry to remove.
            if (r.width < 0f) r.width = 0f;
            if (r.height < 0f) r.height = 0f;
        }
        _clips.Add(r);
        List.Add(new UiDrawCommand { Kind = UiDrawCommandKind.PushClip, Rect = r, Color = Color.white, ElementId = ElementId });
    }

    public void PopClip()
    {
        // Needs an earlier PushClip; an empty stack makes RemoveAt throw.
        _clips.RemoveAt(_clips.Count - 1);
        List.Add(new UiDrawCommand { Kind = UiDrawCommandKind.PopClip, Color = Color.white, ElementId = ElementId });
    }

    // Negative scale flips the box; commands always carry a positive width and height.
    private static Rect Normalise(Rect r)
    {
        // Moving x first keeps the same area covered: x 10, width -4 becomes x 6, width 4.
        if (r.width < 0f) { r.x += r.width; r.width = -r.width; }
        if (r.height < 0f) { r.y += r.height; r.height = -r.height; }
        return r;
    }
}
