using System.Globalization;
using Tamborin.MusicKit.Catalogue;
using Tamborin.MusicKit.Charting;
using Tamborin.MusicKit.Pipeline;
using Tamborin.MusicKit.Tables;

namespace Tamborin.MusicKit.Import;

/// <summary>
/// Charts an imported song again from the game's own copy of its music (the player's file may have moved or
/// gone): a new chart and road script under the same id, on the difficulty its catalogue row names, so a song
/// charted by an older analysis gets the current one.
/// </summary>
public static class SongReanalyser
{
    /// <returns>What the player should know (a damaged copy).</returns>
    public static IReadOnlyList<string> Reanalyse(string dataDir, int songId, IProgress<double>? progress = null)
    {
        var paths = new ContentPaths(dataDir, dataDir);
        var id = songId.ToString(CultureInfo.InvariantCulture);
        var music = paths.ServedAudio(id);
        if (!File.Exists(music)) throw new FileNotFoundException($"the game's copy of song {id} is missing; import the file again.", music);
        var tablePath = Path.Combine(dataDir, "song", SongImporter.UserTable + ".csv");
        var row = File.Exists(tablePath)
            ? CsvReader.Parse(File.ReadAllText(tablePath)).FirstOrDefault(r => r.GetValueOrDefault("SongId") == id)
            : null;
        if (row is null) throw new InvalidDataException($"song {id} is not one of the imported songs.");
        var difficulty = int.TryParse(row.GetValueOrDefault("Hard"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var hard) && Enum.IsDefined((SongDifficulty)hard)
            ? (SongDifficulty)hard
            : SongDifficulty.Normal;
        var warnings = new List<string>();
        var (_, _, chart, road, _) = SongImporter.Chart(File.ReadAllBytes(music), Path.GetFileName(music), difficulty, warnings, progress);
        using var tableLock = SongTableLock.Acquire(tablePath, SongImporter.LockTimeout);
        using var files = new StagedFiles();
        files.Add(paths.ServedTable(id), ChartTable.Build(chart).ToText());
        files.Add(paths.ServedTable("track" + id), RoadScripter.ToTable(road).ToText());
        files.Commit();
        return warnings;
    }
}
