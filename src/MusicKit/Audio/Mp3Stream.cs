namespace Tamborin.MusicKit.Audio;

/// <summary>
/// An MP3 read a piece at a time through the player's decoder, so a long song never has to be decoded whole.
/// Each piece goes to the decoder as a short MP3 of its own that starts some frames early: by the piece's first
/// frame the decoder's state (bit reservoir, overlap, filter bank) depends only on those frames, so the samples
/// are the ones decoding the whole file gives. The frames decoded twice are compared with the previous piece;
/// if they differ, reading throws <see cref="DecodeMismatchException"/> and the caller decodes the file whole.
/// </summary>
internal sealed class Mp3Stream : PieceSource
{
    public const int DefaultPieceFrames = 512;
    /// <summary>Frames decoded before a piece's own: the reservoir reaches back at most two, the overlap one.</summary>
    private const int LeadFrames = 10;
    /// <summary>Frames of that lead compared with the previous piece.</summary>
    private const int CheckedFrames = 3;

    private readonly byte[] _data;
    private readonly Mp3Frames _frames;
    private readonly int _pieceFrames;
    private readonly int _pieces;
    /// <summary>Decoded frames of the first piece: the decoder may drop a frame or two at the very start.</summary>
    private readonly long _firstLength;
    private int _channels;

    private Mp3Stream(byte[] data, string name, Mp3Frames frames, int pieceFrames, Func<byte[], string, (float[], int, int)> decode, ICollection<string>? warnings)
        : base(name, decode)
    {
        _data = data;
        _frames = frames;
        _pieceFrames = pieceFrames;
        _pieces = frames.Count / pieceFrames;
        var spf = frames.SamplesPerFrame;
        Load(0);
        _firstLength = LoadedLength;
        var decoded = _firstLength + (long)(frames.Count - pieceFrames) * spf;
        var gapless = Mp3Gapless.Read(data);
        Skip = Math.Min(gapless.Skip, decoded);
        Frames = Math.Min(decoded - Skip, gapless.Length ?? long.MaxValue);
        if (Frames <= 0) throw new InvalidDataException($"{name}: the file holds no audio.");
        if (gapless.Length is { } length && length - Frames > gapless.SamplesPerFrame)
            warnings?.Add(AudioDecoder.CutShort(Frames, length, SampleRate, "its header"));
    }

    public override int SampleRate => _frames.SampleRate;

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

    protected override int PieceAt(long decodedFrame) =>
        decodedFrame < _firstLength ? 0 : (int)Math.Min(_pieces - 1, 1 + (decodedFrame - _firstLength) / ((long)_pieceFrames * _frames.SamplesPerFrame));

    protected override Piece Decode(int piece)
    {
        var spf = _frames.SamplesPerFrame;
        var first = piece * _pieceFrames;
        var end = piece == _pieces - 1 ? _data.Length : _frames.Offsets[first + _pieceFrames];
        var start = piece == 0 ? 0 : _frames.Offsets[first - LeadFrames];
        var pcm = Native(_data[start..end], "MP3");
        if (piece == 0) _channels = pcm.Channels;
        if (pcm.Channels != _channels || pcm.SampleRate != SampleRate)
            throw new DecodeMismatchException($"{Name}: piece {piece} decoded as {pcm.Channels} channels at {pcm.SampleRate} Hz.");
        var have = pcm.Samples.Length / _channels;
        var own = piece == 0 ? have : ((piece == _pieces - 1 ? _frames.Count : first + _pieceFrames) - first) * spf;
        if (piece == 0 ? have < (_pieceFrames - LeadFrames) * spf : have < own + CheckedFrames * spf)
            throw new DecodeMismatchException($"{Name}: piece {piece} decoded to {have} frames, expected {own}.");
        // The piece's own frames are the end of what the decoder gave; a frame lost at its start is lead.
        var startFrame = piece == 0 ? 0 : _firstLength + (long)(first - _pieceFrames) * spf;
        return new Piece(pcm.Samples, _channels, startFrame, have - own, own, CheckedFrames * spf);
    }
}
