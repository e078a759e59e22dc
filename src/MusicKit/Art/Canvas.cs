/*
 * Holds a raster in one byte array and draws on it shape by shape, so the order of calls decides
 * what ends up on top. Each outline shape hands FillShape a function telling how far a point lies
 * inside it; FillShape samples that at every pixel and passes the resulting coverage to Blend. The
 * vertical gradient also goes through Blend and so respects alpha, whereas Paste overwrites bytes,
 * alpha included.
 */
namespace Tamborin.MusicKit.Art;

/// <summary>An RGBA raster with the few anti-aliased shapes the covers and icons need.</summary>
internal sealed class Canvas
{
    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("Canvas size must be positive.");
        Width = width;
        Height = height;
        // Four bytes a pixel in the order R, G, B, A, row by row from the top; all zero means a
        // new canvas is fully transparent.
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Rgba Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Blends a colour over the pixel with the given coverage (source-over).</summary>
    public void Blend(int x, int y, Rgba c, double coverage = 1)
    {
        // The unsigned casts turn negative coordinates into huge values, so one comparison per
        // axis rejects both sides and shapes may run off the canvas.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = c.A / 255.0 * Math.Clamp(coverage, 0, 1);
        if (a <= 0) return;
        var i = (y * Width + x) * 4;
        var da = Pixels[i + 3] / 255.0;
        // Colours are stored unmultiplied, hence the division by outA below. Half-transparent
        // white over opaque black gives 128 with alpha 255; over an empty pixel it stays pure
        // white with alpha 128.
        var outA = a + da * (1 - a);
        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            var dst = Pixels[i + k];
            Pixels[i + k] = (byte)Math.Round(outA <= 0 ? 0 : (src * a + dst * da * (1 - a)) / outA);
        }
        Pixels[i + 3] = (byte)Math.Round(outA * 255);
    }

    public void FillVerticalGradient(Rgba top, Rgba bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var c = Rgba.Lerp(top, bottom, (double)y / Math.Max(1, Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    public void FillCircle(double cx, double cy, double r, Rgba c) => FillShape(c, (x, y) => r - Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));

    /// <summary>
    /// The band is centred on r: radius 30 and width 10 cover distances 25 to 35.
    /// </summary>
    public void Ring(double cx, double cy, double r, double width, Rgba c) =>
        FillShape(c, (x, y) => width / 2 - Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r));

    /// <summary>
    /// Scales a normalised radius by the smaller half-axis, which is an exact distance only for a
    /// circle; the soft edge grows wider at the ends of the longer axis.
    /// </summary>
    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba c) =>
        FillShape(c, (x, y) => (1 - Math.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry))) * Math.Min(rx, ry));

    /// <summary>Rounded rectangle; with a positive <paramref name="border"/> only its outline band is drawn.</summary>
    public void RoundedRect(double x0, double y0, double x1, double y1, double radius, Rgba c, double border = 0) =>
        FillShape(c, (x, y) =>
        {
            // qx and qy are measured from an inner rectangle shrunk by the radius. Where both are
            // positive the point is in a corner and the straight-line distance counts, otherwise
            // the larger one does.
            var qx = Math.Abs(x - (x0 + x1) / 2) - ((x1 - x0) / 2 - radius);
            var qy = Math.Abs(y - (y0 + y1) / 2) - ((y1 - y0) / 2 - radius);
            var outside = Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0)) + Math.Min(Math.Max(qx, qy), 0) - radius;
            // The band lies wholly inside the outline: with a border of 4 the value is 2 at a
            // depth of 2, and 0 at depths 0 and 4.
            return border > 0 ? border / 2 - Math.Abs(outside + border / 2) : -outside;
        });

    /// <summary>A band along a sine wave across the canvas.</summary>
    public void Wave(double baseY, double amplitude, double wavelength, double phase, double thickness, Rgba c) =>
        FillShape(c, (x, y) => thickness / 2 - Math.Abs(y - (baseY + amplitude * Math.Sin(2 * Math.PI * x / wavelength + phase))));

    public void Line(double x0, double y0, double x1, double y1, double width, Rgba c) =>
        FillShape(c, (x, y) =>
        {
            var dx = x1 - x0;
            var dy = y1 - y0;
            var len2 = dx * dx + dy * dy;
            // Finds the nearest point on the segment. Clamping rounds the ends, and a zero-length
            // line becomes a dot.
            var t = len2 == 0 ? 0 : Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1);
            var px = x0 + t * dx - x;
            var py = y0 + t * dy - y;
            return width / 2 - Math.Sqrt(px * px + py * py);
        });

    /// <summary>Copies another canvas in at the given offset (no blending).</summary>
    public void Paste(Canvas src, int ox, int oy)
    {
        for (var y = 0; y < src.Height; y++)
        {
            var ty = oy + y;
            if ((uint)ty >= (uint)Height) continue;
            for (var x = 0; x < src.Width; x++)
            {
                var tx = ox + x;
                if ((uint)tx >= (uint)Width) continue;
                Array.Copy(src.Pixels, (y * src.Width + x) * 4, Pixels, (ty * Width + tx) * 4, 4);
            }
        }
    }

    /// <summary>Signed distance shapes: positive inside; one pixel of soft edge.</summary>
    private void FillShape(Rgba c, Func<double, double, double> inside)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // Samples the pixel's centre. A distance of 0 means the edge passes through it and
                // gives half coverage.
                var d = inside(x + 0.5, y + 0.5);
                if (d <= -0.5) continue;
                Blend(x, y, c, d >= 0.5 ? 1 : d + 0.5);
            }
    }
}
