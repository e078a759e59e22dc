using System.Security.Cryptography;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// A FLAC file read a frame at a time from disk. The MD5 signature covers the whole stream, so it can only be
/// checked once the first pass reaches the end: a mismatch then throws <see cref="InvalidDataException"/> (an
/// import reads the whole file for its analysis before it writes anything). A file that is damaged, cut short or
/// longer than it declares throws <see cref="DecodeMismatchException"/>, for the caller to decode it whole,
/// which keeps what is readable and says what was lost.
/// </summary>
internal sealed class FlacStream : ISeekablePcmSource
{
    private readonly Stream _file;
    private readonly FlacFrames _frames;
    private readonly string _name;
    private readonly IncrementalHash? _hash;
    /// <summary>Where each frame decoded so far starts: its first sample and its file offset.</summary>
    private readonly List<(long Sample, long Offset)> _index = [];
    private float[] _left = new float[4608];
    private float[] _right = new float[4608];
    private long _blockStart;
    private int _blockLength;
    /// <summary>First sample of the frame <see cref="_frames"/> decodes next.</summary>
    private long _next;
    /// <summary>Samples fed to the signature, which takes them only in order.</summary>
    private long _hashed;
    private long _position;

    private FlacStream(Stream file, FlacFrames frames, string name)
    {
        _file = file;
        _frames = frames;
        _name = name;
        Frames = frames.Stream.TotalSamples;
        if (FlacDecoder.Signed(frames.Stream.Md5)) _hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    }

    public int SampleRate => _frames.Stream.SampleRate;
    public long Frames { get; }

    /// <summary>A stream over a FLAC file that declares its length; null for one that does not (it is decoded whole).</summary>
    /// <param name="window">Bytes of the file held at a time (tests make it small).</param>
    public static FlacStream? TryOpen(string path, int window = FlacFrames.DefaultWindow)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            var frames = new FlacFrames(file, window);
            if (frames.Stream.TotalSamples > 0) return new FlacStream(file, frames, Path.GetFileName(path));
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            // The whole decode says what is wrong with it.
        }
        file.Dispose();
        return null;
    }

    public void Seek(long frame) => _position = Math.Clamp(frame, 0, Frames);

    public int Read(float[] left, float[] right, int count)
    {
        if (_position >= Frames || count <= 0) return 0;
        if (_position < _blockStart || _position >= _blockStart + _blockLength) Find(_position);
        var from = (int)(_position - _blockStart);
        var n = (int)Math.Min(Math.Min(count, _blockLength - from), Frames - _position);
        Array.Copy(_left, from, left, 0, n);
        Array.Copy(_right, from, right, 0, n);
        _position += n;
        return n;
    }

    public void Dispose()
    {
        _hash?.Dispose();
        _file.Dispose();
    }

    /// <summary>Decodes the frame that holds a sample, from the last frame known to start at or before it.</summary>
    private void Find(long sample)
    {
        var i = _index.BinarySearch((sample, long.MaxValue), Comparer<(long Sample, long Offset)>.Create((a, b) => a.Sample.CompareTo(b.Sample)));
        i = i < 0 ? ~i - 1 : i;
        if (i >= 0 && (sample < _next || _index[i].Sample > _next))
        {
            _frames.Seek(_index[i].Offset);
            _next = _index[i].Sample;
        }
        do DecodeNext();
        while (_blockStart + _blockLength <= sample);
    }

    private void DecodeNext()
    {
        var offset = _frames.Position;
        (int BlockSize, int Channels, int Bps)? frame;
        try
        {
            frame = _frames.Next();
        }
        catch (Exception ex) when (ex is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
        {
            throw new DecodeMismatchException($"{_name}: damaged at {_next / (double)SampleRate:F1} s ({ex.Message})");
        }
        if (frame is not { } f || _next + f.BlockSize > Frames)
            throw new DecodeMismatchException($"{_name}: the frames do not add up to the {Frames} samples the header declares.");
        if (_index.Count == 0 || _index[^1].Sample < _next) _index.Add((_next, offset));
        if (_left.Length < f.BlockSize) (_left, _right) = (new float[f.BlockSize], new float[f.BlockSize]);
        var inOrder = _hash != null && _next == _hashed;
        _frames.Emit(f, _left, _right, 0, inOrder ? _hash : null);
        _blockStart = _next;
        _blockLength = f.BlockSize;
        _next += f.BlockSize;
        if (!inOrder) return;
        _hashed = _next;
        if (_hashed == Frames && !_hash!.GetHashAndReset().AsSpan().SequenceEqual(_frames.Stream.Md5))
            throw new InvalidDataException($"{_name}: {FlacDecoder.Md5Mismatch}");
    }
}
