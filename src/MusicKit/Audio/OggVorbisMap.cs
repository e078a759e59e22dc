using System.Buffers.Binary;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// Where each audio packet of a plain Ogg Vorbis file lies, how long its block is, and which packets carry a
/// page's granule position: what it takes to cut the file into short streams of whole packets. Maps only a
/// file the decoder reads straight through: one logical stream, every page intact, headers on pages of their
/// own, the end-of-stream flag on the last page and nothing after it.
/// </summary>
internal sealed class OggVorbisMap
{
    /// <summary>
    /// One audio packet. <paramref name="Granule"/> is the position of the page it ends, when it is the last
    /// packet that page ends and the page has one; otherwise -1.
    /// </summary>
    public readonly record struct Packet(int Page, int Segment, int Offset, int Bytes, bool Long, bool Prev, bool Next, long Granule, bool EndOfStream);

    private readonly int[] _pages;

    private OggVorbisMap(byte[] data, int[] pages, int headerBytes, int firstAudioPage, uint serial, VorbisHeaders headers, Packet[] packets)
    {
        Data = data;
        _pages = pages;
        HeaderBytes = headerBytes;
        FirstAudioPage = firstAudioPage;
        Serial = serial;
        Headers = headers;
        Packets = packets;
    }

    public byte[] Data { get; }
    /// <summary>Bytes of the header pages, which every piece starts with.</summary>
    public int HeaderBytes { get; }
    public int FirstAudioPage { get; }
    public uint Serial { get; }
    public VorbisHeaders Headers { get; }
    public Packet[] Packets { get; }
    /// <summary>The last page's granule position: the length the decoder gives the whole file.</summary>
    public long Declared => Packets[^1].Granule;

    public int BlockSize(int packet) => Packets[packet].Long ? Headers.Large : Headers.Small;

    /// <summary>The map, or null when the file is not one the decoder reads straight through.</summary>
    public static OggVorbisMap? Map(byte[] data)
    {
        var scan = OggPages.Inspect(data);
        if (scan.Cut || scan.Damaged || scan.IntactBytes != data.Length) return null;
        var pages = new List<int>();
        for (var pos = 0; pos < data.Length; pos += PageLength(data, pos)) pages.Add(pos);
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(14));
        var packets = new List<Packet>();
        var headerPackets = new List<byte[]>();
        VorbisHeaders? headers = null;
        int headerBytes = 0, firstAudioPage = 0;
        (int Page, int Segment, int Offset, int Bytes)? open = null;
        for (var p = 0; p < pages.Count; p++)
        {
            var at = pages[p];
            int flags = data[at + 5];
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(at + 6));
            int segments = data[at + 26];
            if (data[at + 4] != 0 || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 14)) != serial) return null;
            if ((flags & 1) != 0 != open.HasValue || (flags & 2) != 0 != (p == 0) || (flags & 4) != 0 != (p == pages.Count - 1)) return null;
            // The decoder takes only the low half of a position; a longer file is not worth the risk.
            if (granule != -1 && (ulong)granule > uint.MaxValue) return null;
            var lastEnd = -1;
            for (var s = 0; s < segments; s++)
                if (data[at + 27 + s] < 255) lastEnd = s;
            var body = at + 27 + segments;
            for (var s = 0; s < segments; s++)
            {
                int lace = data[at + 27 + s];
                open = open is { } o ? o with { Bytes = o.Bytes + lace } : (p, s, body, lace);
                body += lace;
                if (lace == 255) continue;
                var (page, segment, offset, bytes) = open.Value;
                open = null;
                if (headerPackets.Count < 3)
                {
                    headerPackets.Add(Copy(data, pages, page, segment, offset, bytes));
                    if (headerPackets.Count < 3) continue;
                    // Audio has to start on a page of its own, as the decoder expects after the headers.
                    if (s != segments - 1) return null;
                    headers = VorbisHeaders.Read(headerPackets[0], headerPackets[2]);
                    if (headers == null) return null;
                    headerBytes = p + 1 < pages.Count ? pages[p + 1] : data.Length;
                    firstAudioPage = p + 1;
                    continue;
                }
                if (ReadPacket(data, pages, headers!, page, segment, offset, bytes, s == lastEnd ? granule : -1, (flags & 4) != 0) is not { } packet) return null;
                packets.Add(packet);
            }
        }
        if (headers == null || open.HasValue || packets.Count < 2 || packets[^1].Granule < 0) return null;
        for (var i = 1; i < packets.Count; i++)
        {
            // Each long block names the sizes of its neighbours; a map that disagrees has the modes wrong.
            if (packets[i].Long && packets[i].Prev != packets[i - 1].Long) return null;
            if (packets[i - 1].Long && packets[i - 1].Next != packets[i].Long) return null;
        }
        return new OggVorbisMap(data, [.. pages], headerBytes, firstAudioPage, serial, headers, [.. packets]);
    }

    /// <summary>Writes a packet's bytes, gathered from the pages it spans.</summary>
    public void CopyPacket(int index, Span<byte> destination)
    {
        var p = Packets[index];
        Gather(Data, _pages, p.Page, p.Segment, p.Offset, p.Bytes, destination);
    }

    private static Packet? ReadPacket(byte[] data, List<int> pages, VorbisHeaders headers, int page, int segment, int offset, int bytes, long granule, bool eos)
    {
        // Type bit, mode number, and for a long block the sizes of the blocks either side.
        var need = 1 + headers.ModeBits + 2;
        if (bytes * 8 < need) return null;
        Span<byte> head = stackalloc byte[2];
        Gather(data, pages, page, segment, offset, bytes, head[..Math.Min(bytes, 2)]);
        if (VorbisHeaders.Bits(head, 0, 1) != 0) return null;
        var mode = (int)VorbisHeaders.Bits(head, 1, headers.ModeBits);
        if (mode >= headers.LongModes.Length) return null;
        var isLong = headers.LongModes[mode];
        var prev = isLong && VorbisHeaders.Bits(head, 1 + headers.ModeBits, 1) == 1;
        var next = isLong && VorbisHeaders.Bits(head, 2 + headers.ModeBits, 1) == 1;
        return new Packet(page, segment, offset, bytes, isLong, prev, next, granule, eos);
    }

    private static byte[] Copy(byte[] data, List<int> pages, int page, int segment, int offset, int bytes)
    {
        var packet = new byte[bytes];
        Gather(data, pages, page, segment, offset, bytes, packet);
        return packet;
    }

    private static void Gather(byte[] data, IReadOnlyList<int> pages, int page, int segment, int offset, int bytes, Span<byte> destination)
    {
        var written = 0;
        while (written < destination.Length)
        {
            var at = pages[page];
            int segments = data[at + 26];
            var run = 0;
            for (var s = segment; s < segments; s++)
            {
                int lace = data[at + 27 + s];
                run += lace;
                if (lace < 255) break;
            }
            var n = Math.Min(Math.Min(run, bytes - written), destination.Length - written);
            data.AsSpan(offset, n).CopyTo(destination[written..]);
            written += n;
            page++;
            segment = 0;
            if (page < pages.Count) offset = pages[page] + 27 + data[pages[page] + 26];
        }
    }

    private static int PageLength(byte[] data, int at)
    {
        int segments = data[at + 26];
        var length = 27 + segments;
        for (var s = 0; s < segments; s++) length += data[at + 27 + s];
        return length;
    }
}
