using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The last look at a song's files before a run starts on them, and what to do with a damaged copy: a
/// served song's copy is only a cache and is dropped so the next try fetches it anew.
/// </summary>
public static class RunContentCheck
{
    /// <summary>Notes may end a little after the music; more than this means the music stops short of its chart.</summary>
    public const float MusicShortfallSeconds = 1f;

    /// <summary>Deletes a damaged copy inside the data folder (and the hash recorded for it); false when there is none or it stays.</summary>
    public static bool DiscardDamagedCopy(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var data = Path.GetFullPath(Application.persistentDataPath) + Path.DirectorySeparatorChar;
            if (!full.StartsWith(data, StringComparison.Ordinal) || !File.Exists(full)) return false;
            File.Delete(full);
            DownloadSidecars.DeleteRecord(full);
            Debug.LogWarning("[LevelManager] Discarded the damaged copy " + full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[LevelManager] Cannot discard the damaged copy " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>What files that load can still get wrong: rows that are no notes, a road script without rows, music cut short; null when all is well.</summary>
    public static ContentFailure? Check(SongData? song, int chartId, List<NoteData> notes)
    {
        string chartFile = Path.Combine(Application.persistentDataPath, ResourceManager.TextFolder, chartId.ToString(CultureInfo.InvariantCulture) + ".csv");
        string? chartPath = File.Exists(chartFile) ? chartFile : null;
        // A chart with only its header is an empty song on purpose; rows that are mostly not notes are junk.
        int usable = notes.Count(n => Enum.IsDefined(n.type));
        if (notes.Count > 0 && usable * 2 < notes.Count)
            return new ContentFailure(ContentFailureKind.Damaged, string.Format(CultureInfo.InvariantCulture,
                "Chart {0}: only {1} of its {2} rows are notes", chartId, usable, notes.Count), chartPath);
        if (song is not null && song.RoadId.Length > 0 && CreateRoadEntity.Instance.GetNoteData(song.RoadId).Count == 0
            && CsvTableReader.HasSource(song.RoadId))
            return new ContentFailure(ContentFailureKind.Damaged, "Road script " + song.RoadId + " has no usable row",
                Path.Combine(Application.persistentDataPath, ResourceManager.TextFolder, song.RoadId + ".csv"));
        var clip = AudioManager.Instance?.bgmSource?.clip;
        float last = notes.Count > 0 ? notes.Max(n => n.time) : 0f;
        if (clip is { length: > 0f } && last > clip.length + MusicShortfallSeconds)
        {
            string musicFile = Path.Combine(Application.persistentDataPath, ResourceManager.AudioFolder, (song?.Id ?? 0).ToString(CultureInfo.InvariantCulture) + ".mp3");
            return new ContentFailure(ContentFailureKind.Damaged,
                string.Format(CultureInfo.InvariantCulture, "The music ends at {0:0.0} s, before its chart ({1:0.0} s): it does not decode to the end", clip.length, last),
                song is { IsLocal: false } && File.Exists(musicFile) ? musicFile : null);
        }
        return null;
    }
}
