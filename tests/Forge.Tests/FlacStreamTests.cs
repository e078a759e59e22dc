/*
 * Compares FlacStream, which reads from a file on disk, with FlacDecoder, which decodes the whole
 * byte array, and follows both into SongImporter. The reference decode is shared by the tests,
 * while each test writes its own copies to a temporary folder. A stream that finds a bad signature
 * or a cut file throws; the importer passes on the first as a refusal, but still imports the
 * second with a warning.
 */
namespace Tamborin.Forge.Tests;

/// <summary>A FLAC read frame by frame from disk gives the whole decode's samples, and is refused on a bad signature.</summary>
public sealed class FlacStreamTests : IDisposable
{
    private static readonly byte[] _flac = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "encodings.flac"));
    /// <summary>
    /// Decoded on first use and then kept, so tests that don't need the reference don't pay for it.
    /// </summary>
    private static readonly Lazy<AudioBuffer> _whole = new(() => FlacDecoder.Decode(_flac, "encodings.flac"));
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("forge-flac");

    public void Dispose() => _dir.Delete(true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Only named here, not created, so a test can tell from its absence that an import wrote
    /// nothing.
    /// </summary>
    private string DataDir => Path.Combine(_dir.FullName, "data");

    [Theory]
    [InlineData(FlacFrames.DefaultWindow)]
    [InlineData(1 << 16)]
    public void FramesReadFromDiskAreTheWholeDecodeSampleForSample(int window)
    {
        // The window size must not change the samples, so the same checks run with the default and
        // with 65536.
        using var stream = FlacStream.TryOpen(Write("song.flac", _flac), window)!;
        Assert.Equal(_whole.Value.Frames, stream.Frames);
        var read = stream.ReadAll();
        Assert.Equal(_whole.Value.Left, read.Left);
        Assert.Equal(_whole.Value.Right, read.Right);

        // A seek back, then forward past frames already read, then the very end.
        var at = _whole.Value.Frames / 3 + 77;
        // The stream has been read to its end, so this goes backwards. The offset of 77 makes a
        // start on a round position unlikely, so the seek has to drop the samples before it.
        stream.Seek(at);
        Assert.Equal(_whole.Value.Slice((int)at, 30000).Left, stream.ReadAll(at, 30000).Left);
        stream.Seek(5);
        Assert.Equal(_whole.Value.Slice(5, 9000).Right, stream.ReadAll(5, 9000).Right);
        // With no count given, ReadAll goes on to the end, which must come after exactly 3000
        // frames.
        var end = _whole.Value.Frames - 3000;
        stream.Seek(end);
        Assert.Equal(_whole.Value.Slice((int)end, 3000).Left, stream.ReadAll(end).Left);
    }

    [Fact]
    public void AFlacImportedFromDiskGetsTheChartOfTheWholeDecode()
    {
        var (imported, warnings) = SongImporter.Import(new ImportRequest(Write("song.flac", _flac), null, "Me", SongDifficulty.Normal, DataDir));
        Assert.Empty(warnings);
        // The same bytes are charted from memory, and the import from disk must match in chart
        // text and encoded music. The seed from this result goes to the encoder because the files
        // are compared byte for byte. The music file holds Ogg data although its name ends in
        // .mp3.
        var whole = SongImporter.Chart(_flac, "song.flac", SongDifficulty.Normal, new List<string>());
        Assert.Equal(ChartTable.Build(whole.Chart).ToText(), File.ReadAllText(Path.Combine(DataDir, "song", imported.Id + ".csv")));
        Assert.Equal(OggEncoder.Encode(whole.Audio, OggEncoder.DefaultQuality, whole.Seed), File.ReadAllBytes(Path.Combine(DataDir, "mp3", imported.Id + ".mp3")));
    }

    [Fact]
    public void ASignatureThatDoesNotMatchIsRefusedAndNothingIsWritten()
    {
        var bad = _flac.ToArray();
        // STREAMINFO's MD5 is its last 16 bytes: "fLaC", the block header, then 18 bytes before it.
        bad[4 + 4 + 18] ^= 0x01;
        var path = Write("bad.flac", bad);
        // The braces of this using close the file before the importer opens it.
        using (var stream = FlacStream.TryOpen(path)!)
            Assert.Contains("MD5", Assert.Throws<InvalidDataException>(() => stream.ReadAll()).Message, StringComparison.Ordinal);
        var ex = Assert.Throws<InvalidDataException>(() => SongImporter.Import(new ImportRequest(path, null, "Me", SongDifficulty.Normal, DataDir)));
        Assert.Equal("bad.flac: " + FlacDecoder.Md5Mismatch, ex.Message);
        // Not even the data folder may exist, so the refusal has to come before the first write.
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void ACutFlacIsLeftToTheWholeDecodeWhichKeepsWhatIsThereAndSaysSo()
    {
        var path = Write("cut.flac", _flac[..(_flac.Length * 2 / 3)]);
        // The stream must throw instead of returning a short result. The import below still
        // succeeds, with the cut reported as its one warning.
        using (var stream = FlacStream.TryOpen(path)!)
            Assert.Throws<DecodeMismatchException>(() => stream.ReadAll());
        var (_, warnings) = SongImporter.Import(new ImportRequest(path, null, "Me", SongDifficulty.Normal, DataDir));
        Assert.StartsWith("cut short: ", Assert.Single(warnings), StringComparison.Ordinal);
    }
}
