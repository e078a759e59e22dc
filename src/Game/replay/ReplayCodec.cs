/*
 * Turns a Replay into bytes and back without losing precision. Encode writes the magic, a
 * four-byte header length, the JSON header and the Brotli-compressed frames; Decode checks the
 * header first, because its frame count drives the reading of the frames. WriteFrames and
 * ReadFrames each carry the last length, music reading and offset, and must update them by the
 * same rules, or every later frame that relies on them decodes wrongly. WriteEvent and ReadEvent
 * are paired in the same way.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Reads and writes replay files: a short magic, the header as readable JSON, then the frames as a compressed
/// binary stream in which each frame says only what changed since the one before (frame length, the music
/// reading when it is not the previous one moved on by the frame, the offset, the input events). Reading
/// checks everything a file from elsewhere could get wrong and refuses it with a message.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// ReadHeader accepts exactly this number. Any change to the byte layout makes existing replays
    /// unreadable unless the reader handles both.
    /// </summary>
    public const int Format = 1;
    public const string Extension = ".tmbreplay";
    /// <summary>Largest replay file opened (a long song takes a small part of it).</summary>
    public const long MaxFileBytes = 5L * 1024 * 1024;
    /// <summary>An hour of frames at 240 per second.</summary>
    public const int MaxFrames = 864_000;
    public const int MaxEventsPerFrame = 256;
    private const int MaxHeaderBytes = 256 * 1024;
    /// <summary>
    /// Limit on the unpacked frames, counted while decompressing; the file limit alone does not
    /// bound it.
    /// </summary>
    private const long MaxFrameBytes = 96L * 1024 * 1024;
    private static readonly byte[] _magic = "TMBRRPLY"u8.ToArray();

    /// <summary>Frame lengths a recording in a window is kept to (see <see cref="Quantized"/>): 1/60000 s.</summary>
    public const float LengthUnitsPerSecond = 60000f;

    /// <summary>
    /// One flag byte opens each frame. A byte of 0 is a whole frame: same length, clock not moved,
    /// no input. ClockMoved with none of the four reading flags means the previous reading plus
    /// this frame's length.
    /// </summary>
    private const byte LengthChanged = 1;
    private const byte ClockMoved = 2;
    private const byte NoReading = 4;
    private const byte ReadingFloat = 8;
    private const byte ReadingHeld = 16;
    private const byte OffsetChanged = 32;
    private const byte HasEvents = 64;
    private const byte ReadingDouble = 128;

    private static readonly JsonSerializerOptions _jsonOptions = new() { WriteIndented = false };

    /// <summary>
    /// A frame length kept to whole units of 1/60000 s (a 60 Hz frame is 1000 of them): such a length takes two
    /// bytes in a replay instead of four, and a window's frames are run at these lengths while recording.
    /// </summary>
    public static float Quantized(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? MathF.Round(seconds * LengthUnitsPerSecond) / LengthUnitsPerSecond : seconds;

    // The whole units a length is, when it is exactly that many (0 when it is not).
    private static int Units(float length)
    {
        // Written as a negation so that NaN is turned away too. Lengths over a second also give 0,
        // the mark for a length stored as a raw float.
        if (!(length > 0f) || length > 1f) return 0;
        int units = (int)MathF.Round(length * LengthUnitsPerSecond);
        // Only an exact round trip counts: 1/60 s becomes 1000 units and divides back to the same
        // float. A length that merely comes close is stored raw, so nothing is rounded here.
        return units > 0 && units / LengthUnitsPerSecond == length ? units : 0;
    }

    public static byte[] Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // Changes the caller's header: the count must match the frames written, since the reader
        // stops by it and refuses leftovers.
        replay.Header.frameCount = replay.Frames.Count;
        using var output = new MemoryStream();
        output.Write(_magic);
        var header = JsonSerializer.SerializeToUtf8Bytes(replay.Header, _jsonOptions);
        output.Write(BitConverter.GetBytes(header.Length));
        output.Write(header);
        // Both must be disposed before ToArray, because the compressor writes its last block on
        // closing.
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(brotli))
            WriteFrames(w, replay.Frames);
        return output.ToArray();
    }

    private static void WriteFrames(BinaryWriter w, IReadOnlyList<ReplayFrame> frames)
    {
        // These starting values must equal those in ReadFrames, as the first frame is compared
        // with them.
        float length = 0f;
        double? reading = null;
        double offset = 0;
        foreach (var f in frames)
        {
            byte flags = 0;
            if (f.Length != length) flags |= LengthChanged;
            bool writeReading = false;
            // A frame whose clock did not move stores neither reading nor offset; it decodes with
            // a null reading and offset 0.
            if (f.ClockMoved)
            {
                flags |= ClockMoved;
                // Tries the forms that need no bytes first: none, held, then predicted. After 1.0
                // with a frame of 0.5 s, a reading of 1.5 writes nothing. After a missing reading
                // there is nothing to predict from, so the value is written out.
                if (f.Reading is not double r) flags |= NoReading;
                else if (reading is double last && r == last) flags |= ReadingHeld;
                else if (!(reading is double prev && r == prev + f.Length))
                {
                    // A device reports its position in single precision; such a reading takes four bytes.
                    flags |= (double)(float)r == r ? ReadingFloat : ReadingDouble;
                    writeReading = true;
                }
                // Compares bits rather than values, so 0 and -0 count as different and an
                // unchanged NaN counts as the same.
                if (BitConverter.DoubleToInt64Bits(f.OffsetSeconds) != BitConverter.DoubleToInt64Bits(offset)) flags |= OffsetChanged;
            }
            if (f.Events.Length > 0) flags |= HasEvents;
            w.Write(flags);
            if ((flags & LengthChanged) != 0)
            {
                // 1000 units take two bytes as a 7-bit encoded integer. When units is 0, that 0
                // tells the reader a four-byte float follows.
                int units = Units(f.Length);
                w.Write7BitEncodedInt(units);
                if (units == 0) w.Write(f.Length);
            }
            if (writeReading)
            {
                // Field order is fixed as length, reading, offset, events, and ReadFrames reads in
                // that order.
                if ((flags & ReadingFloat) != 0) w.Write((float)f.Reading!.Value);
                else w.Write(f.Reading!.Value);
            }
            if ((flags & OffsetChanged) != 0) w.Write(f.OffsetSeconds);
            if ((flags & HasEvents) != 0)
            {
                w.Write7BitEncodedInt(f.Events.Length);
                foreach (var e in f.Events) WriteEvent(w, e);
            }
            length = f.Length;
            // Only clock-moving frames update the reading and offset, so a prediction after still
            // frames starts from the last moved one.
            if (f.ClockMoved)
            {
                reading = f.Reading;
                offset = f.OffsetSeconds;
            }
        }
    }

    private static void WriteEvent(BinaryWriter w, InputEvent e)
    {
        // The kind byte decides which fields follow, so an event carries only what it uses: a
        // pointer event takes 10 bytes, a text event 3.
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat:
                w.Write7BitEncodedInt((int)e.Key);
                break;
            case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp:
                w.Write(e.Position.X);
                w.Write(e.Position.Y);
                w.Write((byte)e.Button);
                break;
            case InputEventKind.Text:
                // Written as a raw 16-bit number, since BinaryWriter refuses to write a lone
                // surrogate as a char.
                w.Write((ushort)e.Character);
                break;
            case InputEventKind.Axis or InputEventKind.Scroll:
                w.Write(e.Axis);
                break;
            default:
                throw new ArgumentException("a replay does not carry " + e.Kind + " events", nameof(e));
        }
    }

    /// <summary>True when the bytes begin as a replay file does (a dropped file is told by its content).</summary>
    public static bool LooksLikeReplay(ReadOnlySpan<byte> head) => head.StartsWith(_magic);

    /// <summary>Reads only a replay's header (a list of replays needs no frames).</summary>
    public static ReplayHeader DecodeHeader(ReadOnlySpan<byte> bytes) => ReadHeader(bytes, out _);

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> with the reason when the bytes are no good replay.</summary>
    public static Replay Decode(ReadOnlySpan<byte> bytes)
    {
        // Header checks come first, so the frame count is already between 1 and MaxFrames when
        // ReadFrames sizes its list.
        var header = ReadHeader(bytes, out int framesAt);
        var frames = ReadFrames(bytes[framesAt..].ToArray(), header.frameCount);
        return new Replay(header, frames);
    }

    private static ReplayHeader ReadHeader(ReadOnlySpan<byte> bytes, out int framesAt)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException("the file is larger than 5 MB");
        // The length test comes first so that the slices here and below stay within the bytes. The
        // magic takes 8 bytes, so the header length is at 8 and the JSON begins at 12.
        if (bytes.Length < _magic.Length + 4 || !bytes[.._magic.Length].SequenceEqual(_magic))
            throw new ReplayFormatException("it is not a replay file");
        int headerLength = BitConverter.ToInt32(bytes.Slice(_magic.Length, 4));
        int start = _magic.Length + 4;
        // This length comes from the file, so it is checked against the limit and the bytes left
        // before slicing.
        if (headerLength <= 0 || headerLength > MaxHeaderBytes || headerLength > bytes.Length - start)
            throw new ReplayFormatException("the replay's header is damaged");
        ReplayHeader? header;
        try
        {
            header = JsonSerializer.Deserialize<ReplayHeader>(bytes.Slice(start, headerLength), _jsonOptions);
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException("the replay's header is damaged", e);
        }
        // The JSON text null parses without an exception and yields no object.
        if (header is null) throw new ReplayFormatException("the replay's header is damaged");
        CheckHeader(header);
        framesAt = start + headerLength;
        return header;
    }

    private static void CheckHeader(ReplayHeader h)
    {
        // Checked before the other fields, so a replay from a newer version gets that message
        // rather than one about a damaged value.
        if (h.format != Format)
            throw new ReplayFormatException(h.format > Format ? "the replay was made by a newer version of the game" : "the replay's format is not known");
        if (h.songId <= 0 || h.chartId <= 0) throw new ReplayFormatException("the replay names no song");
        if (h.frameCount <= 0 || h.frameCount > MaxFrames) throw new ReplayFormatException("the replay holds no run, or one too long");
        if (h.screenWidth is < 1 or > 16384 || h.screenHeight is < 1 or > 16384) throw new ReplayFormatException("the replay's screen size is not possible");
        if (h.maxHp is < 1 or > 100) throw new ReplayFormatException("the replay's health is not possible");
        if (h.offsetMs < 2 * AudioOffset.MinMs || h.offsetMs > 2 * AudioOffset.MaxMs) throw new ReplayFormatException("the replay's audio offset is out of range");
        if (h.heldKeys.Length > 64 || h.heldButtons.Length > 3 || h.heldKeys.Any(k => !Enum.IsDefined((KeyCode)k)))
            throw new ReplayFormatException("the replay's held keys are damaged");
        // Filled in before its length is read; a null counts as two steps that are both true.
        h.guideSteps ??= [true, true];
        if (h.guideSteps.Length > 8) throw new ReplayFormatException("the replay's guide steps are damaged");
        if (!float.IsFinite(h.pointerX) || !float.IsFinite(h.pointerY) || !float.IsFinite(h.padAxis))
            throw new ReplayFormatException("the replay's pointer is damaged");
        // Relies on the frame count checked above: with 100 frames, a state change may sit at
        // frames 0 to 99.
        if (h.states.Count > 10_000 || h.states.Any(s => s.frame < 0 || s.frame >= h.frameCount || !Enum.TryParse<GameState>(s.state, out _)))
            throw new ReplayFormatException("the replay's state changes are damaged");
        // Nulls become empty texts or an empty outcome, so users of a decoded header need not test
        // these fields.
        h.songName ??= string.Empty;
        h.artist ??= string.Empty;
        h.keys ??= string.Empty;
        h.contentHash ??= string.Empty;
        h.gameVersion ??= string.Empty;
        h.result ??= new ReplayOutcome();
    }

    private static List<ReplayFrame> ReadFrames(byte[] compressed, int count)
    {
        byte[] raw;
        try
        {
            using var input = new BrotliStream(new MemoryStream(compressed), CompressionMode.Decompress);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                // A small file that unpacks to a flood is refused before it fills the memory.
                if (buffer.Length > MaxFrameBytes) throw new ReplayFormatException("the replay's frames are damaged");
            }
            raw = buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            throw new ReplayFormatException("the replay's frames are damaged", e);
        }
        var frames = new List<ReplayFrame>(count);
        using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
        float length = 0f;
        double? reading = null;
        double offset = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                byte flags = r.ReadByte();
                if ((flags & LengthChanged) != 0)
                {
                    int units = r.Read7BitEncodedInt();
                    // The same division that Units tested, so the float comes back bit for bit.
                    length = units == 0 ? r.ReadSingle() : units / LengthUnitsPerSecond;
                }
                // Runs on every frame, so it also catches a negative unit count. Zero is allowed:
                // it is the length of a first frame that carries no length.
                if (!float.IsFinite(length) || length < 0f || length > 1f) throw new ReplayFormatException("the replay's frame lengths are damaged");
                bool moved = (flags & ClockMoved) != 0;
                double? frameReading = null;
                if (moved)
                {
                    // A held or predicted reading needs an earlier one; without it the frame is
                    // refused.
                    if ((flags & NoReading) != 0) frameReading = null;
                    else if ((flags & ReadingFloat) != 0) frameReading = r.ReadSingle();
                    else if ((flags & ReadingDouble) != 0) frameReading = r.ReadDouble();
                    else if ((flags & ReadingHeld) != 0) frameReading = reading ?? throw new ReplayFormatException("the replay's music readings are damaged");
                    else frameReading = reading is double prev ? prev + length : throw new ReplayFormatException("the replay's music readings are damaged");
                    // Also applied to predicted readings, which could otherwise grow past a day
                    // one frame at a time.
                    if (frameReading is double v && (!double.IsFinite(v) || v < 0 || v > 24 * 3600))
                        throw new ReplayFormatException("the replay's music readings are damaged");
                    if ((flags & OffsetChanged) != 0) offset = r.ReadDouble();
                    if (!double.IsFinite(offset) || Math.Abs(offset) > 1.0) throw new ReplayFormatException("the replay's audio offset is damaged");
                    // A null is kept as well, as in WriteFrames, so the next frame cannot be held
                    // or predicted from an older reading.
                    reading = frameReading;
                }
                InputEvent[] events = [];
                if ((flags & HasEvents) != 0)
                {
                    int n = r.Read7BitEncodedInt();
                    // Zero is refused because the writer sets HasEvents only when there is at
                    // least one event.
                    if (n <= 0 || n > MaxEventsPerFrame) throw new ReplayFormatException("the replay's input is damaged");
                    events = new InputEvent[n];
                    for (int j = 0; j < n; j++) events[j] = ReadEvent(r);
                }
                frames.Add(new ReplayFrame(length, moved, frameReading, moved ? offset : 0, events));
            }
        }
        catch (EndOfStreamException e)
        {
            throw new ReplayFormatException("the replay ends before its last frame", e);
        }
        catch (FormatException e)
        {
            // Read7BitEncodedInt throws this when a number runs on for too many bytes.
            throw new ReplayFormatException("the replay's frames are damaged", e);
        }
        // Too few bytes end in the exception above; this catches the opposite, data left after the
        // counted frames.
        if (r.BaseStream.Position != r.BaseStream.Length) throw new ReplayFormatException("the replay has more frames than its header says");
        return frames;
    }

    private static InputEvent ReadEvent(BinaryReader r)
    {
        // The cast accepts any byte; an unknown kind falls to the default case and is refused.
        var kind = (InputEventKind)r.ReadByte();
        switch (kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat:
                var key = (KeyCode)r.Read7BitEncodedInt();
                // The number may name no key, so it is checked before it can reach the game as
                // input.
                if (!Enum.IsDefined(key)) throw new ReplayFormatException("the replay's input is damaged");
                return new InputEvent(kind, key);
            case InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp:
                // Arguments are evaluated left to right, so X is read before Y, as written.
                var position = new Vector2(r.ReadSingle(), r.ReadSingle());
                int button = r.ReadByte();
                if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || button > 2) throw new ReplayFormatException("the replay's input is damaged");
                return new InputEvent(kind, Position: position, Button: button);
            case InputEventKind.Text:
                return new InputEvent(kind, Character: (char)r.ReadUInt16());
            case InputEventKind.Axis or InputEventKind.Scroll:
                float axis = r.ReadSingle();
                if (!float.IsFinite(axis) || Math.Abs(axis) > 1000f) throw new ReplayFormatException("the replay's input is damaged");
                return new InputEvent(kind, Axis: axis);
            default:
                throw new ReplayFormatException("the replay's input is damaged");
        }
    }
}
