/*
 * Checks PNG encoding and decoding in Texture2D, both as a round trip and against PNG files built
 * by hand. BuildPng and Chunk assemble a file from scanlines that already carry their filter
 * bytes, which lets the tests produce filters and headers of their own choosing. Decode loads a
 * file and flips its rows, because texture data starts at the bottom row while PNG starts at the
 * top.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Png_encode_then_decode_gives_back_every_pixel_and_its_place()
    {
        var tex = new Texture2D(5, 3);
        // Each channel varies in its own way, so swapped channels or axes show. Pixel (4, 2) is 4
        // * 50 = 200, 2 * 100 = 200, 4 + 2 = 6 and 255 - 160 = 95.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                tex.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), (byte)(x + y), (byte)(255 - x * 40)));
        var png = tex.EncodeToPNG();

        // Starts at another size, so LoadImage has to resize the texture as well as fill it.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal(5, back.width);
        Assert.Equal(3, back.height);
        Assert.Equal(tex.GetRawTextureData(), back.GetRawTextureData());
        Assert.Equal(Color.FromBytes(200, 200, 6, 95), back.GetPixel(4, 2));
    }

    [Fact]
    public void Png_rows_are_stored_top_first_so_pixel_zero_is_bottom_left()
    {
        var tex = new Texture2D(1, 2);
        tex.SetPixel(0, 0, Color.red);   // bottom
        tex.SetPixel(0, 1, Color.blue);  // top
        var png = tex.EncodeToPNG();
        var (_, _, rgba) = Decode(png);
        Assert.Equal([0, 0, 255, 255], rgba[..4]);
    }

    // A 3×2 RGB image written with the Sub, Up, Average and Paeth filters, as other encoders do.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Filtered_rgb_rows_decode(int filter)
    {
        // Unfiltered values, 3 pixels of 3 bytes per row, top row first.
        byte[][] rows = [[10, 20, 30, 40, 50, 60, 70, 80, 90], [15, 25, 35, 200, 100, 0, 1, 2, 3]];
        var raw = new List<byte>();
        for (int y = 0; y < rows.Length; y++)
        {
            raw.Add((byte)filter);
            for (int i = 0; i < 9; i++)
            {
                // Left means the same channel one pixel back, hence 3 bytes. Neighbours outside
                // the image count as 0.
                int left = i >= 3 ? rows[y][i - 3] : 0, up = y > 0 ? rows[y - 1][i] : 0, upLeft = y > 0 && i >= 3 ? rows[y - 1][i - 3] : 0;
                int predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    _ => PaethReference(left, up, upLeft),
                };
                // The difference wraps modulo 256. With Sub, the 0 in the second row follows a 35:
                // 0 - 35 is stored as 221, and the decoder gets 221 + 35 = 256, which is 0 again.
                raw.Add((byte)(rows[y][i] - predictor));
            }
        }
        var png = BuildPng(3, 2, colorType: 2, [.. raw]);
        var tex = new Texture2D(1, 1);
        Assert.True(tex.LoadImage(png));
        // Top PNG row is y = 1.
        Assert.Equal(Color.FromBytes(70, 80, 90, 255), tex.GetPixel(2, 1));
        Assert.Equal(Color.FromBytes(200, 100, 0, 255), tex.GetPixel(1, 0));
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 15, b = 40,
    /// c = 10 the estimate is 45, the distances are 30, 5 and 35, and b wins.
    /// </summary>
    private static int PaethReference(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// The interlaced and 16 bit cases carry enough data for their one pixel, so the header field
    /// is the reason to refuse. The truncated one has 3 bytes where 4 rows of 1 + 16 bytes, 68 in
    /// all, are needed.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages() => new()
    {
        { "not png", [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "interlaced", BuildPng(1, 1, 6, [0, 1, 2, 3, 4], interlace: 1) },
        { "16 bit", BuildPng(1, 1, 6, [0, 1, 2, 3, 4, 5, 6, 7, 8], depth: 16) },
        { "truncated data", BuildPng(4, 4, 6, [0, 1, 2]) },
        { "huge size", BuildPng(100000, 100000, 6, [0]) },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Unsupported_or_broken_png_is_refused_and_the_texture_kept(string label, byte[] png)
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(2, 2);
        tex.SetPixel(0, 0, Color.green);
        // Refusal is a false result, not an exception, and must leave the old size and pixels in
        // place.
        Assert.False(tex.LoadImage(png), label);
        Assert.Equal(2, tex.width);
        Assert.Equal(Color.green, tex.GetPixel(0, 0));
    }

    private static (int w, int h, byte[] rgba) Decode(byte[] png)
    {
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(png));
        // Back to top-first rows for comparison with the file.
        var bottomFirst = t.GetRawTextureData();
        var top = new byte[bottomFirst.Length];
        int stride = t.width * 4;
        // Row y moves to height - 1 - y; for height 2 the two rows trade places.
        for (int y = 0; y < t.height; y++) Buffer.BlockCopy(bottomFirst, y * stride, top, (t.height - 1 - y) * stride, stride);
        return (t.width, t.height, top);
    }

    private static byte[] BuildPng(int width, int height, int colorType, byte[] scanlines, int depth = 8, int interlace = 0)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Width is in bytes 0 to 3 and height in 4 to 7, both big-endian. Bytes 10 and 11, the
        // compression and filter methods, stay 0, the only value PNG defines.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth; header[9] = (byte)colorType; header[12] = (byte)interlace;
        Chunk(ms, "IHDR", header);
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, since only then are its last block and
        // checksum written.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(scanlines);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    // The decoder does not check CRCs, so the fixture writes zeros there.
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        // The length counts the body alone, without the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }
}
