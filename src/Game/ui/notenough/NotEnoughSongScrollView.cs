using Tamborin.Engine;

namespace Tamborin.UI.NotEnough;

/// <summary>The not-enough pop-up's list: every shown, unlocked song by ascending SortId, 155 units a row.</summary>
public sealed class NotEnoughSongScrollView : Behaviour, IRecyclingScrollerDelegate
{
    public const float CellSize = 155f;

    public RecyclingScroller? scroller;
    public NotEnoughCellView? cellTemplate;
    public List<SongData> _data = new();

    protected override void Awake()
    {
        if (scroller is not null) scroller.Delegate = this;
        _data = SongDataEntity.Instance.songDataList.Where(s => s.Show && s.IsUnlock).OrderBy(s => s.SortId).ToList();
    }

    // The list reloads on its first frame, once the delegate is bound.
    protected override void Start() => scroller?.ReloadData();

    public int GetNumberOfCells(RecyclingScroller scroller) => _data.Count;

    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => CellSize;

    public RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var cell = (NotEnoughCellView)scroller.GetCellView(cellTemplate!);
        cell.SetData(_data[dataIndex]);
        return cell;
    }
}
