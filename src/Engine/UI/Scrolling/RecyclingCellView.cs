namespace Tamborin.Engine;

/// <summary>
/// One visible cell of a <see cref="RecyclingScroller"/>. Views with the same <see cref="cellIdentifier"/> are
/// interchangeable: a view that scrolls out is deactivated and handed out again for another index.
/// </summary>
public class RecyclingCellView : Behaviour
{
    /// <summary>Which views may be reused for each other; the template's name when empty.</summary>
    public string cellIdentifier { get; set; } = string.Empty;

    /// <summary>The data index the view shows now.</summary>
    public int dataIndex { get; internal set; } = -1;

    /// <summary>The cell index (same as the data index).</summary>
    public int cellIndex { get; internal set; } = -1;

    /// <summary>True while the view is in use (not waiting to be recycled).</summary>
    public bool active { get; internal set; }

    /// <summary>The view's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Called by <see cref="RecyclingScroller.RefreshActiveCellViews"/>; update the shown data here.</summary>
    public virtual void RefreshCellView()
    {
    }
}
