/*
 * Feeds a RecyclingScroller with numbered rows and records which rows were clicked. The scroller
 * asks for the count and sizes, then for a view for each row it needs. After changing Count, call
 * ReloadData on the scroller to apply it.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

/// <summary>A list delegate of fixed-height rows, each with a label and a button.</summary>
public sealed class RowSource : IRecyclingScrollerDelegate
{
    public RowSource(RowView template, int count, float height)
    {
        Template = template;
        Count = count;
        Height = height;
    }

    public RowView Template { get; }
    public int Count { get; set; }
    public float Height { get; }
    public List<int> Clicked { get; } = new();

    public int GetNumberOfCells(RecyclingScroller scroller) => Count;
    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => Height;

    public RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        // May be a view that showed another row before, so everything that depends on the row is
        // set again below.
        var view = (RowView)scroller.GetCellView(Template);
        view.Label ??= view.GetComponentInChildren<Text>();
        view.Button ??= view.GetComponentInChildren<Button>();
        view.Shown = dataIndex;
        view.Label!.text = "Row " + dataIndex;
        // Drops the listener of the row shown before; otherwise one click would also record that
        // old index.
        view.Button!.onClick.RemoveAllListeners();
        view.Button.onClick.AddListener(() => Clicked.Add(dataIndex));
        return view;
    }
}
