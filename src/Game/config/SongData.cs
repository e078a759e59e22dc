/*
 * Holds one song's catalogue columns and reaches its saved progress through the record store.
 * FromRow fills the columns but leaves GenreList empty, so InitGenre has to run before InGenre can
 * match; SongDataEntity does this while loading. Unlock state, stars and favourites are stored
 * under the song's id, so two objects with the same Id share them.
 */
using System.Globalization;

namespace Tamborin;

/// <summary>One song of the catalogue. The player's progress on it lives in the save store, read on every access.</summary>
public sealed class SongData
{
    public const string SongUnLockKey = "SongUnLock";
    public const string SongStarKey = "SongStar";
    public const string SongFavouriteKey = "SongFavourite";
    /// <summary>
    /// GameDataManager keeps the best score under this key, with the same id text as IdKey.
    /// </summary>
    public const string SongScoreKey = "SongScore";

    public int Id { get; set; }
    public int SortId { get; set; }
    public string Name { get; set; } = string.Empty;
    public string Artist { get; set; } = string.Empty;
    public string Cover { get; set; } = string.Empty;
    public string RoadId { get; set; } = string.Empty;
    public string Preview { get; set; } = string.Empty;
    /// <summary>1 hot, 2 new, anything else none.</summary>
    public int Tag { get; set; }
    public bool Show { get; set; } = true;
    /// <summary>Genre ids separated by "|".</summary>
    public string Genre { get; set; } = string.Empty;
    public int IsLocalInt { get; set; }
    public int Difficulty { get; set; }
    public int UnlockTypeInt { get; set; }
    public int UnlockNum { get; set; }
    public List<int> GenreList { get; } = new();

    public bool IsLocal => IsLocalInt == 1;
    public Consts.SongDifficulty DifficultyEnum => (Consts.SongDifficulty)Difficulty;
    public Consts.UnlockMode Mode => (Consts.UnlockMode)UnlockTypeInt;
    /// <summary>
    /// Type 1 with UnlockNum 5 gives true; with UnlockNum 0 it gives false, though CanAdUnlock is
    /// still true.
    /// </summary>
    public bool CanGoldUnlock => UnlockTypeInt == 1 && UnlockNum > 0;
    public bool CanAdUnlock => UnlockTypeInt != 0;

    /// <summary>
    /// Type 0 is open without touching the store; other types need a saved value above 0, which
    /// Unlock writes as 1.
    /// </summary>
    public bool IsUnlock => UnlockTypeInt == 0 || Store.GetInt(SongUnLockKey, IdKey, 0) > 0;

    public int Star
    {
        get => Store.GetInt(SongStarKey, IdKey, 0);
        // Overwrites even a higher saved count, so callers must compare first.
        set => Store.Save(SongStarKey, IdKey, value);
    }

    public void Unlock() => Store.Save(SongUnLockKey, IdKey, 1);

    public void SetFavorite(bool isFavorite) => Store.Save(SongFavouriteKey, IdKey, isFavorite);

    public bool IsFavorite() => Store.GetBool(SongFavouriteKey, IdKey, false);

    /// <summary>
    /// Clearing first lets this run again without doubling ids. Pieces that TryInt rejects are
    /// skipped, and an empty Genre leaves the list empty.
    /// </summary>
    public void InitGenre()
    {
        GenreList.Clear();
        if (string.IsNullOrEmpty(Genre)) return;
        foreach (var piece in Genre.Split('|'))
            if (TableCells.TryInt(piece, out var id)) GenreList.Add(id);
    }

    public bool InGenre(int genreId) => GenreList.Contains(genreId);

    /// <summary>Builds a row from a table row map; missing or unparsable cells give the column's default.</summary>
    public static SongData FromRow(Dictionary<string, string> row) => new()
    {
        Id = TableCells.Int(row, "SongId"),
        SortId = TableCells.Int(row, "ListId"),
        Name = TableCells.Text(row, "SongName"),
        Artist = TableCells.Text(row, "Author"),
        Cover = TableCells.Text(row, "CoverId"),
        RoadId = TableCells.Text(row, "RoadId"),
        Preview = TableCells.Text(row, "Audition"),
        Tag = TableCells.Int(row, "Tag"),
        Show = !(row.TryGetValue("Hide", out var hide) && TableCells.TryInt(hide, out var h) && h != 0),
        Genre = TableCells.Text(row, "Genre"),
        IsLocalInt = TableCells.Int(row, "Local"),
        Difficulty = TableCells.Int(row, "Hard"),
        UnlockTypeInt = TableCells.Int(row, "UnlockType"),
        UnlockNum = TableCells.Int(row, "UnlockNum"),
    };

    /// <summary>
    /// Invariant formatting keeps the key the same under every system language, so saved progress
    /// is found again.
    /// </summary>
    private string IdKey => Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Throws when there is no store instance, so a progress read cannot pass for zero stars or a
    /// locked song.
    /// </summary>
    private static RecordDataManager Store =>
        RecordDataManager.Instance ?? throw new InvalidOperationException("[SongData] 存档不可用（应用正在退出）");
}
