using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Deletes a song the player imported, when the player asks: its catalogue row in the data folder's
/// "songdata_user" table first (so the list never shows a song without files), then its music, preview,
/// chart and road script. Packaged and served songs are never touched.
/// </summary>
public static class ImportedSongRemover
{
    /// <summary>True when the song's row was removed (its files are removed as far as possible).</summary>
    public static bool Remove(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.Id < LevelManager.FirstImportedSongId || song.IsLocal) return false;
        string id = song.Id.ToString(CultureInfo.InvariantCulture);
        string songFolder = Path.Combine(Application.persistentDataPath, ResourceManager.TextFolder);
        string table = Path.Combine(songFolder, SongDataEntity.UserTableName + ".csv");
        try
        {
            if (File.Exists(table))
            {
                var lines = File.ReadAllLines(table);
                int idColumn = lines.Length > 0 ? Array.FindIndex(lines[0].TrimStart('\uFEFF').Split(','), c => c.Trim() == "SongId") : -1;
                if (idColumn >= 0)
                {
                    var kept = lines.Where((line, i) => i == 0 || Cell(line, idColumn) != id).ToArray();
                    string temp = table + ".tmp";
                    File.WriteAllLines(temp, kept);
                    File.Move(temp, table, overwrite: true);
                }
            }
            foreach (var path in new[]
            {
                Path.Combine(Application.persistentDataPath, ResourceManager.AudioFolder, id + ".mp3"),
                SafeName.IsSafe(song.Preview) ? Path.Combine(Application.persistentDataPath, ResourceManager.AudioFolder, song.Preview + ".mp3") : null,
                Path.Combine(songFolder, id + ".csv"),
                SafeName.IsSafe(song.RoadId) ? Path.Combine(songFolder, song.RoadId + ".csv") : null,
            })
                if (path is not null && File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[LevelManager] Cannot delete the imported song " + id + ": " + e.Message);
            return false;
        }
        // The tables read the catalogue once; they read it again without the song.
        SongDataEntity.Release();
        NoteDataEntity.Release();
        CreateRoadEntity.Release();
        Debug.Log("[LevelManager] Deleted the imported song " + id);
        return true;
    }

    private static string Cell(string line, int column)
    {
        var cells = line.Split(',');
        return column < cells.Length ? cells[column].Trim() : string.Empty;
    }
}
