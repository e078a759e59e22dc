/*
 * Damages small fixtures in three ways and checks what AudioDecoder.Decode makes of them. A file
 * cut near its end or with one byte changed still decodes and adds exactly one warning to the
 * caller's list; a file cut inside its header throws, with the file name in the message.
 */
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Tests;

/// <summary>One rule for every format: what decodes is kept, and a warning says what is missing.</summary>
public class DamagedFileTests
{
    /// <summary>
    /// The Ogg clip has no stored fixture: it is encoded from the WAV on each call.
    /// </summary>
    private static byte[] Fixture(string name) => name == "clip.ogg"
        ? OggEncoder.Encode(WavReader.Read(Fixture("clip.wav")))
        : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    [Theory]
    [InlineData("clip.wav")]
    [InlineData("clip_lpc.flac")]
    [InlineData("clip_fixed.flac")]
    [InlineData("clip.mp3")]
    [InlineData("clip.ogg")]
    public void ACutFileDecodesWhatIsThereAndSaysTheEndIsMissing(string file)
    {
        var whole = Fixture(file);
        var wholeWarnings = new List<string>();
        var full = AudioDecoder.Decode(whole, file, wholeWarnings);
        // The whole file must give no warning, or the one found after the cut would prove nothing.
        Assert.Empty(wholeWarnings);

        var warnings = new List<string>();
        // Keeps the first 80 percent of the bytes, so 1000 bytes become 800.
        var cut = AudioDecoder.Decode(whole[..(whole.Length * 8 / 10)], file, warnings);
        Assert.InRange(cut.Duration, 0.2, full.Duration - 0.05);
        var warning = Assert.Single(warnings);
        Assert.StartsWith("cut short: ", warning, StringComparison.Ordinal);
        // The time in the warning must agree with the audio returned, to a tenth of a second.
        Assert.Contains($"stops at {cut.Duration:F1} s", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("clip_lpc.flac", "damaged at")]
    [InlineData("clip.ogg", "damaged after")]
    public void DamageInsideAFileIsNamedWithItsTime(string file, string expected)
    {
        var bytes = Fixture(file);
        // XOR with a nonzero value is certain to change the byte, whatever it held.
        bytes[bytes.Length * 7 / 10] ^= 0x5A;
        var warnings = new List<string>();
        AudioDecoder.Decode(bytes, file, warnings);
        Assert.StartsWith(expected, Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("clip.wav", 30)]
    [InlineData("clip_lpc.flac", 30)]
    [InlineData("clip.mp3", 20)]
    [InlineData("clip.ogg", 40)]
    public void AFileCutInsideItsHeaderIsRefused(string file, int bytes)
    {
        var ex = Assert.ThrowsAny<Exception>(() => AudioDecoder.Decode(Fixture(file)[..bytes], file));
        Assert.True(ex is InvalidDataException or UnsupportedAudioException, ex.ToString());
        Assert.Contains(file, ex.Message, StringComparison.Ordinal);
    }
}
