/*
 * Builds the ordered song suggestions shown after a run and serves them as rows to a recycling
 * scroller. ResultUI calls Init, which fills _data and publishes its first entry as the song the
 * Next button plays. Start makes this object the scroller's delegate, and the scroller then reads
 * count, height and cells from here. Init and Start may run in either order, because _bound holds
 * back the reload until the delegate is set.
 */
using Tamborin.Engine;

namespace Tamborin.UI.Result;

/// <summary>The result screen's list of suggested songs (at least ten when the catalogue has that many).</summary>
public sealed class ResultScrollView : Behaviour, IRecyclingScrollerDelegate
{
    public const float CellHeight = 155f;
    public const int TopUpTarget = 10;

    private readonly List<SongData> _data = new();
    public RecyclingScroller? scroller;
    public ResultCellView? cellPrefab;
    public Action<ResultCellView>? OnResultCellClicked;
    public SongData? selectSong;

    /// <summary>Shuffles the list when every song has stars; tests seed it.</summary>
    public Random random = new();

    private bool _bound;

    public IReadOnlyList<SongData> Data => _data;

    public void Init()
    {
        _data.Clear();
        var catalogue = SongDataEntity.Instance.GetSongDataList();
        // The shuffle and removals work on a copy, so the top-up below still walks the catalogue's
        // own order.
        var copy = new List<SongData>(catalogue);
        var played = GameDataManager.Instance.songData;

        if (copy.All(s => s.Star > 0))
        {
            for (int i = copy.Count - 1; i > 0; i--)
            {
                // The bound is i + 1 so that an entry may stay where it is; without that the
                // shuffle would be uneven.
                int j = random.Next(i + 1);
                (copy[i], copy[j]) = (copy[j], copy[i]);
            }
        }
        else
        {
            copy.RemoveAll(s => s.IsUnlock && s.Star > 0);
            copy = copy.OrderBy(s => s.IsUnlock ? 0 : 1).ThenBy(s => s.SortId).ToList();
        }

        int genre = LevelManager.Existing?.SongGenre ?? 0;
        if (genre > 0)
        {
            var genreSongs = SongDataEntity.Instance.GetSongsByTab(genre)
                .OrderBy(s => s.IsUnlock ? 0 : 1).ThenByDescending(s => s.SortId).ToList();
            // Inserting at the front reverses genreSongs: sort ids 3, 2, 1 within one lock state
            // end up as 1, 2, 3, ahead of the rest of copy.
            foreach (var song in genreSongs) copy.Insert(0, song);
        }

        // The first occurrence wins, so a genre song keeps its front place and its later duplicate
        // is dropped.
        foreach (var song in copy)
            if (song.Show && !_data.Contains(song) && !ReferenceEquals(song, played) && song.Id != played?.Id) _data.Add(song);

        if (_data.Count <= TopUpTarget - 1)
        {
            // With 7 songs kept, need is 3; a small catalogue can run out first and leave the list
            // shorter.
            int need = TopUpTarget - _data.Count;
            foreach (var song in catalogue)
            {
                if (need <= 0) break;
                if (!song.IsUnlock || !song.Show || _data.Contains(song)) continue;
                _data.Add(song);
                need--;
            }
        }

        GameDataManager.Instance.ResultToNextSongData = _data.Count > 0 ? _data[0] : null;
        if (_bound) scroller?.ReloadData();
    }

    protected override void Start()
    {
        if (scroller is null) return;
        scroller.Delegate = this;
        _bound = true;
        scroller.ReloadData();
    }

    public int GetNumberOfCells(RecyclingScroller scroller) => _data.Count;

    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => CellHeight;

    public RecyclingCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = (ResultCellView)scroller.GetCellView(cellPrefab!);
        view.SetData(_data[dataIndex], dataIndex);
        return view;
    }
}
