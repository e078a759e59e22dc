using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The replays kept in the data folder ("replays/", one file per run): for every song the best run and the
/// last <see cref="KeptRecent"/> are kept, older ones are deleted as new ones arrive.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int KeptRecent = 10;

    public static string Folder => System.IO.Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>Writes the replay and prunes the song's old ones; the file's path, or null (logged) when it could not be written.</summary>
    public static string? Add(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var h = replay.Header;
        string stamp = DateTime.TryParse(h.recordedUtc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)
            ? when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
            : DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"song{h.songId}-{stamp}{ReplayCodec.Extension}"));
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayCodec.Encode(replay);
            // Written aside and moved in, so a list never sees half a file.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Replay] saved {0} ({1} bytes, {2} frames, {3:0.0} s)",
                System.IO.Path.GetFileName(path), bytes.Length, replay.Frames.Count, replay.Seconds));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Replay] could not save the run's replay: " + e.Message);
            return null;
        }
        Prune(h.songId);
        return path;
    }

    /// <summary>The song's replays, newest first.</summary>
    public static List<ReplayEntry> ForSong(int songId)
    {
        var list = new List<ReplayEntry>();
        if (!Directory.Exists(Folder)) return list;
        string prefix = string.Create(CultureInfo.InvariantCulture, $"song{songId}-");
        foreach (var file in Directory.EnumerateFiles(Folder, prefix + "*" + ReplayCodec.Extension))
        {
            try
            {
                var info = new FileInfo(file);
                if (info.Length > ReplayCodec.MaxFileBytes) continue;
                var header = ReplayCodec.DecodeHeader(File.ReadAllBytes(file));
                if (header.songId == songId) list.Add(new ReplayEntry(file, header));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                Debug.LogWarning("[Replay] skipped " + System.IO.Path.GetFileName(file) + ": " + e.Message);
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(b.Header.recordedUtc, a.Header.recordedUtc));
        return list;
    }

    /// <summary>The song's best run (highest score, the earlier of equal ones), or null.</summary>
    public static ReplayEntry? Best(IReadOnlyList<ReplayEntry> newestFirst)
    {
        ReplayEntry? best = null;
        foreach (var e in newestFirst)
            if (best is null || e.Header.result.score >= best.Header.result.score) best = e;
        return best;
    }

    private static void Prune(int songId)
    {
        var all = ForSong(songId);
        var best = Best(all);
        for (int i = KeptRecent; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], best)) continue;
            try { File.Delete(all[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[Replay] could not delete an old replay: " + e.Message);
            }
        }
    }

    /// <summary>Copies a replay out to <paramref name="folder"/> under a name that says song and score; the new path.</summary>
    public static string Export(ReplayEntry entry, string folder)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Directory.CreateDirectory(folder);
        string name = SafeFileName(entry.Header.songName.Length > 0 ? entry.Header.songName : "song" + entry.Header.songId) +
                      string.Create(CultureInfo.InvariantCulture, $"-{entry.Header.result.score}-") +
                      System.IO.Path.GetFileNameWithoutExtension(entry.Path).Split('-', 2).Last() + ReplayCodec.Extension;
        string target = System.IO.Path.Combine(folder, name);
        File.Copy(entry.Path, target, overwrite: true);
        return target;
    }

    private static string SafeFileName(string name)
    {
        var chars = name.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray();
        var text = new string(chars).Trim('_');
        return text.Length == 0 ? "replay" : text.Length > 40 ? text[..40] : text;
    }
}
