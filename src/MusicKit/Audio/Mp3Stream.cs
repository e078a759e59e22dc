using System.Runtime.InteropServices;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// An MP3 read a piece at a time through the player's decoder, so a long song never has to be decoded whole.
/// Each piece goes to the decoder as a short MP3 of its own that starts some frames early: by the piece's first
/// frame the decoder's state (bit reservoir, overlap, filter bank) depends only on those frames, so the samples
/// are the ones decoding the whole file gives. The frames decoded twice are compared with the previous piece;
/// if they differ, reading throws <see cref="DecodeMismatchException"/> and the caller decodes the file whole.
/// </summary>
internal sealed class Mp3Stream : ISeekablePcmSource
{
    public const int DefaultPieceFrames = 512;
    /// <summary>Frames decoded before a piece's own: the reservoir reaches back at most two, the overlap one.</summary>
    private const int LeadFrames = 10;
    /// <summary>Frames of that lead compared with the previous piece.</summary>
    private const int CheckedFrames = 3;
    private const long CollectAfterBytes = 64L << 20;

    private readonly byte[] _data;
    private readonly string _name;
    private readonly Func<byte[], string, (float[] Samples, int Channels, int SampleRate)> _decode;
    private readonly Mp3Frames _frames;
    private readonly int _pieceFrames;
    private readonly int _pieces;
    private readonly long _skip;
    /// <summary>Decoded frames of the first piece: the decoder may drop a frame or two at the very start.</summary>
    private readonly long _firstLength;
    private int _channels;
    private long _pieceStart;
    private float[] _left = [];
    private float[] _right = [];
    /// <summary>Frames of the current piece in <see cref="_left"/> and <see cref="_right"/>.</summary>
    private int _length;
    /// <summary>Bytes of decoded pieces handed back since the last collection.</summary>
    private long _garbage;
    /// <summary>The last interleaved samples of the piece decoded before, to check the next piece's lead against.</summary>
    private float[]? _tail;
    private int _tailPiece = -1;
    private long _position;

    private Mp3Stream(byte[] data, string name, Mp3Frames frames, int pieceFrames, Func<byte[], string, (float[], int, int)> decode, ICollection<string>? warnings)
    {
        _data = data;
        _name = name;
        _frames = frames;
        _pieceFrames = pieceFrames;
        _decode = decode;
        _pieces = frames.Count / pieceFrames;
        var spf = frames.SamplesPerFrame;
        Load(0);
        _firstLength = _length;
        var decoded = _firstLength + (long)(frames.Count - pieceFrames) * spf;
        var gapless = Mp3Gapless.Read(data);
        _skip = Math.Min(gapless.Skip, decoded);
        Frames = Math.Min(decoded - _skip, gapless.Length ?? long.MaxValue);
        if (Frames <= 0) throw new InvalidDataException($"{name}: the file holds no audio.");
        if (gapless.Length is { } length && length - Frames > gapless.SamplesPerFrame)
            warnings?.Add(AudioDecoder.CutShort(Frames, length, SampleRate, "its header"));
    }

    public int SampleRate => _frames.SampleRate;
    public long Frames { get; }

    /// <summary>
    /// A stream over an MP3 of at least two pieces whose frames can be mapped; null when it has to be decoded whole
    /// (short, free format, mixed rates, junk between frames).
    /// </summary>
    /// <param name="decode">The decoder; the host's (<see cref="AudioDecoder.Compressed"/>) unless a test says otherwise.</param>
    public static Mp3Stream? TryOpen(byte[] data, string name, ICollection<string>? warnings = null, int pieceFrames = DefaultPieceFrames,
        Func<byte[], string, (float[] Samples, int Channels, int SampleRate)>? decode = null)
    {
        if (AudioDecoder.Detect(data) != AudioFormat.Mp3) return null;
        pieceFrames = Math.Max(pieceFrames, 2 * LeadFrames);
        if (Mp3Frames.Map(data) is not { } frames || frames.Count < 2 * pieceFrames) return null;
        decode ??= AudioDecoder.Compressed ?? throw new UnsupportedAudioException($"{name}: MP3 needs the player's decoder, which this program has not set up.");
        return new Mp3Stream(data, name, frames, pieceFrames, decode, warnings);
    }

    public void Seek(long frame)
    {
        _position = Math.Clamp(frame, 0, Frames);
    }

    public int Read(float[] left, float[] right, int count)
    {
        if (_position >= Frames || count <= 0) return 0;
        var at = _position + _skip;
        if (at < _pieceStart || at >= _pieceStart + _length) Load(PieceAt(at));
        var from = (int)(at - _pieceStart);
        var n = (int)Math.Min(Math.Min(count, _length - from), Frames - _position);
        Array.Copy(_left, from, left, 0, n);
        Array.Copy(_right, from, right, 0, n);
        _position += n;
        return n;
    }

    public void Dispose() { }

    private int PieceAt(long decodedFrame) =>
        decodedFrame < _firstLength ? 0 : (int)Math.Min(_pieces - 1, 1 + (decodedFrame - _firstLength) / ((long)_pieceFrames * _frames.SamplesPerFrame));

    private void Load(int piece)
    {
        var spf = _frames.SamplesPerFrame;
        var first = piece * _pieceFrames;
        var end = piece == _pieces - 1 ? _data.Length : _frames.Offsets[first + _pieceFrames];
        var start = piece == 0 ? 0 : _frames.Offsets[first - LeadFrames];
        var pcm = Native(_data[start..end]);
        if (piece == 0) _channels = pcm.Channels;
        if (pcm.Channels != _channels || pcm.SampleRate != SampleRate)
            throw new DecodeMismatchException($"{_name}: piece {piece} decoded as {pcm.Channels} channels at {pcm.SampleRate} Hz.");
        var ch = _channels;
        var have = pcm.Samples.Length / ch;
        var own = piece == 0 ? have : ((piece == _pieces - 1 ? _frames.Count : first + _pieceFrames) - first) * spf;
        var check = CheckedFrames * spf * ch;
        if (piece == 0 ? have < (_pieceFrames - LeadFrames) * spf : have < own + CheckedFrames * spf)
            throw new DecodeMismatchException($"{_name}: piece {piece} decoded to {have} frames, expected {own}.");
        if (piece > 0 && _tailPiece == piece - 1 && _tail != null)
        {
            var lead = pcm.Samples.AsSpan((have - own) * ch - check, check);
            if (!MemoryMarshal.Cast<float, int>(lead).SequenceEqual(MemoryMarshal.Cast<float, int>(_tail.AsSpan())))
                throw new DecodeMismatchException($"{_name}: piece {piece} does not join the one before it.");
        }
        _tail = pcm.Samples[^Math.Min(check, pcm.Samples.Length)..];
        _tailPiece = piece;
        if (_left.Length < own) (_left, _right) = (new float[own], new float[own]);
        AudioBuffer.Deinterleave(pcm.Samples, ch, have - own, own, _left, _right);
        _length = own;
        // Each piece comes back as a fresh array of some megabytes. The collector lets such large arrays pile up
        // to hundreds of megabytes before it looks at them, which is what reading in pieces is meant to avoid; a
        // background collection now and then keeps the import small without pausing the program.
        _garbage += (long)pcm.Samples.Length * sizeof(float) + (end - start);
        if (_garbage > CollectAfterBytes)
        {
            _garbage = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        _pieceStart = piece == 0 ? 0 : _firstLength + (long)(first - _pieceFrames) * spf;
    }

    private (float[] Samples, int Channels, int SampleRate) Native(byte[] piece)
    {
        try
        {
            return _decode(piece, _name);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{_name}: unreadable MP3 file ({ex.Message}).", ex);
        }
    }
}
