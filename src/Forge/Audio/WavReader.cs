using System.Buffers.Binary;

namespace Tamborin.Forge.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8 to 32 bits and 32/64-bit float, any channel count (first two kept).</summary>
internal static class WavReader
{
    public static AudioBuffer Read(byte[] data, string name = "input")
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException($"{name}: truncated WAV header.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        ReadOnlySpan<byte> pcm = default;
        var haveData = false;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4)), int.MaxValue);
            var body = pos + 8;
            var avail = Math.Min(size, span.Length - body);
            if (id.SequenceEqual("fmt "u8) && avail >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = span.Slice(body, avail);
                haveData = true;
                break;
            }
            pos = body + size + (size & 1);
        }
        if (channels < 1 || rate <= 0) throw new InvalidDataException($"{name}: WAV file has no valid format chunk.");
        if (!haveData) throw new InvalidDataException($"{name}: WAV file has no data chunk.");
        var isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new UnsupportedAudioException($"{name}: unsupported WAV encoding (format {format}, {bits} bits).");
        var bytes = bits / 8;
        var frameBytes = bytes * channels;
        var frames = pcm.Length / frameBytes;
        var left = new float[frames];
        var right = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var o = f * frameBytes;
            left[f] = Sample(pcm.Slice(o, bytes), bits, isFloat);
            right[f] = channels > 1 ? Sample(pcm.Slice(o + bytes, bytes), bits, isFloat) : left[f];
        }
        return new AudioBuffer(left, right, rate);
    }

    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat) return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}
