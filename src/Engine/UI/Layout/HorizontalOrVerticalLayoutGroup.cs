/*
 * Shares one layout routine between rows and columns, with IsVertical choosing the main axis.
 * Arrange first measures the children to get the block's size, then places them from the aligned
 * start with a running cursor. The measuring pass must finish first, because alignment needs the
 * whole block.
 */
namespace Tamborin.Engine;

/// <summary>Lines children up along one axis with spacing; optionally stretches them across the other axis.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between children.</summary>
    public float spacing { get; set; }

    /// <summary>Stretch children across the group (height in a row, width in a column).</summary>
    public bool childForceExpandCross { get; set; }

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    /// <inheritdoc />
    protected override void Arrange(IReadOnlyList<RectTransform> children)
    {
        var r = rectTransform.rect;
        float innerCross = IsVertical ? r.width - padding.horizontal : r.height - padding.vertical;
        float along = 0f, cross = 0f;
        var sizes = new System.Numerics.Vector2[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var s = SizeOf(children[i]);
            // A stretched child makes the block as wide as the inner area, so preferredSize on
            // that axis just follows the group's current size.
            if (childForceExpandCross) { if (IsVertical) s.X = innerCross; else s.Y = innerCross; }
            sizes[i] = s;
            // Spacing is counted only between children: three of 50 with spacing 10 give 170.
            along += (IsVertical ? s.Y : s.X) + (i > 0 ? spacing : 0f);
            cross = MathF.Max(cross, IsVertical ? s.X : s.Y);
        }
        var block = IsVertical ? new System.Numerics.Vector2(cross, along) : new System.Numerics.Vector2(along, cross);
        preferredSize = block + new System.Numerics.Vector2(padding.horizontal, padding.vertical);
        var start = AlignOffset(block);
        float cursor = 0f;
        int a = (int)childAlignment;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            if (IsVertical)
            {
                // AlignOffset places the block; this aligns a narrower child within it. Remainder
                // 0, 1 or 2 means left, centre or right: a child of 40 in a block of 100, centred,
                // moves by 30.
                float x = start.X + (cross - s.X) * (a % 3) / 2f;
                Place(children[i], x, start.Y + cursor, s.X, s.Y);
                cursor += s.Y + spacing;
            }
            else
            {
                float y = start.Y + (cross - s.Y) * (a / 3) / 2f;
                Place(children[i], start.X + cursor, y, s.X, s.Y);
                cursor += s.X + spacing;
            }
        }
    }
}
