/*
 * Turns bytes into the integers a FLAC frame is made of, most significant bit first. The reads
 * share one cursor, _bit, counted in bits from the start of the array, so calls must follow the
 * order of the fields in the stream. Running past the end throws instead of yielding padding.
 */
namespace Tamborin.MusicKit.Audio;

/// <summary>Big-endian bit reader over a byte array (its first <paramref name="length"/> bytes), as the FLAC frame layout needs.</summary>
internal sealed class FlacBitReader(byte[] data, int bytePosition, int length)
{
    private readonly long _endBit = (long)length * 8;
    private long _bit = (long)bytePosition * 8;

    public FlacBitReader(byte[] data, int bytePosition) : this(data, bytePosition, data.Length) { }

    /// <summary>
    /// Rounds down inside a byte, so call AlignToByte first where the next whole byte is meant.
    /// </summary>
    public int BytePosition => (int)(_bit >> 3);
    public bool AtEnd => _bit >= _endBit;
    public bool ByteAligned => (_bit & 7) == 0;

    public void AlignToByte() => _bit = (_bit + 7) & ~7L;

    public void SeekByte(int position) => _bit = (long)position * 8;

    public uint ReadUInt(int bits)
    {
        // Zero bits must leave here: a shift by 64 in the mask below counts as a shift by 0 and
        // would mask nothing.
        if (bits == 0) return 0;
        if (_bit + bits > _endBit) throw new EndOfStreamException("the stream ends inside a frame.");
        var at = (int)(_bit >> 3);
        if (at + 8 <= data.Length)
        {
            // Up to 32 bits from any bit of a byte lie within the 8 bytes from it: one load and a shift.
            var word = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(at));
            // Drops the bits after the field: 5 bits from bit 3 of a byte give 64 - 3 - 5 = 56,
            // which leaves that byte's low 5 bits.
            var shift = 64 - (int)(_bit & 7) - bits;
            _bit += bits;
            return (uint)((word >> shift) & (ulong.MaxValue >> (64 - bits)));
        }
        ulong value = 0;
        var remaining = bits;
        while (remaining > 0)
        {
            var byteIndex = (int)(_bit >> 3);
            var bitInByte = (int)(_bit & 7);
            var take = Math.Min(8 - bitInByte, remaining);
            var b = data[byteIndex];
            var chunk = (b >> (8 - bitInByte - take)) & ((1 << take) - 1);
            value = (value << take) | (uint)chunk;
            remaining -= take;
            _bit += take;
        }
        return (uint)value;
    }

    public ulong ReadULong(int bits) => bits <= 32 ? ReadUInt(bits) : ((ulong)ReadUInt(bits - 32) << 32) | ReadUInt(32);

    public int ReadSigned(int bits)
    {
        if (bits == 0) return 0;
        var v = ReadUInt(bits);
        var shift = 32 - bits;
        // Moves the field's sign bit to bit 31, then shifts back arithmetically: 4 bits 1111
        // become -1.
        return (int)(v << shift) >> shift;
    }

    /// <summary>Counts zero bits up to the next one bit (which is consumed).</summary>
    public int ReadUnary()
    {
        var count = 0;
        while (true)
        {
            if (_bit >= _endBit) throw new InvalidDataException("FLAC stream ends inside a residual.");
            var byteIndex = (int)(_bit >> 3);
            var bitInByte = (int)(_bit & 7);
            var rest = (byte)(data[byteIndex] << bitInByte);
            if (rest == 0)
            {
                count += 8 - bitInByte;
                _bit += 8 - bitInByte;
                continue;
            }
            // The count is over 32 bits, so the 24 above the byte come off: 00010100 gives 3, and
            // 4 bits are consumed with the one.
            var lead = System.Numerics.BitOperations.LeadingZeroCount((uint)rest) - 24;
            count += lead;
            _bit += lead + 1;
            return count;
        }
    }

    public int ReadRice(int parameter)
    {
        var at = (int)(_bit >> 3);
        if (at + 8 <= data.Length)
        {
            // Most codes (the zeros, the one and the low bits) lie within the next 8 bytes: read them in one go.
            var offset = (int)(_bit & 7);
            var word = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(at)) << offset;
            var zeros = System.Numerics.BitOperations.LeadingZeroCount(word);
            var bits = zeros + 1 + parameter;
            // The shift by offset filled the word's tail with zeros that are not data, so a code
            // must fit in 64 - offset bits; otherwise the slower path below reads it.
            if (word != 0 && bits <= 64 - offset && _bit + bits <= _endBit)
            {
                var low = parameter == 0 ? 0u : (uint)((word << (zeros + 1)) >> (64 - parameter));
                var value = ((uint)zeros << parameter) | low;
                _bit += bits;
                // Unfolds the sign from the lowest bit: 4 gives 2 and 5 gives -3. With parameter
                // 2, the bits 00101 are two zeros and low bits 1, so value 9 and result -5.
                return (int)(value >> 1) ^ -(int)(value & 1);
            }
        }
        var q = (uint)ReadUnary();
        var v = (q << parameter) | ReadUInt(parameter);
        return (int)(v >> 1) ^ -(int)(v & 1);
    }
}
