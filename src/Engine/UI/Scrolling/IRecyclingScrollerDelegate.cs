namespace Tamborin.Engine;

/// <summary>Feeds a <see cref="RecyclingScroller"/>: how many cells, how big each is, and the view for one.</summary>
public interface IRecyclingScrollerDelegate
{
    /// <summary>Number of cells.</summary>
    int GetNumberOfCells(RecyclingScroller scroller);

    /// <summary>Size of a cell along the list (height for a vertical list) in canvas units.</summary>
    float GetCellViewSize(RecyclingScroller scroller, int dataIndex);

    /// <summary>
    /// The view to show for a cell: take one with <see cref="RecyclingScroller.GetCellView"/> (recycled or new) and
    /// fill it. <paramref name="cellIndex"/> equals <paramref name="dataIndex"/> (lists do not loop).
    /// </summary>
    RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex);
}
