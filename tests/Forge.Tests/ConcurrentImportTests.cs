/*
 * Imports songs into temporary data folders and checks what is left on disk when two imports run
 * together and when one fails. Each source is first imported alone to get reference files; the
 * shared run must then give the same bytes under whichever id each song received. FilesOf makes
 * the two comparable by taking the id out of the file names.
 */
using System.Globalization;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Tests;

public sealed class ConcurrentImportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("forge-concurrent");

    public void Dispose() => _dir.Delete(true);

    private string Source(string name, AudioBuffer audio)
    {
        var path = Path.Combine(_dir.FullName, name + ".wav");
        File.WriteAllBytes(path, WavWriter.Write(audio));
        return path;
    }

    private static ImportRequest Request(string file, string dataDir) => new(file, null, null, SongDifficulty.Normal, dataDir);

    /// <summary>Every file of one song in a data folder, by its name with the id taken out.</summary>
    private static Dictionary<string, byte[]> FilesOf(string dataDir, int id) =>
        new[] { $"mp3/{id}.mp3", $"mp3/audition_{id}.mp3", $"song/{id}.csv", $"song/track{id}.csv" }
            .ToDictionary(p => p.Replace(id.ToString(CultureInfo.InvariantCulture), "ID", StringComparison.Ordinal), p => File.ReadAllBytes(Path.Combine(dataDir, p)));

    [Fact]
    public void TwoImportsAtOnceEachKeepTheirOwnMusicAndChart()
    {
        // Two clearly different pieces, so swapped music or charts would show. The clicks fall
        // every half second, from 0.5 s to 0.5 + 77 * 0.5 = 39 s.
        var sources = new[]
        {
            Source("song", TestAudio.Song.Audio),
            Source("clicks", TestAudio.Clicks(40, Enumerable.Range(0, 78).Select(i => 0.5 + i * 0.5))),
        };
        // What each file gives when imported alone.
        var alone = sources.Select((s, i) =>
        {
            // A separate folder for each source keeps the reference imports from affecting each
            // other.
            var dir = Path.Combine(_dir.FullName, "alone" + i);
            return FilesOf(dir, SongImporter.Import(Request(s, dir)).Song.Id);
        }).ToArray();

        var shared = Path.Combine(_dir.FullName, "shared");
        // Each worker waits here until both have arrived, so the imports start together. That
        // takes two workers at once, hence the degree of parallelism below.
        using var start = new Barrier(sources.Length);
        var results = sources.AsParallel().WithDegreeOfParallelism(sources.Length)
            .Select(s => { start.SignalAndWait(); return (Source: s, SongImporter.Import(Request(s, shared)).Song); }).ToList();

        // Either import may get the first id, so the ids are sorted before comparing. For the same
        // reason the reference files are found by source and not by id.
        Assert.Equal([SongImporter.FirstUserId, SongImporter.FirstUserId + 1], results.Select(r => r.Song.Id).Order());
        foreach (var (source, song) in results)
        {
            var expected = alone[Array.IndexOf(sources, source)];
            var actual = FilesOf(shared, song.Id);
            Assert.Equal(expected.Keys, actual.Keys);
            Assert.All(expected, e => Assert.True(e.Value.AsSpan().SequenceEqual(actual[e.Key]), $"{e.Key} of {Path.GetFileName(source)}"));
        }
        // Both songs must have a row in the user table: an import that overwrote the other's row
        // would leave one id missing.
        var rows = CsvReader.Parse(File.ReadAllText(Path.Combine(shared, "song", SongImporter.UserTable + ".csv")));
        Assert.Equal(results.Select(r => r.Song.Id.ToString(CultureInfo.InvariantCulture)).Order(), rows.Select(r => r["SongId"]).Order());
        Assert.Empty(Directory.GetFiles(shared, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void AFailedWriteLeavesNoFilesBehind()
    {
        var data = Path.Combine(_dir.FullName, "data");
        // The table cannot be replaced (a folder stands in its place), so the import fails at its last step.
        Directory.CreateDirectory(Path.Combine(data, "song", SongImporter.UserTable + ".csv"));
        var source = Source("song", TestAudio.Song.Audio);
        Assert.ThrowsAny<IOException>(() => SongImporter.Import(Request(source, data)));
        // Passes if the music folder was never made or if it is empty, since both mean that no
        // music was left behind.
        Assert.False(Directory.Exists(Path.Combine(data, "mp3")) && Directory.EnumerateFiles(Path.Combine(data, "mp3")).Any());
        // The lock file may stay. GetFiles does not list folders, so the one standing in the
        // table's place is not counted.
        Assert.Equal([SongImporter.UserTable + ".csv.lock"], Directory.GetFiles(Path.Combine(data, "song")).Select(Path.GetFileName));
    }
}
