namespace Tamborin.MusicKit.Audio;

/// <summary>
/// What the first frame of an MP3 says about its real length: a Xing or Info tag frame (decoded as silence by
/// every decoder) with the frame count, and the LAME extension's encoder delay and padding.
/// </summary>
internal readonly record struct Mp3Gapless(int SamplesPerFrame, bool HasTagFrame, long? Frames, int Delay, int Padding)
{
    /// <summary>The synthesis filter bank's own delay: every decoder's output starts this late.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Decoded samples to drop from the start.</summary>
    public int Skip => (HasTagFrame ? SamplesPerFrame : 0) + DecoderDelay + Delay;

    /// <summary>The samples the encoder was given, when the tag tells.</summary>
    public long? Length => Frames is { } f ? f * SamplesPerFrame - Delay - Padding : null;

    public static Mp3Gapless Read(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        // An ID3v2 tag: ten bytes of header, then a size in 7-bit bytes.
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
            pos = 10 + (data[6] << 21 | data[7] << 14 | data[8] << 7 | data[9]) + ((data[5] & 0x10) != 0 ? 10 : 0);
        while (pos + 4 <= data.Length && !(data[pos] == 0xFF && (data[pos + 1] & 0xE0) == 0xE0)) pos++;
        if (pos + 4 > data.Length) return new Mp3Gapless(1152, false, null, 0, 0);
        var version = (data[pos + 1] >> 3) & 3; // 3 MPEG-1, 2 MPEG-2, 0 MPEG-2.5
        var mono = (data[pos + 3] >> 6) == 3;
        var spf = version == 3 ? 1152 : 576;
        var side = version == 3 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        var tag = pos + 4 + side;
        if (tag + 8 > data.Length || !(data.Slice(tag, 4).SequenceEqual("Xing"u8) || data.Slice(tag, 4).SequenceEqual("Info"u8)))
            return new Mp3Gapless(spf, false, null, 0, 0);
        var flags = data[tag + 7];
        var at = tag + 8;
        long? frames = null;
        if ((flags & 1) != 0 && at + 4 <= data.Length) frames = (long)data[at] << 24 | (long)data[at + 1] << 16 | (long)data[at + 2] << 8 | data[at + 3];
        if ((flags & 1) != 0) at += 4;
        if ((flags & 2) != 0) at += 4;
        if ((flags & 4) != 0) at += 100;
        if ((flags & 8) != 0) at += 4;
        // The LAME extension: nine bytes of encoder name, then twelve more bytes before the delay and padding.
        int delay = 0, padding = 0;
        if (at + 24 <= data.Length && (data.Slice(at, 4).SequenceEqual("LAME"u8) || data.Slice(at, 4).SequenceEqual("Lavc"u8) || data.Slice(at, 4).SequenceEqual("Lavf"u8)))
        {
            var v = data[at + 21] << 16 | data[at + 22] << 8 | data[at + 23];
            delay = v >> 12;
            padding = v & 0xFFF;
        }
        return new Mp3Gapless(spf, true, frames, delay, padding);
    }
}
