using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tamborin;

/// <summary>Note charts by song id; the table of song 1001 is named "1001".</summary>
public sealed class NoteDataEntity : BaseEntity<NoteDataEntity>
{
    private readonly Dictionary<int, List<NoteData>> _cache = new();

    protected override void Initialize()
    {
        foreach (var song in SongDataEntity.Instance.GetSongDataList())
        {
            if (_cache.ContainsKey(song.Id)) continue;
            var notes = Read(song.Id);
            if (notes.Count > 0) _cache[song.Id] = notes;
        }
    }

    /// <summary>Reads the chart again; caches it when the id is not cached yet and it has notes.</summary>
    public List<NoteData> ParseCsv(int songId)
    {
        var notes = Read(songId);
        if (notes.Count > 0) _cache.TryAdd(songId, notes);
        return notes;
    }

    public List<NoteData> GetNoteData(int songId) =>
        _cache.TryGetValue(songId, out var notes) ? notes : new List<NoteData>();

    public bool TryGetNoteData(int songId, [MaybeNullWhen(false)] out List<NoteData> list) => _cache.TryGetValue(songId, out list);

    private static List<NoteData> Read(int songId) =>
        LoadCsvToList(songId.ToString(CultureInfo.InvariantCulture), NoteData.FromRow, ',');
}
