/*
 * Turns a canvas into the bytes of a PNG file held in memory. Encode writes the signature, then
 * the header, the filtered and compressed pixels and the end marker, each through WriteChunk,
 * which adds the length and checksum. That chunk order is required by the format.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tamborin.MusicKit.Art;

/// <summary>Writes 8-bit RGBA PNG files: IHDR, one zlib-compressed IDAT, IEND.</summary>
internal static class PngEncoder
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Canvas canvas)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), canvas.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, ihdr);

        // Each row uses the Sub filter, which suits smooth gradients and flat fills.
        var stride = canvas.Width * 4;
        // Each row takes one extra byte in front for its filter type.
        var raw = new byte[(stride + 1) * canvas.Height];
        var px = canvas.Pixels;
        for (var y = 0; y < canvas.Height; y++)
        {
            var o = y * (stride + 1);
            raw[o] = 1;
            for (var i = 0; i < stride; i++)
            {
                var cur = px[y * stride + i];
                // Four bytes back is the same channel of the pixel to the left; the first pixel
                // has none and uses 0.
                var left = i >= 4 ? px[y * stride + i - 4] : (byte)0;
                // The difference wraps modulo 256: 10 after 250 is stored as 16, and a reader
                // adding 250 gets 10 again.
                raw[o + 1 + i] = (byte)(cur - left);
            }
        }
        using (var z = new MemoryStream())
        {
            // The inner using must end before z is read, since disposing the stream writes the
            // last compressed data.
            using (var zlib = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(raw);
            WriteChunk(output, "IDAT"u8, z.ToArray());
        }
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length, so the type's result seeds the run
        // over the data.
        var crc = Crc32.Compute(data, Crc32.Compute(type));
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}
