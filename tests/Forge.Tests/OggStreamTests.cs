namespace Tamborin.Forge.Tests;

/// <summary>An Ogg read in pieces must be the very samples the whole file decodes to, so its chart is the same.</summary>
public sealed class OggStreamTests : IDisposable
{
    /// <summary>The test song as our encoder writes it, with clicks that make it switch to short blocks.</summary>
    private static readonly Lazy<byte[]> _ogg = new(() =>
    {
        // A copy: the song is shared by all the tests.
        var song = TestAudio.Song.Audio.Slice(0, TestAudio.Song.Audio.Frames);
        var clicks = TestAudio.Clicks(song.Duration, Enumerable.Range(0, 40).Select(i => 0.7 + i * 1.237));
        for (var i = 0; i < song.Frames; i++)
        {
            song.Left[i] = 0.7f * song.Left[i] + clicks.Left[i];
            song.Right[i] = 0.7f * song.Right[i] + clicks.Right[i];
        }
        return OggEncoder.Encode(song);
    });

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("forge-ogg");

    public void Dispose() => _dir.Delete(true);

    public static TheoryData<string, int> Files => new()
    {
        { "encoder", 1 << 16 },
        { "encoder", 100_000 },
        { "small pages", 70_001 },
        // A file of the reference encoder (12 s of the encodings song, quality 2), as players' files mostly are.
        { "libvorbis", 16_384 },
        { "libvorbis", 50_000 },
    };

    private static byte[] File(string kind) => kind switch
    {
        "small pages" => OggRepaginator.Repaginate(_ogg.Value, segmentsPerPage: 2),
        "libvorbis" => System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "libvorbis.ogg")),
        _ => _ogg.Value,
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void PiecesOfAnyLengthJoinUpToTheWholeDecodeSampleForSample(string kind, int pieceFrames)
    {
        var ogg = File(kind);
        var whole = AudioDecoder.Decode(ogg, "song.ogg");
        using var stream = OggVorbisStream.TryOpen(ogg, "song.ogg", pieceFrames);
        Assert.NotNull(stream);
        var read = stream.ReadAll();
        Assert.Equal(whole.Frames, stream.Frames);
        Assert.Equal(whole.Left, read.Left);
        Assert.Equal(whole.Right, read.Right);
    }

    [Fact]
    public void ASeekReadsTheSamplesFromThere()
    {
        var whole = AudioDecoder.Decode(_ogg.Value, "song.ogg");
        using var stream = OggVorbisStream.TryOpen(_ogg.Value, "song.ogg", 1 << 16)!;
        var at = whole.Frames * 3L / 5 + 123;
        stream.Seek(at);
        Assert.Equal(whole.Slice((int)at, 44100).Left, stream.ReadAll(at, 44100).Left);
        stream.Seek(10);
        Assert.Equal(whole.Slice(10, 3000).Right, stream.ReadAll(10, 3000).Right);
        // The very end, in the last piece, where the decoder cuts the stream to its last position.
        stream.Seek(whole.Frames - 5000);
        Assert.Equal(whole.Slice((int)whole.Frames - 5000, 5000).Left, stream.ReadAll(whole.Frames - 5000).Left);
    }

    public static TheoryData<string, int> Decoders => new()
    {
        // One packet's samples lost at the start of every later piece: each would sit 1024 frames early.
        { "short", 1024 },
        // The right length, but shifted, as a decoder that dropped a packet and left its buffer's end unwritten.
        { "shifted", 64 },
    };

    [Theory]
    [MemberData(nameof(Decoders))]
    public void PiecesThatDoNotJoinAreRefusedInsteadOfShiftingTheChart(string kind, int frames)
    {
        var first = true;
        (float[], int, int) Faulty(byte[] data, string name)
        {
            var (samples, channels, rate) = AudioDecoder.Compressed!(data, name);
            if (first) { first = false; return (samples, channels, rate); }
            var lost = frames * channels;
            return kind == "short" ? (samples[lost..], channels, rate) : ([.. samples[lost..], .. new float[lost]], channels, rate);
        }
        using var stream = OggVorbisStream.TryOpen(_ogg.Value, "song.ogg", 1 << 16, Faulty)!;
        Assert.Throws<DecodeMismatchException>(() => stream.ReadAll());
    }

    public static TheoryData<string> Unmapped => new() { "cut", "damaged", "chained", "junk after", "short" };

    [Theory]
    [MemberData(nameof(Unmapped))]
    public void FilesTheDecoderDoesNotReadStraightThroughAreLeftToTheWholeDecode(string kind)
    {
        var ogg = _ogg.Value;
        byte[] file = kind switch
        {
            "cut" => ogg[..(ogg.Length * 3 / 4)],
            "damaged" => Damaged(ogg),
            "chained" => [.. ogg, .. ogg],
            "junk after" => [.. ogg, .. new byte[] { 1, 2, 3, 4, 5 }],
            _ => OggEncoder.Encode(TestAudio.Song.Audio.Slice(0, 44100 * 2)),
        };
        Assert.Null(OggVorbisStream.TryOpen(file, "odd.ogg", 1 << 16));
    }

    private static byte[] Damaged(byte[] ogg)
    {
        var copy = ogg.ToArray();
        copy[copy.Length / 2] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void AnOggImportedInPiecesGetsTheChartOfTheWholeDecodeAndKeepsTheFile()
    {
        var path = Path.Combine(_dir.FullName, "song.ogg");
        System.IO.File.WriteAllBytes(path, _ogg.Value);
        var (imported, warnings) = SongImporter.Import(new ImportRequest(path, null, "Me", SongDifficulty.Normal, Path.Combine(_dir.FullName, "data")));
        Assert.Empty(warnings);
        var whole = SongImporter.Chart(_ogg.Value, "song.ogg", SongDifficulty.Normal, new List<string>());
        var data = Path.Combine(_dir.FullName, "data");
        Assert.Equal(ChartTable.Build(whole.Chart).ToText(), System.IO.File.ReadAllText(Path.Combine(data, "song", imported.Id + ".csv")));
        Assert.Equal(RoadScripter.ToTable(whole.Road).ToText(), System.IO.File.ReadAllText(Path.Combine(data, "song", "track" + imported.Id + ".csv")));
        Assert.Equal(_ogg.Value, System.IO.File.ReadAllBytes(Path.Combine(data, "mp3", imported.Id + ".mp3")));
        using var stream = OggVorbisStream.TryOpen(_ogg.Value, "song.ogg")!;
        var streamed = AudioAnalyzer.Analyze(stream);
        Assert.Equal(whole.Analysis.Tempo, streamed.Tempo);
        Assert.Equal(whole.Analysis.Onsets, streamed.Onsets);
    }
}
