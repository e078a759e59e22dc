/*
 * Compares Mp3Stream, which decodes an MP3 in pieces, with one AudioDecoder.Decode of the same
 * bytes: full reads, seeks, an import and the analysis must all agree with it. The fixture is read
 * once and its whole decode is made on first use, then shared by the tests. TryOpen returns null
 * for data it cannot split, and one test fixes which data that is; another passes in its own
 * decode function to show that pieces which do not join raise an error.
 */
namespace Tamborin.Forge.Tests;

/// <summary>An MP3 read in pieces must be the very samples the whole file decodes to, so its chart is the same.</summary>
public sealed class Mp3StreamTests : IDisposable
{
    private static readonly byte[] _mp3 = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "encodings.mp3"));
    private static readonly Lazy<AudioBuffer> _whole = new(() => AudioDecoder.Decode(_mp3, "encodings.mp3"));
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("forge-mp3");

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Each length puts the joins in other places. The arrays must be equal without tolerance, so a
    /// single sample lost, doubled or changed at a join fails the test.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(97)]
    [InlineData(512)]
    public void PiecesOfAnyLengthJoinUpToTheWholeDecodeSampleForSample(int pieceFrames)
    {
        using var stream = Mp3Stream.TryOpen(_mp3, "encodings.mp3", pieceFrames: pieceFrames)!;
        Assert.NotNull(stream);
        var read = stream.ReadAll();
        Assert.Equal(_whole.Value.Frames, stream.Frames);
        Assert.Equal(_whole.Value.Left, read.Left);
        Assert.Equal(_whole.Value.Right, read.Right);
    }

    [Fact]
    public void ASeekReadsTheSamplesFromThere()
    {
        using var stream = Mp3Stream.TryOpen(_mp3, "encodings.mp3", pieceFrames: 64)!;
        // The L makes the product a long, so it cannot overflow an int; Slice takes an int, hence
        // the cast back below.
        var at = _whole.Value.Frames * 3L / 5 + 123;
        stream.Seek(at);
        var clip = stream.ReadAll(at, 44100);
        Assert.Equal(_whole.Value.Slice((int)at, 44100).Left, clip.Left);
        // Going back to sample 10 after reading further on shows that a seek does not depend on
        // what was read before.
        stream.Seek(10);
        Assert.Equal(_whole.Value.Slice(10, 3000).Right, stream.ReadAll(10, 3000).Right);
    }

    [Fact]
    public void PiecesThatDoNotJoinAreRefusedInsteadOfShiftingTheChart()
    {
        // A decoder that loses the last frame of every later piece would put each piece 1152 samples early.
        var first = true;
        (float[], int, int) Lossy(byte[] data, string name)
        {
            var (samples, channels, rate) = AudioDecoder.Compressed!(data, name);
            // The captured flag outlives the call, so only the first call returns its samples
            // whole. Samples are interleaved, so a lost frame is 1152 * channels values, 2304 in
            // stereo.
            if (first) { first = false; return (samples, channels, rate); }
            return (samples[..^(1152 * channels)], channels, rate);
        }
        using var stream = Mp3Stream.TryOpen(_mp3, "encodings.mp3", pieceFrames: 64, decode: Lossy)!;
        Assert.Throws<DecodeMismatchException>(() => stream.ReadAll());
    }

    [Theory]
    [InlineData(new byte[] { 0x49, 0x44, 0x33 }, false)] // an ID3 head on nothing
    [InlineData(new byte[] { 0xFF, 0xFB, 0x00, 0x00 }, false)] // free format: frame sizes unknown
    public void FilesThatCannotBeMappedAreLeftToTheWholeDecode(byte[] head, bool mapped)
    {
        // The zero bytes contain no MP3 frame sync, so no frame can be found after the head.
        byte[] data = [.. head, .. new byte[4096]];
        Assert.Equal(mapped, Mp3Stream.TryOpen(data, "odd.mp3") != null);
        // Junk after the frames (not a tag) could be more audio to a decoder: decode it whole.
        Assert.Null(Mp3Stream.TryOpen([.. _mp3, .. new byte[] { 0x12, 0x34, 0x56, 0x78, 0x9A }], "junk.mp3", pieceFrames: 64));
        // An ID3v1 tag is 128 bytes, "TAG" and 125 more. It is known to hold no audio, so the
        // frames before it can still be split.
        Assert.NotNull(Mp3Stream.TryOpen([.. _mp3, .. "TAG"u8, .. new byte[125]], "tagged.mp3", pieceFrames: 64));
    }

    [Fact]
    public void AnMp3ImportedInPiecesGetsTheChartOfTheWholeDecode()
    {
        var path = Path.Combine(_dir.FullName, "song.mp3");
        File.WriteAllBytes(path, _mp3);
        var (imported, _) = SongImporter.Import(new ImportRequest(path, null, "Me", SongDifficulty.Normal, Path.Combine(_dir.FullName, "data")));
        var whole = SongImporter.Chart(_mp3, "song.mp3", SongDifficulty.Normal, new List<string>());
        Assert.Equal(ChartTable.Build(whole.Chart).ToText(), File.ReadAllText(Path.Combine(_dir.FullName, "data", "song", imported.Id + ".csv")));
        // The analysis is compared as well, because equal chart text could hide small differences
        // in tempo, onsets or beats.
        using var stream = Mp3Stream.TryOpen(_mp3, "song.mp3")!;
        var streamed = AudioAnalyzer.Analyze(stream);
        Assert.Equal(whole.Analysis.Tempo, streamed.Tempo);
        Assert.Equal(whole.Analysis.Onsets, streamed.Onsets);
        Assert.Equal(whole.Analysis.Beats, streamed.Beats);
    }
}
