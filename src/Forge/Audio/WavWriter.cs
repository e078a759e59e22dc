/*
 * Turns audio into the bytes of a complete WAV file held in memory; the caller saves them. The
 * stereo overload interleaves the two channels and hands them to the general one, which writes a
 * 44-byte header and then the samples, little-endian throughout.
 */
using System.Buffers.Binary;

namespace Tamborin.Forge.Audio;

/// <summary>Writes PCM WAV: 16-bit stereo for renders and fixtures, any channel count and 32-bit float for tests.</summary>
internal static class WavWriter
{
    public static byte[] Write(AudioBuffer b)
    {
        var samples = new float[b.Frames * 2];
        for (var i = 0; i < b.Frames; i++)
        {
            // Interleaving puts frame i at 2i (left) and 2i + 1 (right), so frame 3 fills slots 6
            // and 7.
            samples[2 * i] = b.Left[i];
            samples[2 * i + 1] = b.Right[i];
        }
        return Write(samples, 2, b.SampleRate, asFloat: false);
    }

    /// <summary>Interleaved samples; 16-bit PCM clips at full scale, float keeps values beyond it.</summary>
    public static byte[] Write(float[] samples, int channels, int sampleRate, bool asFloat)
    {
        var width = asFloat ? 4 : 2;
        var dataBytes = samples.Length * width;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44 on top of the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format code 3 marks IEEE float samples, 1 marks integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)(asFloat ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * width);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * width));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)(width * 8));
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(s[(44 + i * 4)..], samples[i]);
            else BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToPcm(samples[i]));
        }
        return bytes;
    }

    /// <summary>
    /// Clamping comes first because a value beyond full scale would not fit a short. Scaling is
    /// symmetric, so -1 gives -32767 and -32768 does not occur.
    /// </summary>
    private static short ToPcm(float v) => (short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767);
}
