using Tamborin.Forge.Art;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Charting;
using Tamborin.Forge.Pipeline;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Import;

/// <summary>
/// Adds a player's own audio file to the catalogue under the data folder: music and preview in
/// "mp3/", chart, road script and the catalogue rows in "song/" ("songdata_user"), and the cover in
/// an overlay "SpriteAtlases/HeadIcon" atlas. The song is not packaged (Local 0), so the game finds
/// its files where downloaded songs live.
/// </summary>
internal static class SongImporter
{
    public const string UserTable = "songdata_user";
    public const int FirstUserId = 5001;

    public static SongDefinition Import(ImportRequest request, IProgress<double>? progress = null, IProgress<double>? encodeProgress = null)
    {
        var bytes = File.Exists(request.File) ? File.ReadAllBytes(request.File) : throw new FileNotFoundException($"Audio file not found: {request.File}", request.File);
        var format = AudioDecoder.Detect(bytes);
        var audio = AudioDecoder.Decode(bytes, Path.GetFileName(request.File));
        if (audio.Duration < 20) throw new InvalidDataException($"{Path.GetFileName(request.File)}: {audio.Duration:F1} s is too short for a song (at least 20 s).");

        var songDir = Path.Combine(request.DataDir, "song");
        var tablePath = Path.Combine(songDir, UserTable + ".csv");
        var existing = File.Exists(tablePath) ? CsvReader.Parse(File.ReadAllText(tablePath)) : [];
        var id = NextId(existing);
        var name = CsvText.Clean(request.Name);
        if (name.Length == 0) name = CsvText.Clean(Path.GetFileNameWithoutExtension(request.File));
        if (name.Length == 0) name = "Song " + id;
        var artist = CsvText.Clean(request.Artist);
        if (artist.Length == 0) artist = "Unknown";

        // The chart depends only on the decoded audio and the difficulty, never on the id, so the
        // same file always gives the same chart.
        var (analysis, chart, road) = SongPipeline.Chart(audio, request.Difficulty, ContentSeed(audio), progress);
        var song = new SongDefinition
        {
            Id = id, ListId = id, Name = name, Artist = artist, Bpm = (int)Math.Round(analysis.Bpm),
            LengthSeconds = (int)audio.Duration, Difficulty = request.Difficulty, Packaged = false,
            Unlock = UnlockMode.Free, Tag = 2, Seed = id,
        };

        var paths = new ContentPaths(request.DataDir, request.DataDir);
        // Ogg input is kept as it is (no second lossy pass); anything else is transcoded.
        var music = format == AudioFormat.Ogg ? bytes : OggEncoder.Encode(audio, OggEncoder.DefaultQuality, id, encodeProgress);
        WriteAtomic(paths.ServedAudio(id.ToString()), music);
        WriteAtomic(paths.ServedAudio(song.Preview), OggEncoder.Encode(PreviewCutter.Cut(audio, SongPipeline.PreviewStart(analysis)), OggEncoder.DefaultQuality, id + 500000));
        WriteAtomic(paths.ServedTable(id.ToString()), ChartTable.Build(chart).ToText());
        WriteAtomic(paths.ServedTable(song.RoadId), RoadScripter.ToTable(road).ToText());

        // The catalogue row goes last: a song is only listed once all its files are in place.
        var table = new CsvTable(SongDataTable.Columns);
        foreach (var row in existing) table.AddRow(SongDataTable.Columns.Select(c => (object)row.GetValueOrDefault(c, "")).ToArray());
        var newRow = SongDataTable.Build([song]).Rows[0];
        table.AddRow(newRow.Cast<object>().ToArray());
        WriteAtomic(tablePath, table.ToText());
        WriteCoverOverlay(request.DataDir, table);
        return song;
    }

    internal static int NextId(IEnumerable<Dictionary<string, string>> rows)
    {
        var max = FirstUserId - 1;
        foreach (var r in rows)
            if (int.TryParse(r.GetValueOrDefault("SongId"), out var v)) max = Math.Max(max, v);
        return max + 1;
    }

    /// <summary>A seed taken from the audio itself.</summary>
    private static int ContentSeed(AudioBuffer audio)
    {
        var h = (uint)audio.Frames;
        var step = Math.Max(1, audio.Frames / 4096);
        for (var i = 0; i < audio.Frames; i += step) h = StableHash.Of((int)h, BitConverter.SingleToInt32Bits(audio.Left[i]));
        return (int)(h & 0x7FFFFFFF);
    }

    private static void WriteCoverOverlay(string dataDir, CsvTable table)
    {
        var covers = new List<(string, Canvas)>();
        var idCol = Array.IndexOf(table.Header, "SongId");
        var coverCol = Array.IndexOf(table.Header, "CoverId");
        foreach (var row in table.Rows)
        {
            if (!int.TryParse(row[idCol], out var id) || string.IsNullOrEmpty(row[coverCol])) continue;
            var style = (MusicStyle)(StableHash.Of(id, 3) % (uint)Enum.GetValues<MusicStyle>().Length);
            covers.Add((row[coverCol], CoverPainter.Paint(id, style)));
        }
        if (covers.Count == 0) return;
        var (tex, index) = AtlasBuilder.Pack("HeadIcon", covers);
        AtlasBuilder.Save(Path.Combine(dataDir, "SpriteAtlases"), tex, index);
    }

    private static void WriteAtomic(string path, string text) => WriteAtomic(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Write to a temporary file and move it into place, so a failed import never leaves half a file.</summary>
    private static void WriteAtomic(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
