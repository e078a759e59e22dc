using System.Diagnostics.CodeAnalysis;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The song catalogue: the packaged "songdata" table, or the whole table from the remote value "songdata",
/// followed by the player's own imported songs ("songdata_user" in the data folder's song folder).
/// </summary>
public sealed class SongDataEntity : BaseEntity<SongDataEntity>
{
    public const string TableName = "songdata";

    /// <summary>Catalogue rows of the songs the player imported; an id the main table has keeps the main row.</summary>
    public const string UserTableName = "songdata_user";

    public List<SongData> songDataList = new();
    public Dictionary<int, SongData> songDataDict = new();

    protected override void Initialize()
    {
        var remote = ABTestManager.Instance.GetString(TableName);
        var rows = string.IsNullOrEmpty(remote)
            ? LoadCsvToList(TableName, SongData.FromRow, ',')
            : LoadCsvFromString(remote, SongData.FromRow, ',');
        rows.AddRange(LoadCsvToList(UserTableName, SongData.FromRow, ','));
        foreach (var song in rows)
        {
            if (song.UnlockTypeInt == (int)Consts.UnlockMode.AdLocked) song.UnlockTypeInt = (int)Consts.UnlockMode.Locked;
            song.InitGenre();
            // A repeated id keeps its first row so that the catalogue stays usable.
            if (!songDataDict.TryAdd(song.Id, song))
            {
                Debug.LogWarning("[SongDataEntity] 重复的 SongId: " + song.Id + "，只保留第一行");
                continue;
            }
            songDataList.Add(song);
        }
    }

    public List<SongData> GetSongDataList() => new(songDataList);

    public SongData? GetSongDataById(int id) => songDataDict.GetValueOrDefault(id);

    public bool TryGetSongData(int id, [MaybeNullWhen(false)] out SongData data) => songDataDict.TryGetValue(id, out data);

    /// <summary>The songs of a song-list tab (0 all, 1 hot, 2 new, 3 genre 3, 4 favourites), by ascending SortId, stable.</summary>
    public List<SongData> GetSongsByTab(int tabIndex)
    {
        Func<SongData, bool>? keep = tabIndex switch
        {
            0 => _ => true,
            1 => s => s.Tag == 1,
            2 => s => s.Tag == 2,
            3 => s => s.InGenre(3),
            4 => s => s.IsFavorite(),
            _ => null,
        };
        if (keep is null) return new List<SongData>();
        // OrderBy is a stable sort: equal SortIds keep table order.
        return songDataList.Where(keep).OrderBy(s => s.SortId).ToList();
    }
}
