namespace Tamborin.MusicKit.Audio;

/// <summary>
/// Where each Layer III frame of an MP3 starts, found by walking the frame headers. Only a plain file is mapped:
/// one MPEG version and rate throughout, fixed-size headers (no free format), nothing after the last frame but a
/// tag. Anything else gives null, and the file is decoded whole.
/// </summary>
internal sealed class Mp3Frames
{
    private static readonly int[] _mpeg1Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] _mpeg2Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] _mpeg1Rates = [44100, 48000, 32000];

    private Mp3Frames(int[] offsets, int samplesPerFrame, int sampleRate)
    {
        Offsets = offsets;
        SamplesPerFrame = samplesPerFrame;
        SampleRate = sampleRate;
    }

    /// <summary>Byte offset of each frame.</summary>
    public int[] Offsets { get; }
    public int Count => Offsets.Length;
    public int SamplesPerFrame { get; }
    public int SampleRate { get; }

    public static Mp3Frames? Map(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
            pos = 10 + (data[6] << 21 | data[7] << 14 | data[8] << 7 | data[9]) + ((data[5] & 0x10) != 0 ? 10 : 0);
        // The first frame is a header whose frame is followed by another of the same kind (a lone sync pattern in
        // a tag or junk is not).
        Header first = default;
        for (; pos + 4 <= data.Length; pos++)
        {
            if (Parse(data[pos..]) is not { } h) continue;
            if (pos + h.Length + 4 <= data.Length && Parse(data[(pos + h.Length)..]) is { } next && next.SameKind(h))
            {
                first = h;
                break;
            }
        }
        if (first.Length == 0) return null;
        var offsets = new List<int>();
        while (pos + 4 <= data.Length && Parse(data[pos..]) is { } h && h.SameKind(first))
        {
            if (pos + h.Length > data.Length) return null; // the last frame is cut short
            offsets.Add(pos);
            pos += h.Length;
        }
        var rest = data[pos..];
        if (rest.Length >= 4 && !(rest.StartsWith("TAG"u8) || rest.StartsWith("APETAGEX"u8) || rest.StartsWith("LYRICS"u8))) return null;
        return new Mp3Frames([.. offsets], first.Samples, first.Rate);
    }

    private readonly record struct Header(int Version, int Rate, int Samples, int Length)
    {
        public bool SameKind(Header other) => Version == other.Version && Rate == other.Rate;
    }

    private static Header? Parse(ReadOnlySpan<byte> h)
    {
        if (h.Length < 4 || h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return null;
        var version = (h[1] >> 3) & 3; // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        var layer = (h[1] >> 1) & 3;   // 1 is Layer III
        var bitrate = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        if (version == 1 || layer != 1 || bitrate is 0 or 15 || rateIndex == 3) return null;
        var rate = _mpeg1Rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        var padding = (h[2] >> 1) & 1;
        var kbps = (version == 3 ? _mpeg1Kbps : _mpeg2Kbps)[bitrate];
        var samples = version == 3 ? 1152 : 576;
        var length = samples / 8 * kbps * 1000 / rate + padding;
        return new Header(version, rate, samples, length);
    }
}
