using System.Buffers.Binary;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// An Ogg Vorbis file read a piece at a time through the player's decoder. Each piece is a short Ogg of its own:
/// the file's header pages, then whole packets from a little before the piece's own to its end, on new pages.
/// Where the decoder's samples of a piece sit in the whole file's is worked out from the block sizes
/// (<see cref="VorbisOutput"/>), not searched for, so silence or repeats cannot mislead it; the granule position
/// of a piece's last page is set to exactly the samples the decoder will give, since the decoder hands back that
/// many whatever it decoded. The last piece keeps the file's own end-of-stream page and positions (shifted), so
/// its end is cut where the whole file's is.
/// </summary>
internal sealed class OggVorbisStream : PieceSource
{
    public const int DefaultPieceFrames = 1 << 19;
    /// <summary>Frames decoded before a piece's own: what the decoder drops at a start, then some to check.</summary>
    private const int LeadFrames = 4096;

    /// <summary>One piece: the packets decoded, the packets that are its own, and what the decoder will give.</summary>
    private readonly record struct Plan(int From, int Own, int To, long Shift, long Total, int Offset, int Length, int Exact);

    private readonly OggVorbisMap _map;
    /// <summary>Frame of the whole decode where each packet's samples start (one more for the end).</summary>
    private readonly long[] _starts;
    private readonly Plan[] _plans;
    private byte[] _scratch = new byte[8192];

    private OggVorbisStream(OggVorbisMap map, long[] starts, Plan[] plans, long frames, string name, Func<byte[], string, (float[], int, int)> decode)
        : base(name, decode)
    {
        _map = map;
        _starts = starts;
        _plans = plans;
        Frames = frames;
    }

    public override int SampleRate => _map.Headers.SampleRate;
    /// <summary>The file read.</summary>
    public byte[] File => _map.Data;

    /// <summary>
    /// A stream over an Ogg Vorbis file of at least two pieces, or null when it has to be decoded whole: a file
    /// the decoder does not read straight through (chained, damaged or cut), or one whose pieces could not be
    /// shown to give the whole file's samples.
    /// </summary>
    /// <param name="decode">The decoder; the host's (<see cref="AudioDecoder.Compressed"/>) unless a test says otherwise.</param>
    public static OggVorbisStream? TryOpen(byte[] data, string name, int pieceFrames = DefaultPieceFrames,
        Func<byte[], string, (float[] Samples, int Channels, int SampleRate)>? decode = null)
    {
        if (AudioDecoder.Detect(data) != AudioFormat.Ogg || OggVorbisMap.Map(data) is not { } map) return null;
        var n = map.Packets.Length;
        var whole = VorbisOutput.Simulate(map, 0, n, i => map.Packets[i].Granule, i => map.Packets[i].EndOfStream);
        var starts = new long[n + 1];
        for (var i = 0; i < n; i++) starts[i + 1] = starts[i] + whole.Count[i];
        // The decoder gives as many frames as the last page's position says; fewer decoded would leave the rest
        // of its buffer unwritten, which no piece could match.
        if (starts[n] < map.Declared) return null;
        var frames = map.Declared;
        pieceFrames = Math.Max(pieceFrames, 4 * LeadFrames);
        var bounds = new List<int> { 0 };
        for (var i = 1; i < n; i++)
            if (starts[i] - starts[bounds[^1]] >= pieceFrames && frames - starts[i] >= pieceFrames / 2) bounds.Add(i);
        if (bounds.Count < 2) return null;
        var plans = new Plan[bounds.Count];
        for (var k = 0; k < bounds.Count; k++)
        {
            var own = bounds[k];
            var end = k + 1 < bounds.Count ? bounds[k + 1] : n;
            if (Planned(map, whole, starts, own, end, frames) is not { } plan) return null;
            plans[k] = plan;
        }
        decode ??= AudioDecoder.Compressed ?? throw new UnsupportedAudioException($"{name}: Ogg needs the player's decoder, which this program has not set up.");
        return new OggVorbisStream(map, starts, plans, frames, name, decode);
    }

    protected override int PieceAt(long decodedFrame)
    {
        var lo = 0;
        var hi = _plans.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_starts[_plans[mid].Own] <= decodedFrame) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    protected override Piece Decode(int piece)
    {
        var plan = _plans[piece];
        var pcm = Native(Write(plan), "Ogg");
        var headers = _map.Headers;
        if (pcm.Channels != headers.Channels || pcm.SampleRate != headers.SampleRate || pcm.Samples.Length != plan.Total * headers.Channels)
            throw new DecodeMismatchException($"{Name}: piece {piece} decoded as {pcm.Samples.Length / Math.Max(1, pcm.Channels)} frames of {pcm.Channels} channels at {pcm.SampleRate} Hz, expected {plan.Total}.");
        return new Piece(pcm.Samples, pcm.Channels, _starts[plan.Own], plan.Offset, plan.Length, plan.Exact);
    }

    /// <summary>
    /// The packets a piece decodes and where its own samples are in what the decoder gives; null unless every own
    /// packet comes out whole, exactly as in the whole file.
    /// </summary>
    private static Plan? Planned(OggVorbisMap map, VorbisOutput.Run whole, long[] starts, int own, int end, long frames)
    {
        var n = map.Packets.Length;
        var last = end == n;
        var from = own;
        if (own > 0)
        {
            from = Math.Max(0, own - 2);
            // A long first block before a short one makes the decoder drop the next packets' samples, and a packet
            // left with none would end the decode: start on a block that needs no such drop.
            while (from > 0 && (starts[own] - starts[from] < LeadFrames + map.Headers.Large || map.Packets[from] is { Long: true, Next: false })) from--;
        }
        long shift = 0;
        VorbisOutput.Run run;
        if (last)
        {
            // The end is cut by the positions of the last two pages; shifted alike they cut it the same, and the
            // last position then counts exactly the frames this piece gives.
            var unshifted = VorbisOutput.Simulate(map, from, n, i => map.Packets[i].Granule, i => map.Packets[i].EndOfStream);
            shift = map.Declared - unshifted.Total;
            run = VorbisOutput.Simulate(map, from, n, i => Shifted(map, i, shift), i => map.Packets[i].EndOfStream);
            if (run.Total != unshifted.Total) return null;
        }
        else run = VorbisOutput.Simulate(map, from, end, _ => -1, _ => false);
        var exact = end;
        while (exact > from && run.Left[exact - 1 - from] == whole.Left[exact - 1] && run.Count[exact - 1 - from] == whole.Count[exact - 1]) exact--;
        if (exact > own || run.Total > int.MaxValue / Math.Max(1, map.Headers.Channels)) return null;
        long offset = 0, exactOffset = 0;
        for (var i = from; i < own; i++)
        {
            if (i == exact) exactOffset = offset;
            offset += run.Count[i - from];
        }
        if (exact == own) exactOffset = offset;
        var length = Math.Min(starts[end], frames) - starts[own];
        return new Plan(from, own, end, shift, run.Total, (int)offset, (int)length, (int)(offset - exactOffset));
    }

    private static long Shifted(OggVorbisMap map, int packet, long shift) =>
        map.Packets[packet].Granule is >= 0 and var g && g - shift >= 0 ? g - shift : -1;

    /// <summary>The piece as an Ogg file: the header pages, then its packets on new pages.</summary>
    private byte[] Write(Plan plan)
    {
        var last = plan.To == _map.Packets.Length;
        long bytes = _map.HeaderBytes;
        for (var i = plan.From; i < plan.To; i++) bytes += _map.Packets[i].Bytes;
        using var output = new MemoryStream((int)(bytes + bytes / 200 + 4096));
        output.Write(_map.Data, 0, _map.HeaderBytes);
        var page = new OggPageWriter(output, _map.Serial, _map.FirstAudioPage);
        for (var i = plan.From; i < plan.To; i++)
        {
            var size = _map.Packets[i].Bytes;
            if (_scratch.Length < size) _scratch = new byte[Math.Max(size, 2 * _scratch.Length)];
            _map.CopyPacket(i, _scratch.AsSpan(0, size));
            page.Add(_scratch.AsSpan(0, size));
            if (i == plan.To - 1) page.Flush(last ? _map.Declared - plan.Shift : plan.Total, endOfStream: last);
            else if (last && _map.Packets[i].Granule >= 0) page.Flush(Shifted(_map, i, plan.Shift), endOfStream: false);
        }
        return output.ToArray();
    }

    /// <summary>Lays packets out on Ogg pages; a page holds at most 255 lacing values, a longer run goes on.</summary>
    private sealed class OggPageWriter(Stream output, uint serial, int sequence)
    {
        private readonly List<byte> _lacing = new(255);
        private readonly MemoryStream _body = new();
        private bool _continued;

        public void Add(ReadOnlySpan<byte> packet)
        {
            var at = 0;
            while (true)
            {
                if (_lacing.Count == 255) Flush(-1, false);
                var n = Math.Min(255, packet.Length - at);
                _lacing.Add((byte)n);
                _body.Write(packet.Slice(at, n));
                at += n;
                if (n < 255) return;
            }
        }

        public void Flush(long granule, bool endOfStream)
        {
            if (_lacing.Count == 0) return;
            var page = new byte[27 + _lacing.Count + _body.Length];
            "OggS"u8.CopyTo(page);
            page[5] = (byte)((_continued ? 1 : 0) | (endOfStream ? 4 : 0));
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
            BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(18), sequence++);
            page[26] = (byte)_lacing.Count;
            for (var i = 0; i < _lacing.Count; i++) page[27 + i] = _lacing[i];
            _body.GetBuffer().AsSpan(0, (int)_body.Length).CopyTo(page.AsSpan(27 + _lacing.Count));
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggPages.Crc(page));
            output.Write(page);
            _continued = _lacing[^1] == 255;
            _lacing.Clear();
            _body.SetLength(0);
        }
    }
}
