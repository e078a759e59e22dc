using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tamborin;

/// <summary>
/// What identifies a song's playable content between installs: a hash of its chart and road script (an
/// imported song gets a different id on every machine, its chart stays the same).
/// </summary>
public static class ReplayContent
{
    public static string Hash(IEnumerable<NoteData> notes, IEnumerable<CreateRoadData> road)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(road);
        var text = new StringBuilder();
        foreach (var n in notes)
            text.Append(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(n.time)},{(int)n.type},{BitConverter.SingleToInt32Bits(n.pos_x)}\n");
        text.Append("--\n");
        foreach (var r in road)
            text.Append(CultureInfo.InvariantCulture, $"{r.time},{(int)r.direction},{(int)r.slope},{(int)r.resType}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The hash of the current run's chart and road.</summary>
    public static string OfCurrentRun()
    {
        var data = GameDataManager.Instance;
        return Hash(data.NoteDatas, data.RoadDatas);
    }

    /// <summary>The hash of a catalogue song's own chart and road, or null when its chart is not on this machine.</summary>
    public static string? OfSong(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var notes = NoteDataEntity.Instance.TryGetNoteData(song.Id, out var cached) ? cached : NoteDataEntity.Instance.ParseCsv(song.Id);
        if (notes.Count == 0) return null;
        return Hash(notes, CreateRoadEntity.Instance.GetNoteData(song.RoadId));
    }
}
