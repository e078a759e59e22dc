using Tamborin.Engine;

namespace Tamborin.UI.SongList;

/// <summary>The song list's recycling list: the shown songs of one tab, 155 units a row and 185 for the last.</summary>
public sealed class SongListScrollView : Behaviour, IRecyclingScrollerDelegate
{
    public const string LastPlayGameKey = "LastPlayGame";
    public const float CellSize = 155f;
    public const float LastCellSize = 185f;

    public List<SongData> _data = new();
    public RecyclingScroller? scroller;
    public SongListCellView? cellTemplate;
    public Action<SongListCellView>? OnSongCellClicked;

    /// <summary>The tab loaded last, shared by every list and kept between them.</summary>
    public static SongListEnum songUIIndex
    {
        get => _songUIIndex.Value;
        set => _songUIIndex.Value = value;
    }

    private static readonly RuntimeValue<SongListEnum> _songUIIndex = new(default(SongListEnum));

    public IReadOnlyList<SongData> Data => _data;

    protected override void Awake()
    {
        Bind();
        _data = SongDataEntity.Instance.GetSongsByTab((int)SongListEnum.All).Where(s => s.Show).ToList();
        scroller?.ReloadData();
        StartFirstPreview();
    }

    private void Bind()
    {
        if (scroller is not null && !ReferenceEquals(scroller.Delegate, this)) scroller.Delegate = this;
    }

    private static void StartFirstPreview()
    {
        var catalogue = SongDataEntity.Instance;
        int last = RecordDataManager.Instance?.GetInt(LastPlayGameKey, 0) ?? 0;
        var song = catalogue.GetSongDataById(last);
        if (song is null)
        {
            // The smallest SortId, the first such song in catalogue order on ties.
            foreach (var s in catalogue.songDataList)
                if (song is null || s.SortId < song.SortId) song = s;
        }
        if (song is not null) AudioManager.Instance?.StartPreview(song.Preview);
    }

    /// <summary>Loads tab <paramref name="index"/> and shows it from the top.</summary>
    public void Refresh(int index)
    {
        songUIIndex = (SongListEnum)index;
        _data = SongDataEntity.Instance.GetSongsByTab(index).Where(s => s.Show).ToList();
        Bind();
        scroller?.ReloadData();
    }

    /// <summary>Scrolls so the song's row is in view, when the loaded tab lists it.</summary>
    public void ScrollTo(int songId)
    {
        int index = _data.FindIndex(s => s.Id == songId);
        if (index >= 0) scroller?.JumpToDataIndex(index);
    }

    public int GetNumberOfCells(RecyclingScroller scroller) => _data.Count;

    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) =>
        dataIndex == _data.Count - 1 ? LastCellSize : CellSize;

    public RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var cell = (SongListCellView)scroller.GetCellView(cellTemplate!);
        cell.SetData(_data[dataIndex], dataIndex);
        return cell;
    }
}
