using System.Globalization;
using System.Text;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// What the game knows of the player's music: the content hash of every file it imported (with the song it
/// became), of every imported song the player deleted (so a folder scan does not bring it back), and a cache of
/// the hashes of files it has read (by path, size and time written), so a scan reads only new or changed files.
/// Kept in "song/imports.txt" under the data folder, written whole through a temporary file.
/// </summary>
public sealed class ImportRecord
{
    public const string FileName = "imports.txt";
    /// <summary>The song id of a hash whose song the player deleted.</summary>
    public const int Deleted = 0;

    private readonly string _path;
    private readonly Dictionary<string, int> _songs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (long Size, long Written, string Hash)> _seen = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    private ImportRecord(string path) => _path = path;

    /// <summary>The record of a data folder; an unreadable or damaged one starts empty (its lines that parse are kept).</summary>
    public static ImportRecord Load(string dataDir)
    {
        var record = new ImportRecord(Path.Combine(dataDir, ResourceManager.TextFolder, FileName));
        try
        {
            if (!File.Exists(record._path)) return record;
            foreach (var line in File.ReadLines(record._path))
            {
                // hash, song id, size, ticks written, path (last: a path may hold tabs).
                var cells = line.Split('\t', 5);
                if (cells.Length < 2 || cells[0].Length != 64 || !int.TryParse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
                if (id >= 0) record._songs[cells[0]] = id;
                if (cells.Length == 5 && long.TryParse(cells[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) &&
                    long.TryParse(cells[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var written) && cells[4].Length > 0)
                    record._seen[cells[4]] = (size, written, cells[0]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Import] cannot read " + record._path + ": " + e.Message + "; every file is read again");
        }
        return record;
    }

    /// <summary>The song a hash became; <see cref="Deleted"/> once deleted; null when never imported.</summary>
    public int? SongOf(string hash)
    {
        lock (_gate) return _songs.TryGetValue(hash, out var id) ? id : null;
    }

    /// <summary>The hash read from this file before, when its size and time written are still the same.</summary>
    public string? CachedHash(string path, long size, long written)
    {
        lock (_gate) return _seen.TryGetValue(path, out var s) && s.Size == size && s.Written == written ? s.Hash : null;
    }

    public void Remember(string path, long size, long written, string hash)
    {
        lock (_gate) _seen[path] = (size, written, hash);
    }

    public void Imported(string hash, int songId)
    {
        lock (_gate) _songs[hash] = songId;
    }

    /// <summary>Marks the hashes of a deleted song, so the folder scan leaves its file alone.</summary>
    public bool SongDeleted(int songId)
    {
        lock (_gate)
        {
            var hashes = _songs.Where(p => p.Value == songId).Select(p => p.Key).ToList();
            foreach (var hash in hashes) _songs[hash] = Deleted;
            return hashes.Count > 0;
        }
    }

    /// <summary>Writes the record; false (logged) when the folder refuses it.</summary>
    public bool Save()
    {
        var text = new StringBuilder();
        lock (_gate)
        {
            var written = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (path, s) in _seen)
            {
                if (path.Contains('\n', StringComparison.Ordinal) || path.Contains('\r', StringComparison.Ordinal)) continue;
                int id = _songs.TryGetValue(s.Hash, out var v) ? v : -1;
                if (id >= 0) written.Add(s.Hash);
                text.Append(CultureInfo.InvariantCulture, $"{s.Hash}\t{id}\t{s.Size}\t{s.Written}\t{path}\n");
            }
            foreach (var (hash, id) in _songs)
                if (!written.Contains(hash)) text.Append(CultureInfo.InvariantCulture, $"{hash}\t{id}\n");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Import] cannot write " + _path + ": " + e.Message);
            return false;
        }
    }
}
