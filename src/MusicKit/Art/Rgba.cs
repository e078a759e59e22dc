/*
 * Colour value used by the drawing code, with mixing, hue conversion and alpha replacement that
 * each return a new value.
 */
namespace Tamborin.MusicKit.Art;

/// <summary>An 8-bit colour with straight alpha.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>
    /// Mixes all four channels separately, alpha included, without weighting colour by alpha.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return new((byte)Math.Round(a.R + (b.R - a.R) * t), (byte)Math.Round(a.G + (b.G - a.G) * t),
            (byte)Math.Round(a.B + (b.B - a.B) * t), (byte)Math.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>Colour from hue (degrees), saturation and value in 0..1.</summary>
    public static Rgba FromHsv(double h, double s, double v)
    {
        // The remainder keeps its sign in C#, hence the added 360: -30 becomes 330, then sector
        // position 5.5.
        h = ((h % 360) + 360) % 360 / 60;
        var c = v * s;
        var x = c * (1 - Math.Abs(h % 2 - 1));
        // Hue 90 at full saturation and value gives position 1.5, c = 1 and x = 0.5, so sector 1
        // yields (128, 255, 0).
        var (r, g, b) = (int)h switch { 0 => (c, x, 0.0), 1 => (x, c, 0.0), 2 => (0.0, c, x), 3 => (0.0, x, c), 4 => (x, 0.0, c), _ => (c, 0.0, x) };
        var m = v - c;
        return new((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }

    public Rgba WithAlpha(double a) => this with { A = (byte)Math.Round(Math.Clamp(a, 0, 1) * 255) };
}
