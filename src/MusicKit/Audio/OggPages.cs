using System.Buffers.Binary;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// Walks an Ogg file's pages for what the decoder passes over quietly: a page that fails its checksum, bytes
/// that are not a page, or a file that stops before its end-of-stream page (a cut download or copy). A cut file
/// does not open in the game's decoder at all; <see cref="Playable"/> ends it cleanly after its last whole page.
/// </summary>
internal static class OggPages
{
    private static readonly uint[] _crc = Table();

    /// <summary>Bytes up to the first problem, the granule position reached there, and what the problem is.</summary>
    public readonly record struct Scan(int IntactBytes, int LastPage, long Granule, bool Cut, bool Damaged);

    public static Scan Inspect(ReadOnlySpan<byte> data)
    {
        long granule = 0;
        var pos = 0;
        var lastPage = -1;
        while (pos < data.Length)
        {
            if (pos + 27 > data.Length) return new Scan(pos, lastPage, granule, true, false);
            if (!data.Slice(pos, 4).SequenceEqual("OggS"u8)) return new Scan(pos, lastPage, granule, false, true);
            int segments = data[pos + 26];
            var length = 27 + segments;
            if (pos + length > data.Length) return new Scan(pos, lastPage, granule, true, false);
            for (var i = 0; i < segments; i++) length += data[pos + 27 + i];
            if (pos + length > data.Length) return new Scan(pos, lastPage, granule, true, false);
            var page = data.Slice(pos, length);
            if (Crc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..])) return new Scan(pos, lastPage, granule, false, true);
            var pageGranule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            if (pageGranule >= 0) granule = pageGranule;
            lastPage = pos;
            pos += length;
            if ((page[5] & 4) != 0) return new Scan(pos, lastPage, granule, false, false);
        }
        return new Scan(pos, lastPage, granule, true, false);
    }

    /// <summary>The file itself when it is whole or damaged inside; a cut file ends after its last whole page, marked as the end.</summary>
    public static byte[] Playable(byte[] data)
    {
        var scan = Inspect(data);
        if (!scan.Cut || scan.LastPage < 0) return data;
        var fixedUp = data[..scan.IntactBytes];
        var page = fixedUp.AsSpan(scan.LastPage);
        page[5] |= 4;
        BinaryPrimitives.WriteUInt32LittleEndian(page[22..], Crc(page));
        return fixedUp;
    }

    /// <summary>Null when the file is whole; otherwise what is wrong and at what time.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, int sampleRate)
    {
        var scan = Inspect(data);
        var at = sampleRate > 0 ? (double)scan.Granule / sampleRate : 0;
        if (scan.Cut) return $"cut short: the file ends without its last page, so the audio stops at {at:F1} s; whatever followed is lost.";
        if (scan.Damaged) return $"damaged after {at:F1} s: the file holds bytes that fail the page checksum; the decoder skips what it cannot read.";
        return null;
    }

    /// <summary>The page checksum, computed with its own field as zeros.</summary>
    internal static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ _crc[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] Table()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
