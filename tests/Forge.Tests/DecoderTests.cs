/*
 * Decodes stored clips of the same sound and compares them with the WAV, and checks that the
 * format is detected from the bytes alone. FLAC is lossless, so its samples must be equal; MP3 is
 * lossy, so length and loudness are compared within limits instead.
 */
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Tests;

/// <summary>Fixtures are one second of our own render, encoded with Debian's flac (-8 and -0) and lame.</summary>
public class DecoderTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    [Theory]
    [InlineData("clip_lpc.flac")]
    [InlineData("clip_fixed.flac")]
    public void FlacDecodesToExactlyTheSamplesOfTheWav(string file)
    {
        var wav = WavReader.Read(Fixture("clip.wav"));
        var flac = AudioDecoder.Decode(Fixture(file), file);
        Assert.Equal(wav.SampleRate, flac.SampleRate);
        Assert.Equal(wav.Left, flac.Left);
        Assert.Equal(wav.Right, flac.Right);
    }

    [Fact]
    public void Mp3DecodesCloseToTheOriginal()
    {
        var wav = WavReader.Read(Fixture("clip.wav"));
        var mp3 = AudioDecoder.Decode(Fixture("clip.mp3"), "clip.mp3");
        // The range is wider upwards because MP3 encoders pad the sound with extra samples. A 1.00
        // s clip may come back as 0.95 to 1.10 s.
        Assert.InRange(mp3.Duration, wav.Duration - 0.05, wav.Duration + 0.1);
        Assert.InRange(Loudness.RmsDb(mp3), Loudness.RmsDb(wav) - 1.5, Loudness.RmsDb(wav) + 1.5);
    }

    [Theory]
    [InlineData("clip.wav", "Wav")]
    [InlineData("clip_lpc.flac", "Flac")]
    [InlineData("clip.mp3", "Mp3")]
    public void FormatComesFromTheContent(string file, string expected) => Assert.Equal(Enum.Parse<AudioFormat>(expected), AudioDecoder.Detect(Fixture(file)));
}
