using System.Runtime.InteropServices;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// A compressed file read a piece at a time through the player's decoder, so a long song never has to be decoded
/// whole. Each piece is decoded as a short file of its own that starts a little early; the samples decoded before
/// a piece's own are compared with the end of the piece before, and if they differ reading throws
/// <see cref="DecodeMismatchException"/>, so the caller can decode the file whole instead of charting shifted audio.
/// </summary>
internal abstract class PieceSource : ISeekablePcmSource
{
    /// <summary>Frames at the end of a piece kept to check the next one against.</summary>
    private const int TailFrames = 4096;
    private const long CollectAfterBytes = 64L << 20;

    private float[] _left = [];
    private float[] _right = [];
    private long _pieceStart;
    /// <summary>Frames of the current piece in <see cref="_left"/> and <see cref="_right"/>.</summary>
    private int _length;
    /// <summary>Bytes of decoded pieces handed back since the last collection.</summary>
    private long _garbage;
    /// <summary>The last interleaved samples of the piece decoded before, to check the next piece's lead against.</summary>
    private float[]? _tail;
    private int _tailPiece = -1;
    private long _position;

    protected PieceSource(string name, Func<byte[], string, (float[] Samples, int Channels, int SampleRate)> decode)
    {
        Name = name;
        Decoder = decode;
    }

    /// <summary>
    /// A decoded piece: interleaved samples; where its own frames start in them (<paramref name="Offset"/>), how
    /// many there are, and the frame of the decoded file they are; and how many frames before them were decoded
    /// exactly, to compare with the piece before.
    /// </summary>
    protected readonly record struct Piece(float[] Samples, int Channels, long Start, int Offset, int Length, int Exact);

    public abstract int SampleRate { get; }
    public long Frames { get; protected set; }
    protected string Name { get; }
    protected Func<byte[], string, (float[] Samples, int Channels, int SampleRate)> Decoder { get; }
    /// <summary>Frames of the decoded file before the song's first (an encoder's delay).</summary>
    protected long Skip { get; set; }
    /// <summary>Frames of the piece read last.</summary>
    protected int LoadedLength => _length;

    /// <summary>The piece that holds a frame of the decoded file.</summary>
    protected abstract int PieceAt(long decodedFrame);

    protected abstract Piece Decode(int piece);

    public void Seek(long frame)
    {
        _position = Math.Clamp(frame, 0, Frames);
    }

    public int Read(float[] left, float[] right, int count)
    {
        if (_position >= Frames || count <= 0) return 0;
        var at = _position + Skip;
        if (at < _pieceStart || at >= _pieceStart + _length) Load(PieceAt(at));
        var from = (int)(at - _pieceStart);
        var n = (int)Math.Min(Math.Min(count, _length - from), Frames - _position);
        if (n <= 0) throw new DecodeMismatchException($"{Name}: no piece holds frame {at}.");
        Array.Copy(_left, from, left, 0, n);
        Array.Copy(_right, from, right, 0, n);
        _position += n;
        return n;
    }

    public virtual void Dispose() { }

    protected void Load(int piece)
    {
        var p = Decode(piece);
        var ch = p.Channels;
        if (p.Offset < 0 || p.Length < 0 || (long)(p.Offset + p.Length) * ch > p.Samples.Length)
            throw new DecodeMismatchException($"{Name}: piece {piece} decoded to {p.Samples.Length / Math.Max(1, ch)} frames, expected {p.Offset + p.Length}.");
        if (piece > 0 && _tailPiece == piece - 1 && _tail != null)
        {
            var n = Math.Min(_tail.Length / ch, Math.Min(p.Exact, p.Offset)) * ch;
            var lead = p.Samples.AsSpan(p.Offset * ch - n, n);
            if (n == 0 || !MemoryMarshal.Cast<float, int>(lead).SequenceEqual(MemoryMarshal.Cast<float, int>(_tail.AsSpan(_tail.Length - n))))
                throw new DecodeMismatchException($"{Name}: piece {piece} does not join the one before it.");
        }
        var tail = Math.Min(TailFrames, p.Length) * ch;
        _tail = p.Samples[((p.Offset + p.Length) * ch - tail)..((p.Offset + p.Length) * ch)];
        _tailPiece = piece;
        if (_left.Length < p.Length) (_left, _right) = (new float[p.Length], new float[p.Length]);
        AudioBuffer.Deinterleave(p.Samples, ch, p.Offset, p.Length, _left, _right);
        _length = p.Length;
        _pieceStart = p.Start;
        // Each piece comes back as a fresh array of some megabytes. The collector lets such large arrays pile up
        // to hundreds of megabytes before it looks at them, which is what reading in pieces is meant to avoid; a
        // background collection now and then keeps the import small without pausing the program.
        _garbage += (long)p.Samples.Length * sizeof(float);
        if (_garbage > CollectAfterBytes)
        {
            _garbage = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
    }

    /// <summary>The player's decoder on one piece; a piece it cannot read makes the file unreadable.</summary>
    protected (float[] Samples, int Channels, int SampleRate) Native(byte[] piece, string format)
    {
        try
        {
            return Decoder(piece, Name);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{Name}: unreadable {format} file ({ex.Message}).", ex);
        }
    }
}
