/*
 * Converts between PNG bytes and tightly packed RGBA32 pixels held in memory. Decoding walks the
 * chunks, gathers the compressed image data, inflates it, undoes the row filters in place and then
 * expands each pixel to four bytes. Encoding runs the other way but writes a single form, 8-bit
 * RGBA with unfiltered rows, which the decoder accepts. Input the decoder can't handle ends in an
 * InvalidDataException. The only shared state is two read-only tables, the file signature and the
 * CRC table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tamborin.Engine;

/// <summary>
/// Reads 8-bit, non-interlaced PNG (grey, grey+alpha, RGB, RGBA, palette) into RGBA32 rows (top row first) and
/// writes RGBA PNG. Enough for the game's atlases and screenshots.
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] _crcTable = BuildCrcTable();
    /// <summary>
    /// Also keeps the buffer arithmetic within int: at 16384 x 16384 with 4 channels, the RGBA
    /// output takes 2^30 bytes and the filtered rows 16384 * 65537, both below int.MaxValue.
    /// </summary>
    private const int MaxSide = 16384;

    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(_signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        int pos = 8, width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        // Eight bytes are the length and type of a chunk. The loop also ends when fewer remain, so
        // a file without IEND still decodes if its pixel data is complete.
        while (pos + 8 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            // A chunk takes 12 bytes besides its body: length, type and CRC, 4 each. A 13-byte
            // header chunk thus advances pos by 25. The sum is done in long so that a huge length
            // can't wrap past the check, and pos never exceeds data.Length afterwards.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length) throw new InvalidDataException($"PNG chunk {type} runs past the end of the file");
            var body = data.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;
            switch (type)
            {
                case "IHDR":
                    if (body.Length < 13) throw new InvalidDataException("PNG header too short");
                    // Capped before the cast, since a value above int.MaxValue would turn
                    // negative; the size check below then rejects it.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    int depth = body[8];
                    colorType = body[9];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"PNG size {width}x{height} is not supported");
                    if (depth != 8) throw new InvalidDataException($"PNG bit depth {depth} is not supported (8 only)");
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new InvalidDataException($"PNG colour type {colorType} is not supported");
                    if (body[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // The image data is one zlib stream that may be split over several chunks at any
                // byte, so the bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": sawEnd = true; break;
            }
            if (sawEnd) break;
        }
        if (colorType < 0) throw new InvalidDataException("PNG has no header chunk");
        if (colorType == 3 && palette is null) throw new InvalidDataException("palette PNG has no palette");
        // Bytes per pixel in the file; a palette pixel is a single index byte.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(long)height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full or the stream ends.
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException e) { throw new InvalidDataException("PNG image data is corrupt: " + e.Message, e); }
            if (read < raw.Length) throw new InvalidDataException("PNG image data is truncated");
        }
        Unfilter(raw, height, stride, channels);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // The extra 1 skips the row's filter byte.
            int src = y * (stride + 1) + 1, dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                switch (colorType)
                {
                    case 0: rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src + x]; rgba[dst + 3] = 255; break;
                    case 4: rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src + x * 2]; rgba[dst + 3] = raw[src + x * 2 + 1]; break;
                    case 2: rgba[dst] = raw[src + x * 3]; rgba[dst + 1] = raw[src + x * 3 + 1]; rgba[dst + 2] = raw[src + x * 3 + 2]; rgba[dst + 3] = 255; break;
                    case 6: Buffer.BlockCopy(raw, src + x * 4, rgba, dst, 4); break;
                    default:
                        int i = raw[src + x];
                        if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette index {i} is out of range");
                        rgba[dst] = palette[i * 3]; rgba[dst + 1] = palette[i * 3 + 1]; rgba[dst + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[dst + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Restores the bytes in place. Rows must go top to bottom and bytes left to right, because
    /// each prediction reads neighbours that have already been restored. bpp is the distance to the
    /// same channel of the pixel on the left; neighbours outside the image count as 0.
    /// </summary>
    private static void Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            int cur = row + 1, prev = row - stride; // prev row's first data byte
            for (int i = 0; i < stride; i++)
            {
                int left = i >= bpp ? raw[cur + i - bpp] : 0;
                int up = y > 0 ? raw[prev + i] : 0;
                int upLeft = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is unknown"),
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c, with ties going to a,
    /// then b. For 10, 20, 12 the estimate is 18 and the distances are 8, 2 and 6, so 20 is
    /// returned. The tie order must stay, or decoded pixels change.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Encodes RGBA32 rows (top row first) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopFirst)
    {
        using var output = new MemoryStream();
        output.Write(_signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        // 8 bits per channel, colour type 6 (RGBA), standard compression and filtering, not
        // interlaced.
        header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR", header);
        using var compressed = new MemoryStream();
        // Disposed before the buffer is read, because closing the stream writes out the last
        // compressed bytes.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Filter 0: the row follows unchanged.
                z.WriteByte(0);
                z.Write(rgbaTopFirst.Slice(y * stride, stride));
            }
        }
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(buf, (uint)body.Length);
        s.Write(buf);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The CRC covers type and body but not the length. It starts with all bits set, runs on
        // from one span to the next, and is inverted only at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the CRC-32 remainder of the byte n, lowest bit first, which lets Crc handle a
    /// whole byte per step; entry 1 is 0x77073096.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
