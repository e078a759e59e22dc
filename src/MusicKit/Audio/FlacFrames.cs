/*
 * Decodes FLAC frames to integer samples and hands them out as stereo floats. A constructor reads
 * the metadata and stands at the first frame; the caller then alternates Next, which decodes and
 * checks one frame into _block, with Emit, which converts that block before the following Next
 * overwrites it. With a stream, Fill slides a window over the file ahead of each decode; with a
 * byte array the whole file is the window. _base plus _pos is the file offset in both cases, and
 * Seek takes such an offset to go back or ahead.
 */
using System.Security.Cryptography;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// A FLAC stream's frames, decoded one after another (the open format: STREAMINFO, frames of constant, verbatim,
/// fixed and LPC subframes with Rice-coded residuals and stereo decorrelation). Reads either a file held in memory
/// or a stream, of which it holds only a window of a few megabytes: more than any frame can take.
/// </summary>
internal sealed class FlacFrames
{
    /// <summary>Bytes read at a time; three quarters are kept ahead of a frame's start, and a frame of 65535 samples of 8 channels of 32 bits is 2.1 MB.</summary>
    public const int DefaultWindow = 4 << 20;

    /// <summary>What STREAMINFO says: rate, channels, bits per sample, frames in all (0: unknown), the MD5 signature.</summary>
    public readonly record struct Info(int SampleRate, int Channels, int Bps, long TotalSamples, byte[] Md5);

    /// <summary>
    /// Null when decoding from memory; Fill and Seek choose their behaviour by it.
    /// </summary>
    private readonly Stream? _stream;
    private readonly byte[] _buffer;
    private readonly float _scale;
    /// <summary>
    /// Fill does nothing while at least this many unread bytes are in the window.
    /// </summary>
    private readonly int _reserve;
    private int _pos;
    /// <summary>
    /// End of the valid bytes in _buffer; what lies beyond may be left over from an earlier fill.
    /// </summary>
    private int _end;
    /// <summary>File offset of the buffer's first byte.</summary>
    private long _base;
    private bool _eof;
    /// <summary>
    /// Samples of the last decoded frame, one array per channel. The arrays are reused and may be
    /// longer than the block, so the block size from Next says how much counts.
    /// </summary>
    private int[][] _block = [];
    private byte[] _md5Bytes = [];

    public FlacFrames(byte[] data)
    {
        (Stream, FirstFrame) = ReadInfo(new MemoryStream(data, false), data.Length);
        // The caller's array is used directly, not copied, so it must not change while frames are
        // read.
        _buffer = data;
        _end = data.Length;
        _eof = true;
        _pos = (int)FirstFrame;
        // Maps full scale to 1: 16 bits give 1/32768. The long literal keeps 1 << 31 positive for
        // 32-bit audio.
        _scale = 1f / (1L << (Stream.Bps - 1));
    }

    /// <param name="stream">A stream that seeks, read from its start.</param>
    public FlacFrames(Stream stream, int window = DefaultWindow)
    {
        _stream = stream;
        (Stream, FirstFrame) = ReadInfo(stream, stream.Length);
        _buffer = new byte[window];
        _reserve = window / 4 * 3;
        // Sets _base and leaves the window empty; the first Next fills it.
        Seek(FirstFrame);
        _scale = 1f / (1L << (Stream.Bps - 1));
    }

    public Info Stream { get; }
    /// <summary>File offset of the first frame.</summary>
    public long FirstFrame { get; }
    /// <summary>File offset of the next frame.</summary>
    public long Position => _base + _pos;

    /// <summary>Goes on from a frame's file offset (one <see cref="Position"/> gave).</summary>
    public void Seek(long offset)
    {
        if (_stream == null)
        {
            _pos = (int)offset;
            return;
        }
        _stream.Position = offset;
        _base = offset;
        // An empty window makes the next Fill read from the new offset. _eof must be cleared too,
        // or a seek back after reaching the end would read nothing.
        _pos = _end = 0;
        _eof = false;
    }

    /// <summary>Decodes the next frame: its block size, channels and sample bits; null where the data ends.</summary>
    public (int BlockSize, int Channels, int Bps)? Next()
    {
        // Must come before the reader is made: it moves bytes within _buffer and changes _pos and
        // _end.
        Fill();
        if (_end - _pos < 2) return null;
        // The mask leaves out the lowest bit, the blocking strategy, so both FF F8 and FF F9 start
        // a frame.
        if (_buffer[_pos] != 0xFF || (_buffer[_pos + 1] & 0xFE) != 0xF8) throw new InvalidDataException($"lost frame sync at byte {Position}.");
        var reader = new FlacBitReader(_buffer, _pos, _end);
        var frame = DecodeFrame(reader, _buffer, _base, Stream.Channels, Stream.Bps, ref _block);
        // Reached only when the frame decoded and passed its CRC; after an exception Position
        // still names the start of the bad frame.
        _pos = reader.BytePosition;
        return frame;
    }

    /// <summary>
    /// The frame just decoded as stereo floats at <paramref name="at"/> (mono goes to both sides; beyond two
    /// channels the first two are taken), and its samples as the signature counts them.
    /// </summary>
    public void Emit((int BlockSize, int Channels, int Bps) frame, float[] left, float[] right, int at, IncrementalHash? hash)
    {
        var (blockSize, channels, bps) = frame;
        // Whole bytes per sample: 16 bits take 2, 20 bits take 3.
        var byteCount = (bps + 7) / 8;
        if (_md5Bytes.Length < blockSize * channels * byteCount) _md5Bytes = new byte[blockSize * channels * byteCount];
        var k = 0;
        for (var i = 0; i < blockSize; i++)
        {
            left[at + i] = _block[0][i] * _scale;
            // The caller must have made room for blockSize samples from at onward in both arrays.
            right[at + i] = (channels > 1 ? _block[1][i] : _block[0][i]) * _scale;
            if (hash == null) continue;
            // The signature covers every channel, including those beyond the two that are played,
            // interleaved sample by sample.
            for (var c = 0; c < channels; c++)
            {
                var v = _block[c][i];
                // Low byte first, with the sign carried into the top byte: -2 in 16 bits is FE FF.
                for (var b = 0; b < byteCount; b++) _md5Bytes[k++] = (byte)(v >> (8 * b));
            }
        }
        // Just the k bytes written now, since _md5Bytes may be longer from an earlier, larger
        // frame.
        hash?.AppendData(_md5Bytes, 0, k);
    }

    private void Fill()
    {
        if (_stream == null || _eof || _end - _pos >= _reserve) return;
        // Moves the unread tail to the front; BlockCopy copes with the overlap. _base then grows
        // by the bytes dropped, so Position stays the same.
        Buffer.BlockCopy(_buffer, _pos, _buffer, 0, _end - _pos);
        _base += _pos;
        _end -= _pos;
        _pos = 0;
        // Loops because one Read may return fewer bytes than asked for before the end of the file.
        while (_end < _buffer.Length)
        {
            var n = _stream.Read(_buffer, _end, _buffer.Length - _end);
            if (n <= 0)
            {
                _eof = true;
                break;
            }
            _end += n;
        }
    }

    private static (Info Info, long FirstFrame) ReadInfo(Stream stream, long length)
    {
        var head = new byte[4];
        // 42 bytes is the least that can hold the marker (4), a block header (4) and STREAMINFO
        // (34).
        if (length < 42 || stream.ReadAtLeast(head, 4, false) < 4 || !head.AsSpan().SequenceEqual("fLaC"u8)) throw new InvalidDataException("not a FLAC stream.");
        long pos = 4;
        Info? info = null;
        var last = false;
        while (!last)
        {
            if (pos + 4 > length || stream.ReadAtLeast(head, 4, false) < 4) throw new InvalidDataException("metadata runs past the end of the file.");
            // The top bit marks the last metadata block, the other seven give its type, and the
            // next three bytes its length.
            last = (head[0] & 0x80) != 0;
            var type = head[0] & 0x7F;
            var len = (head[1] << 16) | (head[2] << 8) | head[3];
            pos += 4;
            if (pos + len > length) throw new InvalidDataException("metadata runs past the end of the file.");
            if (type == 0 && len >= 34)
            {
                var block = new byte[34];
                stream.ReadExactly(block);
                var r = new FlacBitReader(block, 0);
                // Block and frame size limits are not used; these four reads just move the cursor
                // to the sample rate.
                r.ReadUInt(16);
                r.ReadUInt(16);
                r.ReadUInt(24);
                r.ReadUInt(24);
                var sampleRate = (int)r.ReadUInt(20);
                var channels = (int)r.ReadUInt(3) + 1;
                var bps = (int)r.ReadUInt(5) + 1;
                var totalSamples = (long)r.ReadULong(36);
                // The fields read above take 144 bits, so the signature starts at byte 18.
                info = new Info(sampleRate, channels, bps, totalSamples, block[18..34]);
            }
            pos += len;
            // An absolute position skips the rest of the block, whether or not part of it was
            // read, so unknown blocks need no handling.
            stream.Position = pos;
        }
        if (info is not { SampleRate: > 0 } found) throw new InvalidDataException("no STREAMINFO block.");
        return (found, pos);
    }

    private static (int BlockSize, int Channels, int Bps) DecodeFrame(FlacBitReader r, byte[] data, long baseOffset, int streamChannels, int streamBps, ref int[][] block)
    {
        // The CRC at the end runs from this byte, sync code included.
        var start = r.BytePosition;
        r.ReadUInt(15); // sync and reserved bit
        r.ReadUInt(1); // blocking strategy
        var bsCode = (int)r.ReadUInt(4);
        var srCode = (int)r.ReadUInt(4);
        var chCode = (int)r.ReadUInt(4);
        var ssCode = (int)r.ReadUInt(3);
        r.ReadUInt(1);
        // Frame or sample number, UTF-8 style.
        var first = r.ReadUInt(8);
        // The leading ones of the first byte tell how many bytes follow: 0xE2 is 11100010, three
        // ones, so two more. The number itself is dropped, as frames are taken in stream order.
        var extra = first < 0x80 ? 0 : first >= 0xFE ? 6 : System.Numerics.BitOperations.LeadingZeroCount(~(first << 24)) - 1;
        for (var i = 0; i < extra; i++) r.ReadUInt(8);
        // Codes 6 and 7 carry the size in bytes placed here, after the frame number and before any
        // sample rate bytes, so this switch must run before the next. Code 3 gives 576 << 1 =
        // 1152, code 12 gives 256 << 4 = 4096.
        var blockSize = bsCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (bsCode - 2),
            6 => (int)r.ReadUInt(8) + 1,
            7 => (int)r.ReadUInt(16) + 1,
            >= 8 => 256 << (bsCode - 8),
            _ => throw new InvalidDataException("reserved block size."),
        };
        // Read to move past the bytes; the rate in use is the one from STREAMINFO.
        _ = srCode switch
        {
            12 => r.ReadUInt(8),
            13 or 14 => r.ReadUInt(16),
            15 => throw new InvalidDataException("invalid sample rate code."),
            _ => 0u,
        };
        var bps = ssCode switch
        {
            0 => streamBps,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => throw new InvalidDataException("reserved sample size."),
        };
        r.ReadUInt(8); // header CRC-8
        // Codes 0 to 7 are independent channels, one more than the code; 8 to 10 are the stereo
        // pairs undone below.
        var channels = chCode < 8 ? chCode + 1 : chCode <= 10 ? 2 : throw new InvalidDataException("reserved channel assignment.");
        if (channels != streamChannels) throw new InvalidDataException("frame channel count differs from the stream's.");
        // Starting at 4608 samples spares a new allocation when a small block is followed by a
        // larger one.
        if (block.Length < channels || block[0].Length < blockSize)
        {
            block = new int[channels][];
            for (var c = 0; c < channels; c++) block[c] = new int[Math.Max(blockSize, 4608)];
        }
        for (var c = 0; c < channels; c++)
        {
            // A difference of two samples needs one more bit: for 16-bit audio it can reach 65535
            // either way. The side is the second channel for codes 8 and 10, the first for 9.
            var sideChannel = (chCode == 8 && c == 1) || (chCode == 9 && c == 0) || (chCode == 10 && c == 1);
            DecodeSubframe(r, block[c], blockSize, bps + (sideChannel ? 1 : 0));
        }
        var l = block[0];
        var rr = channels > 1 ? block[1] : block[0];
        switch (chCode)
        {
            case 8:
                // The second channel holds left minus right, so right is left minus that; in case
                // 9 the first holds it, and adding right gives left.
                for (var i = 0; i < blockSize; i++) rr[i] = l[i] - rr[i];
                break;
            case 9:
                for (var i = 0; i < blockSize; i++) l[i] += rr[i];
                break;
            case 10:
                for (var i = 0; i < blockSize; i++)
                {
                    var side = rr[i];
                    // Mid was halved and lost its lowest bit, but sum and difference have the same
                    // parity, so side supplies it. Left 5 and right 2 are stored as mid 3 and side
                    // 3; mid becomes 7, then (7 + 3) / 2 = 5 and (7 - 3) / 2 = 2.
                    var mid = (l[i] << 1) | (side & 1);
                    l[i] = (mid + side) >> 1;
                    rr[i] = (mid - side) >> 1;
                }
                break;
        }
        // The CRC starts on a whole byte and covers the padding bits before it. Reading it leaves
        // the reader at the next frame, where Next takes its position.
        r.AlignToByte();
        var end = r.BytePosition;
        var crc = r.ReadUInt(16);
        if (crc != Crc16(data.AsSpan(start, end - start))) throw new InvalidDataException($"frame at byte {baseOffset + start} fails its CRC check.");
        return (blockSize, channels, bps);
    }

    private static void DecodeSubframe(FlacBitReader r, int[] output, int blockSize, int bps)
    {
        if (r.ReadUInt(1) != 0) throw new InvalidDataException("bad subframe padding.");
        var type = (int)r.ReadUInt(6);
        var wasted = 0;
        // Low bits that are zero throughout the subframe are not stored. Their count is unary,
        // less one: after the flag, 001 means 3. The samples are read that much narrower and
        // shifted back at the end.
        if (r.ReadUInt(1) == 1) wasted = r.ReadUnary() + 1;
        var sampleBits = bps - wasted;
        if (type == 0)
        {
            var v = r.ReadSigned(sampleBits);
            Array.Fill(output, v, 0, blockSize);
        }
        else if (type == 1)
        {
            for (var i = 0; i < blockSize; i++) output[i] = r.ReadSigned(sampleBits);
        }
        else if (type is >= 8 and <= 12)
        {
            var order = type - 8;
            for (var i = 0; i < order; i++) output[i] = r.ReadSigned(sampleBits);
            // Residuals go into output behind the warm-up samples, and the loop then adds the
            // prediction in place. It must run forward, since each prediction uses samples already
            // restored.
            ReadResidual(r, output, blockSize, order);
            for (var i = order; i < blockSize; i++)
            {
                // Long arithmetic keeps the products from overflowing. For order 2, samples 10 and
                // 12 predict 2 * 12 - 10 = 14, and a residual of 1 gives 15.
                long p = order switch
                {
                    0 => 0,
                    1 => output[i - 1],
                    2 => 2L * output[i - 1] - output[i - 2],
                    3 => 3L * output[i - 1] - 3L * output[i - 2] + output[i - 3],
                    _ => 4L * output[i - 1] - 6L * output[i - 2] + 4L * output[i - 3] - output[i - 4],
                };
                output[i] = (int)(output[i] + p);
            }
        }
        else if (type >= 32)
        {
            // Types 32 to 63 stand for orders 1 to 32.
            var order = type - 31;
            for (var i = 0; i < order; i++) output[i] = r.ReadSigned(sampleBits);
            var precision = (int)r.ReadUInt(4) + 1;
            if (precision == 16) throw new InvalidDataException("invalid LPC precision.");
            var shift = r.ReadSigned(5);
            if (shift < 0) throw new InvalidDataException("negative LPC shift.");
            var coefs = new int[order];
            for (var i = 0; i < order; i++) coefs[i] = r.ReadSigned(precision);
            ReadResidual(r, output, blockSize, order);
            for (var i = order; i < blockSize; i++)
            {
                long sum = 0;
                // The first coefficient belongs to the most recent sample, the last to the oldest.
                for (var j = 0; j < order; j++) sum += (long)coefs[j] * output[i - 1 - j];
                output[i] += (int)(sum >> shift);
            }
        }
        else throw new InvalidDataException($"reserved subframe type {type}.");
        // Has to wait until prediction is done, because the predictor works on the narrowed
        // samples.
        if (wasted > 0)
            for (var i = 0; i < blockSize; i++) output[i] <<= wasted;
    }

    private static void ReadResidual(FlacBitReader r, int[] output, int blockSize, int order)
    {
        var method = (int)r.ReadUInt(2);
        if (method > 1) throw new InvalidDataException("reserved residual coding method.");
        var paramBits = method == 0 ? 4 : 5;
        // A parameter of all ones means the partition is stored as plain signed numbers instead of
        // Rice codes.
        var escape = method == 0 ? 15 : 31;
        var partitionOrder = (int)r.ReadUInt(4);
        var partitions = 1 << partitionOrder;
        var perPartition = blockSize >> partitionOrder;
        // Without this check the first partition's count below would be negative.
        if (perPartition < order) throw new InvalidDataException("residual partition smaller than the predictor order.");
        var i = order;
        for (var p = 0; p < partitions; p++)
        {
            // The warm-up samples count towards the first partition: with 4096 samples, partition
            // order 3 and predictor order 4, it holds 508 residuals and the others 512.
            var count = p == 0 ? perPartition - order : perPartition;
            var param = (int)r.ReadUInt(paramBits);
            if (param == escape)
            {
                var bits = (int)r.ReadUInt(5);
                // A width of 0 is valid and fills the partition with zeros, as ReadSigned(0)
                // consumes nothing.
                for (var k = 0; k < count; k++) output[i++] = r.ReadSigned(bits);
            }
            else
            {
                for (var k = 0; k < count; k++) output[i++] = r.ReadRice(param);
            }
        }
    }

    private static ushort Crc16(ReadOnlySpan<byte> data)
    {
        // A byte at a time through a table: every byte of the file passes through here.
        var table = _crc16;
        ushort crc = 0;
        // The top byte of the running value, combined with the next byte, picks the entry that
        // stands for eight single-bit steps.
        foreach (var b in data) crc = (ushort)((crc << 8) ^ table[(crc >> 8) ^ b]);
        return crc;
    }

    private static readonly ushort[] _crc16 = Crc16Table();

    private static ushort[] Crc16Table()
    {
        var table = new ushort[256];
        for (var i = 0; i < 256; i++)
        {
            var crc = (ushort)(i << 8);
            // Divides bit by bit, highest bit first, by the polynomial 0x8005: entry 1 is shifted
            // up to 0x8000 in seven steps and becomes 0x8005 in the eighth.
            for (var k = 0; k < 8; k++) crc = (ushort)((crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1);
            table[i] = crc;
        }
        return table;
    }
}
