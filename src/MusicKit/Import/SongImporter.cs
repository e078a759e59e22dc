using System.Globalization;
using Tamborin.MusicKit.Analysis;
using Tamborin.MusicKit.Art;
using Tamborin.MusicKit.Audio;
using Tamborin.MusicKit.Catalogue;
using Tamborin.MusicKit.Charting;
using Tamborin.MusicKit.Pipeline;
using Tamborin.MusicKit.Tables;

namespace Tamborin.MusicKit.Import;

/// <summary>
/// Adds a player's own audio file to the catalogue under the data folder: music and preview in
/// "mp3/", chart, road script and the catalogue rows in "song/" ("songdata_user"), and the cover in
/// an overlay "SpriteAtlases/HeadIcon" atlas. The song is not packaged (Local 0), so the game finds
/// its files where downloaded songs live.
/// </summary>
public static class SongImporter
{
    public const string UserTable = "songdata_user";
    public const int FirstUserId = 5001;
    public const double MinSeconds = 20;
    /// <summary>How long an import waits for another one into the same folder to finish.</summary>
    public static readonly TimeSpan LockTimeout = TimeSpan.FromMinutes(2);

    /// <param name="status">Told when the import has to wait for another one into the same folder.</param>
    public static ImportResult Import(ImportRequest request, IProgress<double>? progress = null, IProgress<double>? encodeProgress = null, Action<string>? status = null)
    {
        var fileName = Path.GetFileName(request.File);
        if (!File.Exists(request.File)) throw new FileNotFoundException($"Audio file not found: {request.File}", request.File);
        var warnings = new List<string>();
        // Everything slow happens before the song table is locked: analysis, charting and encoding.
        var (music, preview, analysis, chart, road) = Streamed(request.File, fileName, request.Difficulty, warnings, progress, encodeProgress)
            ?? InMemory(request.File, fileName, request.Difficulty, warnings, progress, encodeProgress);
        var chartText = ChartTable.Build(chart).ToText();
        var roadText = RoadScripter.ToTable(road).ToText();

        var songDir = Path.Combine(request.DataDir, "song");
        var tablePath = Path.Combine(songDir, UserTable + ".csv");
        var paths = new ContentPaths(request.DataDir, request.DataDir);
        using var tableLock = SongTableLock.Acquire(tablePath, LockTimeout, () => status?.Invoke($"waiting for another import into {request.DataDir} to finish"));
        var existing = File.Exists(tablePath) ? CsvReader.Parse(File.ReadAllText(tablePath)) : [];
        var id = NextId(existing);
        var song = new SongDefinition
        {
            Id = id, ListId = id, Name = Name(request, id), Artist = Artist(request), Bpm = (int)Math.Round(analysis.Bpm),
            LengthSeconds = (int)analysis.Duration, Difficulty = request.Difficulty, Packaged = false,
            Unlock = UnlockMode.Free, Tag = 2, Seed = id,
        };
        var table = new CsvTable(SongDataTable.Columns);
        foreach (var row in existing) table.AddRow(SongDataTable.Columns.Select(c => (object)row.GetValueOrDefault(c, "")).ToArray());
        table.AddRow(SongDataTable.Build([song]).Rows[0].Cast<object>().ToArray());

        using (var files = new StagedFiles())
        {
            files.Add(paths.ServedAudio(id.ToString(CultureInfo.InvariantCulture)), music);
            files.Add(paths.ServedAudio(song.Preview), preview);
            files.Add(paths.ServedTable(id.ToString(CultureInfo.InvariantCulture)), chartText);
            files.Add(paths.ServedTable(song.RoadId), roadText);
            // The catalogue row goes last: a song is only listed once all its files are in place. The files
            // before it are new (the id is free), so a failure can take them away again without loss.
            files.Add(tablePath, table.ToText());
            files.Commit();
        }
        try
        {
            WriteCoverOverlay(request.DataDir, table);
        }
        catch (IOException ex)
        {
            warnings.Add($"the cover atlas could not be written ({ex.Message}); the song shows without its cover.");
        }
        return new ImportResult(song, warnings);
    }

    /// <summary>
    /// Long files are read a piece at a time: WAV and FLAC from the file, MP3 and Ogg through the player's decoder
    /// in pieces. WAV, FLAC and MP3 stream only at the rate the music is written at (Ogg is kept as it is, so any
    /// rate streams). Other files, a file whose pieces do not join up and a damaged or cut FLAC are decoded whole;
    /// a FLAC whose signature does not match is refused after the analysis pass, before anything is written.
    /// </summary>
    private static ISeekablePcmSource? OpenStream(string path, string fileName, ICollection<string> warnings)
    {
        var head = new byte[12];
        using (var file = File.OpenRead(path))
            if (file.Read(head) < head.Length) return null;
        switch (AudioDecoder.Detect(head))
        {
            case AudioFormat.Wav:
                try
                {
                    var wav = WavStream.Open(path, warnings);
                    if (wav.SampleRate == OggEncoder.SampleRate) return wav;
                    wav.Dispose();
                }
                catch (InvalidDataException) { }
                catch (UnsupportedAudioException) { }
                return null;
            case AudioFormat.Mp3:
                return Mp3Stream.TryOpen(File.ReadAllBytes(path), fileName, warnings) is { SampleRate: OggEncoder.SampleRate } mp3 ? mp3 : null;
            case AudioFormat.Ogg:
                return OggVorbisStream.TryOpen(File.ReadAllBytes(path), fileName);
            case AudioFormat.Flac:
                var flac = FlacStream.TryOpen(path);
                if (flac?.SampleRate == OggEncoder.SampleRate) return flac;
                flac?.Dispose();
                return null;
            default:
                return null;
        }
    }

    /// <summary>Analysis, encoding and the preview in three passes over the source; null when the file is not read that way.</summary>
    private static (byte[] Music, byte[] Preview, AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road)? Streamed(
        string path, string fileName, SongDifficulty difficulty, List<string> warnings, IProgress<double>? progress, IProgress<double>? encodeProgress)
    {
        // Warnings count only if this way through succeeds; the whole decode would say them again.
        var said = new List<string>();
        try
        {
            using var source = OpenStream(path, fileName, said);
            if (source == null) return null;
            var (analysis, chart, road) = Chart(source, fileName, difficulty, progress);
            // Ogg input is kept as it is (no second lossy pass); only whole files stream, so nothing needs mending.
            byte[] music;
            if (source is OggVorbisStream ogg) music = ogg.File;
            else
            {
                source.Seek(0);
                music = OggEncoder.Encode(source, OggEncoder.DefaultQuality, analysis.Fingerprint, encodeProgress);
            }
            var start = (long)(Math.Clamp(SongPipeline.PreviewStart(analysis), 0, Math.Max(0, analysis.Duration - PreviewCutter.Seconds)) * source.SampleRate);
            source.Seek(start);
            var clip = source.ReadAll(start, (int)(PreviewCutter.Seconds * source.SampleRate));
            var preview = OggEncoder.Encode(PreviewCutter.Cut(clip, 0), OggEncoder.DefaultQuality, analysis.Fingerprint ^ 0x50726576);
            warnings.AddRange(said);
            return (music, preview, analysis, chart, road);
        }
        catch (DecodeMismatchException)
        {
            return null;
        }
    }

    /// <summary>What an import reads a file in pieces for: its analysis and chart (null when it is decoded whole).</summary>
    internal static (AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road)? ChartStreamed(string path, SongDifficulty difficulty)
    {
        try
        {
            using var source = OpenStream(path, Path.GetFileName(path), new List<string>());
            return source == null ? null : Chart(source, Path.GetFileName(path), difficulty, null);
        }
        catch (DecodeMismatchException)
        {
            return null;
        }
    }

    private static (AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road) Chart(
        ISeekablePcmSource source, string fileName, SongDifficulty difficulty, IProgress<double>? progress)
    {
        var seconds = (double)source.Frames / source.SampleRate;
        if (seconds < MinSeconds) throw TooShort(fileName, seconds);
        var analysis = AudioAnalyzer.Analyze(source, progress);
        var (chart, road) = Chart(analysis, fileName, difficulty);
        return (analysis, chart, road);
    }

    private static (byte[] Music, byte[] Preview, AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road) InMemory(
        string path, string fileName, SongDifficulty difficulty, List<string> warnings, IProgress<double>? progress, IProgress<double>? encodeProgress)
    {
        var bytes = File.ReadAllBytes(path);
        var (audio, analysis, chart, road, seed) = Chart(bytes, fileName, difficulty, warnings, progress);
        // Ogg input is kept as it is (no second lossy pass; a cut file ends cleanly after its last whole page, as
        // decoded above); anything else is transcoded.
        var music = AudioDecoder.Detect(bytes) == AudioFormat.Ogg ? OggPages.Playable(bytes) : OggEncoder.Encode(audio, OggEncoder.DefaultQuality, seed, encodeProgress);
        var preview = OggEncoder.Encode(PreviewCutter.Cut(audio, SongPipeline.PreviewStart(analysis)), OggEncoder.DefaultQuality, seed ^ 0x50726576);
        return (music, preview, analysis, chart, road);
    }

    /// <summary>
    /// Decodes, checks and charts a file: a chart, or an <see cref="InvalidDataException"/> (or
    /// <see cref="UnsupportedAudioException"/>) that says why the file cannot become a song. The chart depends only
    /// on the decoded audio and the difficulty, never on the id, so the same file always gives the same chart.
    /// </summary>
    internal static (AudioBuffer Audio, AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road, int Seed) Chart(
        byte[] bytes, string fileName, SongDifficulty difficulty, ICollection<string> warnings, IProgress<double>? progress = null)
    {
        var audio = AudioDecoder.Decode(bytes, fileName, warnings);
        if (audio.Duration < MinSeconds) throw TooShort(fileName, audio.Duration);
        var analysis = AudioAnalyzer.Analyze(audio, progress);
        var (chart, road) = Chart(analysis, fileName, difficulty);
        return (audio, analysis, chart, road, analysis.Fingerprint);
    }

    private static (List<ChartNote> Chart, List<RoadRow> Road) Chart(AnalysisResult analysis, string fileName, SongDifficulty difficulty)
    {
        if (!analysis.HasSteadyBeat)
            throw new InvalidDataException($"{fileName}: no steady beat found, so there is nothing to time blocks to (silence, noise or speech?).");
        // The layout comes from the music's structure, so another encoding of the same song gets the same road.
        var (_, chart, road) = SongPipeline.Chart(analysis, difficulty, StructureSeed(analysis));
        return (chart, road);
    }

    private static InvalidDataException TooShort(string fileName, double seconds) =>
        new($"{fileName}: {seconds:F1} s is too short for a song (at least {MinSeconds:F0} s).");

    internal static int NextId(IEnumerable<Dictionary<string, string>> rows)
    {
        var max = FirstUserId - 1;
        foreach (var r in rows)
            if (int.TryParse(r.GetValueOrDefault("SongId"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) max = Math.Max(max, v);
        return max + 1;
    }

    private static string Name(ImportRequest request, int id)
    {
        var name = CsvText.Clean(request.Name);
        if (name.Length == 0) name = CsvText.Clean(Path.GetFileNameWithoutExtension(request.File));
        return name.Length == 0 ? "Song " + id : name;
    }

    private static string Artist(ImportRequest request)
    {
        var artist = CsvText.Clean(request.Artist);
        return artist.Length == 0 ? "Unknown" : artist;
    }

    /// <summary>A seed from what the analysis found, which lossy encodings of one song share.</summary>
    internal static int StructureSeed(AnalysisResult analysis) =>
        (int)(StableHash.Of((int)Math.Round(analysis.Bpm), analysis.Tempo.Count) & 0x7FFFFFFF);

    private static void WriteCoverOverlay(string dataDir, CsvTable table)
    {
        var covers = new List<(string, Canvas)>();
        var idCol = Array.IndexOf(table.Header, "SongId");
        var coverCol = Array.IndexOf(table.Header, "CoverId");
        foreach (var row in table.Rows)
        {
            if (!int.TryParse(row[idCol], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || string.IsNullOrEmpty(row[coverCol])) continue;
            var style = (MusicStyle)(StableHash.Of(id, 3) % (uint)Enum.GetValues<MusicStyle>().Length);
            covers.Add((row[coverCol], CoverPainter.Paint(id, style)));
        }
        if (covers.Count == 0) return;
        var (tex, index) = AtlasBuilder.Pack("HeadIcon", covers);
        using var files = new StagedFiles();
        foreach (var (name, bytes) in AtlasBuilder.Files(tex, index)) files.Add(Path.Combine(dataDir, "SpriteAtlases", name), bytes);
        files.Commit();
    }
}
