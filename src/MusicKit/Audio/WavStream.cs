/*
 * Parses the chunk headers in the constructor and stops at the first data chunk, which leaves the
 * stream at the first sample, so Read can go forward even on a stream that cannot seek. Read
 * fetches raw bytes, converts them one by one through Sample and lets AudioBuffer split the
 * interleaved result into left and right; ReadAll repeats Read until it has its frames. The
 * stream's own position and _position must move together, which Read and Seek see to, so nothing
 * else may move the stream while this reader is in use. Dispose closes the stream that was passed
 * in.
 */
using System.Buffers.Binary;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// A RIFF WAVE file read as it streams: integer PCM of 8 to 32 bits and 32/64-bit float, any channel count (more
/// than two are shared out as <see cref="AudioBuffer.FromInterleaved"/> does). A file cut short plays what it holds.
/// </summary>
internal sealed class WavStream : IPcmSource
{
    private const int ChunkFrames = 16384;
    private readonly Stream _stream;
    private readonly bool _isFloat;
    private readonly int _bits;
    private readonly int _channels;
    private readonly int _frameBytes;
    private readonly long _dataStart;
    /// <summary>
    /// Next frame to read, counted in frames from _dataStart, not in bytes.
    /// </summary>
    private long _position;
    private byte[] _raw = [];
    private float[] _interleaved = [];

    /// <param name="warnings">Told when the data is shorter than its header declares.</param>
    public WavStream(Stream stream, string name = "input", ICollection<string>? warnings = null)
    {
        _stream = stream;
        var head = new byte[12];
        if (ReadFully(head) < 12) throw new InvalidDataException($"{name}: truncated WAV header.");
        int format = 0, rate = 0;
        long pos = 12;
        long available = 0;
        long declared = 0;
        var haveData = false;
        var header = new byte[8];
        // The walk ends at the data chunk, so a format chunk is seen only if it comes before the
        // data.
        while (ReadFully(header) == 8)
        {
            var size = (long)BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4));
            var body = pos + 8;
            if (header.AsSpan(0, 4).SequenceEqual("fmt "u8))
            {
                // The declared size comes from the file, so at most 64 bytes are held; Skip passes
                // over the rest.
                var fmt = new byte[Math.Min(size, 64)];
                var got = ReadFully(fmt);
                if (got >= 16)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                    _channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                    _bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                    // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                    if (format == 0xFFFE && got >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }
                // Chunks are padded to an even length: one of 17 bytes takes up 18, and without
                // the extra byte the next header would be read one byte off.
                Skip(body + got, body + size + (size & 1));
            }
            else if (header.AsSpan(0, 4).SequenceEqual("data"u8))
            {
                haveData = true;
                _dataStart = body;
                var length = stream.CanSeek ? stream.Length : long.MaxValue;
                // Streaming writers leave the size at 0 or all ones: then the data runs to the end of the file.
                declared = size is 0 or uint.MaxValue or int.MaxValue ? 0 : size;
                // The smaller of what the header declares and what the stream holds: with data at
                // byte 44 of a 1044-byte file and 4000 bytes declared, 1000 are available.
                available = Math.Max(0, Math.Min(declared == 0 ? long.MaxValue : declared, length - body));
                break;
            }
            else Skip(body, body + size + (size & 1));
            pos = body + size + (size & 1);
            if (stream.CanSeek && pos > stream.Length) break;
        }
        if (_channels < 1 || rate <= 0) throw new InvalidDataException($"{name}: WAV file has no valid format chunk.");
        if (!haveData) throw new InvalidDataException($"{name}: WAV file has no data chunk.");
        _isFloat = format == 3;
        // Past this check the sample size is a whole number of bytes and there is at least one
        // channel, so _frameBytes cannot be zero in the divisions below.
        if (!(format == 1 && _bits is 8 or 16 or 24 or 32) && !(_isFloat && _bits is 32 or 64))
            throw new UnsupportedAudioException($"{name}: unsupported WAV encoding (format {format}, {_bits} bits).");
        SampleRate = rate;
        _frameBytes = _bits / 8 * _channels;
        Frames = available == long.MaxValue ? long.MaxValue : available / _frameBytes;
        // A shortfall of a single frame passes without a warning. For 16-bit stereo, 4000 declared
        // bytes against 1000 present is 1000 frames against 250, which is reported.
        if (declared / _frameBytes > Frames + 1)
            warnings?.Add(AudioDecoder.CutShort(Frames, declared / _frameBytes, rate, "its header"));
    }

    public int SampleRate { get; }
    public long Frames { get; }

    public static WavStream Open(string path, ICollection<string>? warnings = null) =>
        new(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), Path.GetFileName(path), warnings);

    /// <summary>Moves to a frame of the data (the stream must seek).</summary>
    public void Seek(long frame)
    {
        _position = Math.Clamp(frame, 0, Frames);
        _stream.Position = _dataStart + _position * _frameBytes;
    }

    /// <summary>
    /// Gives at most ChunkFrames frames a call, whatever the count, so callers must loop; 0 means
    /// the end.
    /// </summary>
    public int Read(float[] left, float[] right, int count)
    {
        var frames = (int)Math.Min(Math.Min(count, ChunkFrames), Frames - _position);
        if (frames <= 0) return 0;
        if (_raw.Length < frames * _frameBytes) _raw = new byte[ChunkFrames * _frameBytes];
        // The division drops a frame that the end of the stream cuts in half.
        var got = ReadFully(_raw.AsSpan(0, frames * _frameBytes)) / _frameBytes;
        if (_interleaved.Length < got * _channels) _interleaved = new float[ChunkFrames * _channels];
        var bytes = _bits / 8;
        for (var i = 0; i < got * _channels; i++) _interleaved[i] = Sample(_raw.AsSpan(i * bytes, bytes), _bits, _isFloat);
        var chunk = AudioBuffer.FromInterleaved(_interleaved, _channels, SampleRate, 0, got);
        Array.Copy(chunk.Left, left, got);
        Array.Copy(chunk.Right, right, got);
        _position += got;
        return got;
    }

    /// <summary>The rest of the file (or the next <paramref name="max"/> frames of it), decoded.</summary>
    public AudioBuffer ReadAll(int max = int.MaxValue)
    {
        var frames = (int)Math.Min(Math.Min(Frames - _position, max), int.MaxValue);
        var audio = new AudioBuffer(frames, SampleRate);
        var left = new float[ChunkFrames];
        var right = new float[ChunkFrames];
        var at = 0;
        int n;
        while (at < frames && (n = Read(left, right, ChunkFrames)) > 0)
        {
            Array.Copy(left, 0, audio.Left, at, Math.Min(n, frames - at));
            Array.Copy(right, 0, audio.Right, at, Math.Min(n, frames - at));
            at += n;
        }
        // Frames is worked out from sizes, so the stream can still end early; the unfilled end is
        // then cut off.
        return at == frames ? audio : audio.Slice(0, at);
    }

    public void Dispose() => _stream.Dispose();

    private void Skip(long from, long to)
    {
        if (to <= from) return;
        if (_stream.CanSeek) _stream.Position = Math.Min(to, _stream.Length);
        else
        {
            var scratch = new byte[4096];
            for (var left = to - from; left > 0;)
            {
                var n = _stream.Read(scratch, 0, (int)Math.Min(scratch.Length, left));
                if (n <= 0) break;
                left -= n;
            }
        }
    }

    /// <summary>
    /// A stream may return fewer bytes than asked before its end, so this repeats until the buffer
    /// is full; a short total means the stream has ended.
    /// </summary>
    private int ReadFully(Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = _stream.Read(buffer[total..]);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>
    /// Integers are scaled to -1 up to just under 1. 8-bit samples are unsigned with silence at
    /// 128; for 24 bits, shifting up and back down by 8 extends the sign, so bytes FF FF FF become
    /// -1 rather than 16777215. Floats are passed on unscaled and unclamped.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat) return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}
