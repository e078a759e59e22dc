/*
 * Imports the shared test song into a temporary data folder, then charts it again from the copy
 * the import left there. One test spoils the written chart and road and expects both back, while
 * the other expects a refusal when the copy or the import record is absent. Every test must call
 * Import first, since it creates the folder tree and the id that the paths are built from.
 */
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Tests;

public sealed class ReanalysisTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("forge-reanalyse");

    public void Dispose() => _dir.Delete(true);

    private string Data => Path.Combine(_dir.FullName, "data");

    private int Import(SongDifficulty difficulty)
    {
        var wav = Path.Combine(_dir.FullName, "mine.wav");
        File.WriteAllBytes(wav, WavWriter.Write(TestAudio.Song.Audio));
        return SongImporter.Import(new ImportRequest(wav, null, null, difficulty, Data)).Song.Id;
    }

    [Fact]
    public void ChartingAnImportAgainFromTheGamesCopyWritesItsChartAndRoadOnItsOwnDifficulty()
    {
        int id = Import(SongDifficulty.Hard);
        var chart = Path.Combine(Data, "song", id + ".csv");
        var road = Path.Combine(Data, "song", "track" + id + ".csv");
        string chartText = File.ReadAllText(chart), roadText = File.ReadAllText(road);
        var table = File.ReadAllText(Path.Combine(Data, "song", SongImporter.UserTable + ".csv"));
        // Chart and road are spoiled first, so whatever is read afterwards must have been written
        // by the call below and cannot be left over from the import.
        File.WriteAllText(chart, "time,type,pos_x\n");
        File.Delete(road);

        SongReanalyser.Reanalyse(Data, id);

        // The copy is Ogg of the same audio, so most blocks land within 20 ms of where the import put them.
        var before = Times(chartText);
        var after = Times(File.ReadAllText(chart));
        Assert.True(after.Count > 20);
        // Counts new blocks that have an old one within 20 ms, then measures them against the old
        // count: 100 blocks before need at least 60 matches.
        int shared = after.Count(t => before.Any(b => Math.Abs(b - t) <= 20));
        Assert.True(shared >= 0.6 * before.Count, $"{shared} of {before.Count} blocks kept their time");
        Assert.Equal(roadText.Split('\n')[0], File.ReadAllLines(road)[0]);
        Assert.Equal(table, File.ReadAllText(Path.Combine(Data, "song", SongImporter.UserTable + ".csv")));
    }

    /// <summary>
    /// Skips the header row and reads the first column as whole milliseconds.
    /// </summary>
    private static List<int> Times(string chart) =>
        chart.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(line => int.Parse(line.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void ASongWithoutTheGamesCopyOrNotImportedIsRefusedAndNothingIsWritten()
    {
        int id = Import(SongDifficulty.Normal);
        File.Delete(Path.Combine(Data, "mp3", id + ".mp3"));
        var missing = Assert.Throws<FileNotFoundException>(() => SongReanalyser.Reanalyse(Data, id));
        Assert.Contains("import the file again", missing.Message, StringComparison.Ordinal);

        Directory.CreateDirectory(Path.Combine(Data, "mp3"));
        // Gives id 1003 real audio, so the refusal must come from its not being an imported song
        // and not from a missing file.
        File.Copy(Path.Combine(Data, "mp3", "audition_" + id + ".mp3"), Path.Combine(Data, "mp3", "1003.mp3"));
        var stranger = Assert.Throws<InvalidDataException>(() => SongReanalyser.Reanalyse(Data, 1003));
        Assert.Contains("not one of the imported songs", stranger.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "song", "1003.csv")));
    }
}
