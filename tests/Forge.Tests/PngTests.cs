/*
 * Checks the art code from the outside: PNG encoding, the CRC, atlas packing, and the covers and
 * icons that are painted. Decode is a second, independent PNG reader, so the round trip compares
 * pixels with pixels and does not trust the encoder's own view of the format. It walks the chunks,
 * joins the compressed data, inflates it, then undoes the row filters from top to bottom. The
 * other tests need no PNG at all and look straight at canvases, sprite rectangles and alpha
 * values.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tamborin.Forge.Art;

namespace Tamborin.Forge.Tests;

public class PngTests
{
    /// <summary>A minimal PNG reader for 8-bit RGBA: checks every chunk's CRC and undoes all five filters.</summary>
    private static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(PngEncoder.Signature, png[..8]);
        var pos = 8;
        int w = 0, h = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before anything is inflated.
        using var idat = new MemoryStream();
        var sawEnd = false;
        while (pos < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The CRC covers the four type bytes and the data but not the length field, hence 4 +
            // len bytes from pos + 4.
            Assert.Equal(crc, Crc32.Compute(png.AsSpan(pos + 4, 4 + len)));
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") sawEnd = true;
            // Length, type and CRC take four bytes each, so an empty chunk still advances by 12.
            pos += 12 + len;
        }
        Assert.True(sawEnd);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var r = raw.ToArray();
        var stride = w * 4;
        var px = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            // Each row is one filter byte followed by its pixels: at width 37 the stride is 148,
            // rows lie 149 bytes apart, and row 2 starts at byte 298.
            var f = r[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var x = r[y * (stride + 1) + 1 + i];
                // Left, upper and upper-left bytes, taken from pixels already restored; neighbours
                // outside the image count as 0. The left one is 4 bytes back because a pixel has
                // four channels.
                int a = i >= 4 ? px[y * stride + i - 4] : 0, b = y > 0 ? px[(y - 1) * stride + i] : 0, c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
                var p = a + b - c;
                var pred = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    _ => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                };
                // The sum wraps modulo 256 as the filters require: 250 + 10 gives 4.
                px[y * stride + i] = (byte)(x + pred);
            }
        }
        return (w, h, px);
    }

    [Fact]
    public void EncodedImageDecodesToTheSamePixels()
    {
        var c = new Canvas(37, 21);
        c.FillVerticalGradient(new Rgba(10, 200, 30), new Rgba(250, 0, 120, 128));
        c.FillCircle(18, 10, 7, Rgba.White);
        var (w, h, px) = Decode(PngEncoder.Encode(c));
        Assert.Equal(37, w);
        Assert.Equal(21, h);
        Assert.Equal(c.Pixels, px);
    }

    [Fact]
    public void Crc32MatchesTheKnownCheckValue() => Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    [Fact]
    public void AtlasIndexNamesEverySpriteInsideTheTexture()
    {
        var sprites = Enumerable.Range(1, 5).Select(i => ("s" + i, new Canvas(16, 16))).ToList();
        var (tex, index) = AtlasBuilder.Pack("Test", sprites);
        Assert.Equal(5, index.Sprites.Count);
        Assert.All(index.Sprites, s => Assert.True(s.X + s.W <= tex.Width && s.Y + s.H <= tex.Height));
        // The comparisons are strict, so sprites may share an edge but not a pixel.
        var overlaps = index.Sprites.SelectMany(a => index.Sprites.Where(b => a != b && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H));
        Assert.Empty(overlaps);
        Assert.Throws<ArgumentException>(() => AtlasBuilder.Pack("Dup", [("a", new Canvas(2, 2)), ("a", new Canvas(2, 2))]));
    }

    [Fact]
    public void CoversAndHeadIconsAreOpaqueWhereTheyShouldBe()
    {
        var cover = CoverPainter.Paint(1001, MusicStyle.Pop);
        Assert.Equal(255, cover.Get(128, 128).A);
        Assert.NotEqual(CoverPainter.Paint(1002, MusicStyle.Pop).Pixels, cover.Pixels);
        var icon = HeadIconPainter.PaintIcon(1);
        Assert.Equal(0, icon.Get(0, 0).A);
        Assert.Equal(255, icon.Get(64, 64).A);
    }
}
