/*
 * Adds up the length of an MPEG audio stream from frame headers alone, without decoding any sound.
 * Scan jumps over leading ID3 tags, then hops from header to header by the byte length Parse
 * computes, summing samples per frame. IsFrameHeader runs the same Parse for a yes or no on a
 * single header. The methods share only the constant tables, so calls need no order.
 */
namespace Tamborin.Engine;

/// <summary>Walks MPEG audio frame headers (skipping ID3 tags) to find the rate, channels and total sample frames.</summary>
internal static class Mp3Scanner
{
    /// <summary>
    /// Kilobits per second by the header's four-bit index; Parse rejects indexes 0 and 15, so the
    /// zeros at both ends are never used.
    /// </summary>
    private static readonly int[] _bitratesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] _bitratesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, 0];
    private static readonly int[] _bitratesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, 0];
    private static readonly int[] _bitratesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, 0];
    private static readonly int[] _bitratesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] _rates = [44100, 48000, 32000];

    public static bool IsFrameHeader(ReadOnlySpan<byte> d) => Parse(d, out _, out _, out _, out _);

    // Frame length in bytes, sample rate, channels and samples per frame of the header at the start of d.
    private static bool Parse(ReadOnlySpan<byte> d, out int length, out int rate, out int channels, out int samplesPerFrame)
    {
        length = rate = channels = samplesPerFrame = 0;
        if (d.Length < 4 || d[0] != 0xFF || (d[1] & 0xE0) != 0xE0) return false;
        int version = (d[1] >> 3) & 3; // 3 = MPEG 1, 2 = MPEG 2, 0 = MPEG 2.5
        int layer = (d[1] >> 1) & 3;   // 3 = layer I, 2 = II, 1 = III
        int bitrateIndex = d[2] >> 4, rateIndex = (d[2] >> 2) & 3, padding = (d[2] >> 1) & 1;
        // These checks must precede the lookups: a rateIndex of 3 would run past _rates, and a
        // zero bitrate would give no usable length.
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        bool v1 = version == 3;
        int kbps = (v1, layer) switch
        {
            (true, 3) => _bitratesV1L1[bitrateIndex],
            (true, 2) => _bitratesV1L2[bitrateIndex],
            (true, _) => _bitratesV1L3[bitrateIndex],
            (false, 3) => _bitratesV2L1[bitrateIndex],
            _ => _bitratesV2L23[bitrateIndex],
        };
        // Halved for MPEG 2 and quartered for MPEG 2.5: 44100 becomes 22050 or 11025.
        rate = _rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        channels = (d[3] >> 6) == 3 ? 1 : 2;
        if (layer == 3)
        {
            samplesPerFrame = 384;
            length = (12 * kbps * 1000 / rate + padding) * 4;
        }
        else
        {
            samplesPerFrame = layer == 1 && !v1 ? 576 : 1152;
            // Integer division drops the fraction: 1152 samples at 128 kbps and 44100 Hz give 144
            // * 128000 / 44100 = 417 bytes, or 418 with padding.
            length = samplesPerFrame / 8 * kbps * 1000 / rate + padding;
        }
        return length > 4;
    }

    /// <summary>
    /// Gives all zeros when no frame is found.
    /// </summary>
    public static (int rate, int channels, long samples) Scan(ReadOnlySpan<byte> d)
    {
        int pos = 0;
        int rate = 0, channels = 0;
        long samples = 0;
        while (pos + 10 <= d.Length && d.Slice(pos, 3).SequenceEqual("ID3"u8))
        {
            // Seven bits count per byte, so 0, 0, 2, 1 means 257.
            int size = (d[pos + 6] & 0x7F) << 21 | (d[pos + 7] & 0x7F) << 14 | (d[pos + 8] & 0x7F) << 7 | (d[pos + 9] & 0x7F);
            bool footer = (d[pos + 5] & 0x10) != 0;
            pos += 10 + size + (footer ? 10 : 0);
        }
        int misses = 0;
        while (pos + 4 <= d.Length)
        {
            // The first frame fixes the rate; a header with another rate counts as a miss, which
            // weeds out chance matches in junk.
            if (Parse(d[pos..], out int length, out int r, out int c, out int spf) && (rate == 0 || r == rate))
            {
                if (rate == 0) { rate = r; channels = c; }
                samples += spf;
                pos += length;
                misses = 0;
                continue;
            }
            // Resynchronise over junk between frames, but stop at trailing tags or long garbage.
            if (++misses > 4096 || d.Slice(pos, Math.Min(3, d.Length - pos)).SequenceEqual("TAG"u8)) break;
            pos++;
        }
        return (rate, channels, samples);
    }
}
