/*
 * Supplies the rows of the chosen board to a recycling scroller. A tab switch or refresh leads to
 * Reload, which asks RankManager for a fetch if it holds nothing for that board, then passes the
 * rows it has to ReloadFromBucket. That sorts them, copies the first 100 into _data and makes the
 * scroller reload. The scroller then calls back through the delegate methods, which read only
 * _data.
 */
using Tamborin.Engine;

namespace Tamborin.UI.Rank;

/// <summary>The leaderboard's recycling list: at most 100 rows of one board, ranked rows first, 130 units each.</summary>
public sealed class RankScrollView : Behaviour, IRecyclingScrollerDelegate
{
    public const int MaxRows = 100;
    public const float CellSize = 130f;

    public RecyclingScroller? scroller;
    public RankCellView? cellTemplate;
    public RankTab defaultTab = RankTab.Weekly;
    public List<RankPlayerData> _data = new();

    private RankTab _currentTab = RankTab.Weekly;
    private bool _hasTab;
    public string _myUserId = string.Empty;

    public RankTab CurrentTab => _currentTab;
    public IReadOnlyList<RankPlayerData> Rows => _data;

    protected override void Awake()
    {
        _myUserId = RecordDataManager.Instance?.RankUserId ?? string.Empty;
        if (scroller is not null) scroller.Delegate = this;
    }

    /// <summary>
    /// Forced, so the first load happens even if this tab was already selected.
    /// </summary>
    protected override void Start() => SwitchTab(defaultTab, true);

    public void SwitchToWeekly() => SwitchTab(RankTab.Weekly, false);

    public void SwitchToAllTime() => SwitchTab(RankTab.AllTime, false);

    public void SwitchTab(RankTab tab, bool force)
    {
        // Without _hasTab the first unforced switch to Weekly would be skipped, because
        // _currentTab starts out as Weekly.
        if (_hasTab && tab == _currentTab && !force) return;
        _hasTab = true;
        _currentTab = tab;
        Reload();
    }

    public void RefreshCurrent() => Reload();

    public void LoadWeeklyByPolicy()
    {
        _hasTab = true;
        _currentTab = RankTab.Weekly;
        Reload();
    }

    private void Reload()
    {
        var rank = RankManager.Instance;
        if (_currentTab == RankTab.AllTime)
        {
            // The reload does not wait for the fetch and shows whatever is held at this moment.
            // RankUI refreshes the list again when the manager reports a state change.
            if (rank.totalSaveDatas.Count == 0) rank.TryFetch(RankType.Nomarl, false);
            ReloadFromBucket(rank.totalSaveDatas);
            return;
        }
        // The weekly board counts as empty only when there are neither current rows nor expired
        // weeks, since either may be there to display.
        if (rank.weekSaveDatas.Count == 0 && rank.weekExpiredGroups.Count == 0) rank.TryFetch(RankType.Week, false);
        ReloadFromBucket(rank.GetWeekDisplayRecords());
        rank.SettleCurrentDisplayWeek();
    }

    /// <summary>Ranked rows first by ranking, unranked after them; ties by score, highest first.</summary>
    public static void SortRows(List<RankPlayerData> rows)
    {
        // Rankings below 1 sort as int.MaxValue, so rankings 2, 0, 1 come out as 1, 2, 0. The sort
        // is stable: rows equal in ranking and score keep their order.
        var sorted = rows
            .OrderBy(r => r.ranking >= 1 ? r.ranking : int.MaxValue)
            .ThenByDescending(r => r.score)
            .ToList();
        // Refills the same list, so the caller's own list ends up reordered.
        rows.Clear();
        rows.AddRange(sorted);
    }

    public void ReloadFromBucket(List<RankPlayerData>? source)
    {
        // A new list is used so that filling it leaves the source's contents alone. A null source
        // gives an empty board.
        _data = new List<RankPlayerData>();
        if (source is not null)
        {
            // Sorting must come before the cut to MaxRows, or high places late in the source would
            // be lost.
            SortRows(source);
            _data.AddRange(source.Take(MaxRows));
        }
        if (scroller is null) return;
        // Set again here because a reload may be called before Awake has run.
        scroller.Delegate = this;
        scroller.ReloadData();
        // Goes back to the top after each reload; an empty list has no index 0 to jump to.
        if (_data.Count > 0) scroller.JumpToDataIndex(0);
    }

    public int GetNumberOfCells(RecyclingScroller scroller) => _data.Count;

    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => CellSize;

    public RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        // The template must be assigned and be a RankCellView, as the cast relies on it.
        var cell = (RankCellView)scroller.GetCellView(cellTemplate!);
        cell.SetData(_data[dataIndex], dataIndex);
        return cell;
    }
}
