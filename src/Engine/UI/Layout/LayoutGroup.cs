using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Arranges the active child rectangles (those without <see cref="LayoutElement.ignoreLayout"/>) inside this one.
/// Runs every frame before pointer events and drawing; children are anchored to the top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutSelfController
{
    private List<RectTransform> _children = new();

    /// <summary>Space inside the edges.</summary>
    public RectOffset padding { get; set; } = new();

    /// <summary>Where the block of children sits when it is smaller than the inner area.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size the children need, padding included (after the last layout).</summary>
    public Vector2 preferredSize { get; protected set; }

    /// <summary>The group's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Joins the per-frame layout and lays out at once.</summary>
    protected override void OnEnable()
    {
        UiSystem.Current.RegisterLayout(this);
        ApplyLayout();
    }

    /// <summary>Leaves the per-frame layout.</summary>
    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) UiSystem.Current.UnregisterLayout(this);
    }

    /// <inheritdoc />
    public void ApplyLayout()
    {
        _children.Clear();
        foreach (var t in transform)
        {
            if (t is not RectTransform rt || !t.gameObject.activeSelf) continue;
            var le = t.gameObject.GetComponent<LayoutElement>();
            if (le is { enabled: true, ignoreLayout: true }) continue;
            _children.Add(rt);
        }
        Arrange(_children);
    }

    /// <summary>A copy keeps its own list of children.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _children = new List<RectTransform>();
    }

    /// <summary>Places the children.</summary>
    protected abstract void Arrange(IReadOnlyList<RectTransform> children);

    /// <summary>The size a child asks for: its layout element's preferred size, else its current size.</summary>
    protected static Vector2 SizeOf(RectTransform child)
    {
        var size = child.rect.size;
        var le = child.gameObject.GetComponent<LayoutElement>();
        if (le is { enabled: true })
        {
            if (le.preferredWidth >= 0f) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) size.Y = le.preferredHeight;
        }
        return size;
    }

    /// <summary>Offset of a block of a size inside the inner area by <see cref="childAlignment"/> (x from left, y from top).</summary>
    protected Vector2 AlignOffset(Vector2 block)
    {
        var r = rectTransform.rect;
        float freeX = r.width - padding.horizontal - block.X, freeY = r.height - padding.vertical - block.Y;
        int a = (int)childAlignment;
        return new Vector2(padding.left + MathF.Max(0f, freeX) * (a % 3) / 2f, padding.top + MathF.Max(0f, freeY) * (a / 3) / 2f);
    }

    /// <summary>Puts a child's box at x from the left and y from the top of this rectangle.</summary>
    protected static void Place(RectTransform child, float x, float yFromTop, float width, float height)
    {
        var pivot = child.pivot;
        child.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), pivot,
            new Vector2(x + width * pivot.X, -(yFromTop + height * (1f - pivot.Y))), new Vector2(width, height));
    }
}
