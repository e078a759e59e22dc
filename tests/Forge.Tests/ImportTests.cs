/*
 * Takes SongImporter from an input file to the data folder it fills, and checks that tables,
 * music, preview and cover atlas agree with each other, or that bad input is refused with a clear
 * error. Most tests write their input with WriteFile into a temporary directory, wrap its path
 * with Request and read the results from the data folder beneath it. The last tests give WavReader
 * hand-built or cut bytes directly, without an import.
 */
using System.Buffers.Binary;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Tests;

public sealed class ImportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// and ids begin again at FirstUserId.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("forge-import");

    public void Dispose() => _dir.Delete(true);

    private string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The artist holds a comma, which would split a CSV field if it were stored as it is. With a
    /// null name the title comes from the file name, so mine.wav becomes "mine".
    /// </summary>
    private ImportRequest Request(string file, string? name = null) =>
        new(file, name, "Me, Myself", SongDifficulty.Normal, Path.Combine(_dir.FullName, "data"));

    [Theory]
    [InlineData("song.ogg", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "not a recognised audio file")]
    [InlineData("song.m4a", new byte[] { 0, 0, 0, 0x20, 0x66, 0x74, 0x79, 0x70 }, "not a recognised audio file")]
    public void UnsupportedFilesAreRefusedWithAClearMessage(string name, byte[] head, string expected)
    {
        // The extension does not decide: song.ogg lacks the OggS mark at its start, so it is
        // refused in the same words as the m4a file.
        var path = WriteFile(name, [.. head, .. new byte[64]]);
        var ex = Assert.Throws<UnsupportedAudioException>(() => SongImporter.Import(Request(path)));
        Assert.Contains("unsupported format", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.Contains(name, ex.Message, StringComparison.Ordinal);
        // Refusal has to come before any chart or song table is written, or a failed import would
        // leave half a song behind.
        Assert.False(Directory.Exists(Path.Combine(_dir.FullName, "data", "song")));
    }

    [Fact]
    public void AMissingFileIsReportedAsMissing() =>
        Assert.Throws<FileNotFoundException>(() => SongImporter.Import(Request(Path.Combine(_dir.FullName, "nope.wav"))));

    /// <summary>
    /// Both imports go into one data folder, so the second must take the next id and add its own
    /// row and sprite while the first stays in place.
    /// </summary>
    [Fact]
    public void ImportingAWavAddsAPlayableSongAndTheSameAudioGivesTheSameChart()
    {
        var wav = WriteFile("mine.wav", WavWriter.Write(TestAudio.Song.Audio));
        // A comma or line break would break the row in the song table; they come back as a
        // full-width comma and a space.
        var first = SongImporter.Import(Request(wav, "My, Song\nTitle")).Song;
        var second = SongImporter.Import(Request(wav)).Song;
        Assert.Equal(SongImporter.FirstUserId, first.Id);
        Assert.Equal(SongImporter.FirstUserId + 1, second.Id);
        Assert.Equal("My， Song Title", first.Name);
        Assert.Equal("Me， Myself", first.Artist);
        Assert.Equal("mine", second.Name);

        var data = Path.Combine(_dir.FullName, "data");
        // The music file is named .mp3 whatever it holds. A WAV is stored as Ogg, so the format is
        // read from the bytes and not from the name.
        var music = File.ReadAllBytes(Path.Combine(data, "mp3", first.Id + ".mp3"));
        Assert.Equal(AudioFormat.Ogg, AudioDecoder.Detect(music));
        Assert.True(File.Exists(Path.Combine(data, "mp3", first.Preview + ".mp3")));
        Assert.True(File.Exists(Path.Combine(data, "song", first.RoadId + ".csv")));
        Assert.True(File.Exists(Path.Combine(data, "SpriteAtlases", "HeadIcon.png")));
        Assert.Equal(File.ReadAllText(Path.Combine(data, "song", first.Id + ".csv")), File.ReadAllText(Path.Combine(data, "song", second.Id + ".csv")));

        var rows = CsvReader.Parse(File.ReadAllText(Path.Combine(data, "song", SongImporter.UserTable + ".csv")));
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal("0", r["Local"]));
        Assert.All(rows, r => Assert.Equal(SongDataTable.Columns.Length, r.Count));
        var atlas = AtlasBuilder.Load(Path.Combine(data, "SpriteAtlases", "HeadIcon.json"));
        // Sprites must follow the order of the table rows, one for each song and named by its
        // CoverId.
        Assert.Equal(rows.Select(r => r["CoverId"]), atlas!.Sprites.Select(s => s.Name));
    }

    [Theory]
    [InlineData("silence")]
    [InlineData("noise")]
    [InlineData("speech")]
    [InlineData("dc")]
    public void AudioWithoutASteadyBeatIsRefusedAndLeavesNothingBehind(string kind)
    {
        // Silence and dc share the zeroed buffer of the default arm, and only dc is then filled
        // with 0.5. A constant level has no onsets, so it must be refused like silence although it
        // is loud.
        var audio = kind switch
        {
            "noise" => TestAudio.Noise(30, 0.5f),
            "speech" => TestAudio.Speech(30),
            _ => new AudioBuffer(44100 * 30),
        };
        if (kind == "dc") { Array.Fill(audio.Left, 0.5f); Array.Fill(audio.Right, 0.5f); }
        var wav = WriteFile(kind + ".wav", WavWriter.Write(audio));
        var ex = Assert.Throws<InvalidDataException>(() => SongImporter.Import(Request(wav)));
        Assert.Contains("no steady beat found", ex.Message, StringComparison.Ordinal);
        // Not even the data folder may exist, so the beat has to be judged before the first write.
        Assert.False(Directory.Exists(Path.Combine(_dir.FullName, "data")));
    }

    [Fact]
    public void ACutOggIsImportedWithAWarningAndKeptSoTheGameCanPlayIt()
    {
        var whole = OggEncoder.Encode(TestAudio.Song.Audio);
        // The cut is made by bytes and not at a page edge, so the file can end in the middle of a
        // page.
        var ogg = WriteFile("cut.ogg", whole[..(whole.Length * 3 / 4)]);
        var (song, warnings) = SongImporter.Import(Request(ogg));
        Assert.StartsWith("cut short: ", Assert.Single(warnings), StringComparison.Ordinal);

        // The kept file opens in the game's decoder and lasts as long as the audio the chart was made from.
        var music = File.ReadAllBytes(Path.Combine(_dir.FullName, "data", "mp3", song.Id + ".mp3"));
        var played = Engine.PcmDecoder.Decode(music, "kept");
        var charted = AudioDecoder.Decode(File.ReadAllBytes(ogg), "cut.ogg");
        Assert.Equal(charted.Frames, played.Frames);
        // The range shows that the cut really lost audio, at least 5 s of it, while 30 s or more
        // remain to be charted.
        Assert.InRange(charted.Duration, 30, TestAudio.Song.Audio.Duration - 5);
    }

    [Fact]
    public void AWavStreamedFromDiskGetsTheChartAndMusicOfTheSameAudioInMemory()
    {
        var song = TestAudio.Song.Audio;
        var wav = WriteFile("streamed.wav", WavWriter.Write(song));
        var (imported, _) = SongImporter.Import(Request(wav));
        var inMemory = SongImporter.Chart(File.ReadAllBytes(wav), "streamed.wav", SongDifficulty.Normal, new List<string>());
        // Comparing the table text covers every value the chart writes to disk, so any difference
        // between the streamed and the in-memory route shows up here.
        Assert.Equal(ChartTable.Build(inMemory.Chart).ToText(), File.ReadAllText(Path.Combine(_dir.FullName, "data", "song", imported.Id + ".csv")));
        var music = Engine.PcmDecoder.Decode(File.ReadAllBytes(Path.Combine(_dir.FullName, "data", "mp3", imported.Id + ".mp3")), "music");
        Assert.InRange(music.Frames, song.Frames - 1, song.Frames + 1);
        // The cast drops the fraction, so a song of 61.9 s is listed with 61 seconds.
        Assert.Equal((int)song.Duration, imported.LengthSeconds);
    }

    [Fact]
    public void TooShortAudioIsRefused()
    {
        // The same song is accepted whole in the tests above, so the cut to 220,500 frames is what
        // gets it refused.
        var wav = WriteFile("short.wav", WavWriter.Write(TestAudio.Song.Audio.Slice(0, 44100 * 5)));
        Assert.Throws<InvalidDataException>(() => SongImporter.Import(Request(wav)));
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 16)]
    [InlineData(1, 24)]
    [InlineData(1, 32)]
    [InlineData(3, 32)]
    public void WavReaderReadsIntegerAndFloatPcm(int format, int bits)
    {
        var channels = 2;
        var frames = 100;
        var bytes = bits / 8;
        var data = new byte[frames * channels * bytes];
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
            {
                // Different values with different signs reveal swapped channels and lost signs.
                // The left value 0.5 is stored as 192 in 8 bits, which are unsigned around 128, as
                // 16384 in 16 bits and as 4194304 in 24 bits.
                var v = c == 0 ? 0.5 : -0.25;
                var o = (f * channels + c) * bytes;
                if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(o), (float)v);
                else if (bits == 8) data[o] = (byte)(128 + v * 128);
                else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(o), (short)(v * 32768));
                else if (bits == 24) { var i = (int)(v * 8388608); data[o] = (byte)i; data[o + 1] = (byte)(i >> 8); data[o + 2] = (byte)(i >> 16); }
                else BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(o), (int)(v * 2147483647));
            }
        // The 44 bytes are 12 for the RIFF head, 24 for the fmt chunk and 8 for the head of the
        // data chunk. Fields not set below stay zero, so the reader has to manage without the RIFF
        // size, byte rate and block align.
        var wav = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(wav);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), 22050);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data.Length);
        data.CopyTo(wav, 44);
        var b = WavReader.Read(wav);
        Assert.Equal(22050, b.SampleRate);
        Assert.Equal(frames, b.Frames);
        Assert.Equal(0.5, b.Left[50], 2);
        Assert.Equal(-0.25, b.Right[50], 2);
    }

    [Fact]
    public void WavWithoutDataChunkIsUnreadable()
    {
        // With a 16-byte fmt body the data chunk starts at byte 36, so the slice ends just before
        // it.
        var wav = WavWriter.Write(new AudioBuffer(10));
        Assert.Throws<InvalidDataException>(() => WavReader.Read(wav[..36]));
    }
}
