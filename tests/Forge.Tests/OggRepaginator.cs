/*
 * Takes an Ogg stream apart into packets and writes the same packet bytes again with fewer
 * segments to a page. Repaginate leads: ReadPackets joins segments into packets, Granules works
 * out the end position of each, Lace cuts them into segments again and WritePage frames a page.
 * The input must be one logical stream that starts with the three Vorbis headers, because a single
 * serial is kept and headers are told from audio by packet index alone.
 */
using System.Buffers.Binary;
using Tamborin.MusicKit.Audio;

namespace Tamborin.Forge.Tests;

/// <summary>
/// Rewrites an Ogg Vorbis stream into small pages, so that audio packets continue across several pages, as
/// some encoders and muxers write them. Each page carries the granule position of the last packet it ends,
/// worked out from the Vorbis block sizes.
/// </summary>
internal static class OggRepaginator
{
    private sealed record Page(int Flags, long Granule, List<byte[]> Segments);

    public static byte[] Repaginate(byte[] ogg, int segmentsPerPage)
    {
        var (serial, packets, lastGranule) = ReadPackets(ogg);
        var granules = Granules(packets, lastGranule);
        using var output = new MemoryStream();
        var sequence = 0;
        // Segments waiting for the next page. Each carries its packet index, so that Flush can
        // look up the granule of the last packet ending there.
        var pending = new List<(byte[] Segment, int Packet, bool EndsPacket)>();
        var continued = false;

        void Flush(bool last)
        {
            if (pending.Count == 0) return;
            // When no packet ends on this page, LastOrDefault returns a default tuple whose
            // Segment is null. The granule is then -1, the value Ogg reserves for that case.
            var ended = pending.LastOrDefault(p => p.EndsPacket);
            var granule = ended.Segment is null ? -1 : granules[ended.Packet];
            // Flag 1 means that the page starts inside a packet, 2 that it is the first page and 4
            // that it is the last. The first flag depends on how the page before ended, so
            // continued is updated only after writing.
            var flags = (continued ? 1 : 0) | (sequence == 0 ? 2 : 0) | (last ? 4 : 0);
            WritePage(output, serial, sequence++, flags, granule, pending.Select(p => p.Segment).ToList());
            continued = !pending[^1].EndsPacket;
            pending.Clear();
        }

        for (var i = 0; i < packets.Count; i++)
        {
            var segments = Lace(packets[i]);
            for (var s = 0; s < segments.Count; s++)
            {
                // With two segments to a page and nothing pending, a 600-byte audio packet is
                // laced as 255, 255 and 90: the first page holds no packet end, and the 90 bytes
                // open the next page as a continuation.
                pending.Add((segments[s], i, s == segments.Count - 1));
                // The identification header has a page of its own; the headers end a page; audio pages are small.
                if (i >= 3 && pending.Count >= segmentsPerPage) Flush(false);
            }
            if (i is 0 or 2) Flush(false);
        }
        Flush(true);
        return output.ToArray();
    }

    private static (uint Serial, List<byte[]> Packets, long LastGranule) ReadPackets(byte[] ogg)
    {
        var packets = new List<byte[]>();
        var current = new MemoryStream();
        uint serial = 0;
        long last = 0;
        var pos = 0;
        while (pos + 27 <= ogg.Length)
        {
            if (!ogg.AsSpan(pos, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg page");
            // Every page overwrites these two values, so the granule of the final page is what
            // remains as the end of the stream.
            last = BinaryPrimitives.ReadInt64LittleEndian(ogg.AsSpan(pos + 6));
            serial = BinaryPrimitives.ReadUInt32LittleEndian(ogg.AsSpan(pos + 14));
            int count = ogg[pos + 26];
            var body = pos + 27 + count;
            for (var s = 0; s < count; s++)
            {
                int len = ogg[pos + 27 + s];
                current.Write(ogg, body, len);
                body += len;
                // A segment shorter than 255 bytes ends its packet. The buffer is not cleared
                // between pages, so a packet that runs on into the next page is joined up.
                if (len < 255)
                {
                    packets.Add(current.ToArray());
                    current.SetLength(0);
                }
            }
            pos = body;
        }
        return (serial, packets, last);
    }

    /// <summary>End granule of every packet: each audio packet adds a quarter of its own block and of the one before.</summary>
    private static long[] Granules(List<byte[]> packets, long lastGranule)
    {
        // The first packet gives the block sizes and the third the modes; the second holds only
        // comments and is not needed.
        var headers = VorbisHeaders.Read(packets[0], packets[2]) ?? throw new InvalidDataException("no Vorbis headers found");
        var (small, large, modes, modeBits) = (headers.Small, headers.Large, headers.LongModes, headers.ModeBits);
        var granules = new long[packets.Count];
        long g = 0;
        var previous = 0;
        for (var i = 3; i < packets.Count; i++)
        {
            // Bit 0 of an audio packet is its type, so the mode number starts at bit 1.
            var mode = (int)VorbisHeaders.Bits(packets[i], 1, modeBits);
            var size = modes[Math.Min(mode, modes.Length - 1)] ? large : small;
            // The first audio packet has no block before it to overlap with and yields no samples,
            // so its granule stays 0. With block sizes of 256 and 2048, a long block after a short
            // one adds 64 + 512 = 576.
            if (previous != 0) g += previous / 4 + size / 4;
            previous = size;
            granules[i] = g;
        }
        // The last packet's granule says where the stream really ends.
        granules[^1] = lastGranule;
        return granules;
    }

    private static List<byte[]> Lace(byte[] packet)
    {
        var segments = new List<byte[]>();
        var pos = 0;
        while (true)
        {
            // A length that is a multiple of 255 needs an empty segment at the end, or the reader
            // would run on into the next packet: 510 bytes give 255, 255 and 0.
            var len = Math.Min(255, packet.Length - pos);
            segments.Add(packet[pos..(pos + len)]);
            pos += len;
            if (len < 255) return segments;
        }
    }

    private static void WritePage(Stream output, uint serial, int sequence, int flags, long granule, List<byte[]> segments)
    {
        var header = new byte[27 + segments.Count];
        "OggS"u8.CopyTo(header);
        header[5] = (byte)flags;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), serial);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = (byte)segments.Count;
        for (var i = 0; i < segments.Count; i++) header[27 + i] = (byte)segments[i].Length;
        var page = header.Concat(segments.SelectMany(s => s)).ToArray();
        // The checksum covers the whole page with its own four bytes at zero, so it can be filled
        // in only when everything else is in place.
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggPages.Crc(page));
        output.Write(page);
    }
}
