namespace Tamborin.MusicKit.Audio;

/// <summary>
/// What an Ogg Vorbis stream's headers say about the size of each audio packet's block: the two block sizes
/// (identification header) and which modes use the long one (the end of the setup header). With these, every
/// packet's block size can be read from its first bits.
/// </summary>
internal sealed class VorbisHeaders
{
    private VorbisHeaders(int channels, int sampleRate, int small, int large, bool[] longModes)
    {
        Channels = channels;
        SampleRate = sampleRate;
        Small = small;
        Large = large;
        LongModes = longModes;
        ModeBits = longModes.Length <= 1 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(longModes.Length - 1));
    }

    public int Channels { get; }
    public int SampleRate { get; }
    public int Small { get; }
    public int Large { get; }
    public bool[] LongModes { get; }
    public int ModeBits { get; }

    /// <summary>The headers, or null when the packets are not Vorbis identification and setup headers.</summary>
    public static VorbisHeaders? Read(ReadOnlySpan<byte> identification, ReadOnlySpan<byte> setup)
    {
        if (identification.Length < 30 || identification[0] != 1 || !identification[1..7].SequenceEqual("vorbis"u8)) return null;
        if (setup.Length < 8 || setup[0] != 5 || !setup[1..7].SequenceEqual("vorbis"u8)) return null;
        var small = 1 << (identification[28] & 0x0F);
        var large = 1 << (identification[28] >> 4);
        if (small < 64 || large > 8192 || small > large) return null;
        return ModeFlags(setup) is { } modes ? new VorbisHeaders(identification[11], BitConverter.ToInt32(identification[12..16]), small, large, modes) : null;
    }

    /// <summary>
    /// The modes close the setup header: each is a block flag, 32 zero bits (window and transform type) and a
    /// mapping number, with their count less one in the 6 bits before them and the framing bit after. Read from the
    /// end, the longest run that fits is taken; a stream whose packets then disagree with their neighbours about
    /// block sizes is caught by the caller.
    /// </summary>
    private static bool[]? ModeFlags(ReadOnlySpan<byte> setup)
    {
        var framing = setup.Length * 8 - 1;
        while (framing > 56 && Bits(setup, framing, 1) == 0) framing--;
        bool[]? found = null;
        for (var m = 1; m <= 64; m++)
        {
            var start = framing - 41 * m;
            if (start - 6 < 56) break;
            if (Bits(setup, start + 1, 32) != 0) break;
            if ((int)Bits(setup, start - 6, 6) != m - 1) continue;
            var flags = new bool[m];
            for (var k = 0; k < m; k++) flags[k] = Bits(setup, start + 41 * k, 1) == 1;
            found = flags;
        }
        return found;
    }

    /// <summary>Vorbis packs bits from the lowest of each byte up.</summary>
    public static long Bits(ReadOnlySpan<byte> data, int position, int count)
    {
        long v = 0;
        for (var i = 0; i < count; i++)
        {
            var p = position + i;
            if ((p >> 3) >= data.Length) break;
            v |= (long)((data[p >> 3] >> (p & 7)) & 1) << i;
        }
        return v;
    }
}
