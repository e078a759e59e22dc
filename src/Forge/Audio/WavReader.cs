/*
 * Parses a WAV file held in memory into an AudioBuffer. Read walks the chunks, keeps the format
 * fields and stops at the sample data, so the format chunk has to come first. It then checks the
 * encoding, converts each value with Sample and hands the interleaved floats to the buffer. A file
 * cut short still yields the frames it has, with a warning if a list is given.
 */
using System.Buffers.Binary;

namespace Tamborin.Forge.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8 to 32 bits and 32/64-bit float, any channel count.</summary>
internal static class WavReader
{
    public static AudioBuffer Read(byte[] data, string name = "input", ICollection<string>? warnings = null)
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException($"{name}: truncated WAV header.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        ReadOnlySpan<byte> pcm = default;
        var haveData = false;
        long declared = 0;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            // Clamped to the int range, because the field is an unsigned 32-bit number and spans
            // are indexed with int.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4)), int.MaxValue);
            var body = pos + 8;
            // A chunk may claim more bytes than the file holds; only those present are used.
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
                pcm = span.Slice(body, Math.Max(0, avail));
                haveData = true;
                // Streaming writers leave the size at 0 or all ones: then there is nothing to compare with.
                declared = size is 0 or int.MaxValue ? 0 : size;
                break;
            }
            // Chunks are padded to an even length, so a size of 5 advances 6 bytes. The sum is a
            // long because size can be near int.MaxValue.
            var next = (long)body + size + (size & 1);
            if (next > span.Length) break;
            pos = (int)next;
        }
        if (channels < 1 || rate <= 0) throw new InvalidDataException($"{name}: WAV file has no valid format chunk.");
        if (!haveData) throw new InvalidDataException($"{name}: WAV file has no data chunk.");
        var isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new UnsupportedAudioException($"{name}: unsupported WAV encoding (format {format}, {bits} bits).");
        var bytes = bits / 8;
        var frameBytes = bytes * channels;
        // Integer division drops an incomplete last frame.
        var frames = pcm.Length / frameBytes;
        // Warns only when more than one frame is missing: a header promising 176400 bytes of
        // 16-bit stereo means 44100 frames, so 44099 pass silently and 44098 do not.
        if (declared / frameBytes > frames + 1)
            warnings?.Add(AudioDecoder.CutShort(frames, declared / frameBytes, rate, "its header"));
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = Sample(pcm.Slice(i * bytes, bytes), bits, isFloat);
        return AudioBuffer.FromInterleaved(samples, channels, rate);
    }

    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat) return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        // Integers scale to -1 up to just under 1. 8-bit samples are unsigned around 128. For 24
        // bits, shifting left and back right by 8 copies the sign bit down: FF FF FF becomes -1,
        // not 16777215.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}
