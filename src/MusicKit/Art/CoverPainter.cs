/*
 * Paints a square cover whose look depends only on the song id and the style. Paint lays down an
 * opaque gradient, derives an accent and a light tone, draws the motif for the style over it, and
 * finishes with a frame on top of everything. Later shapes cover earlier ones, so the order of
 * calls within a motif matters.
 */
using Tamborin.MusicKit.Catalogue;
using Tamborin.MusicKit.Charting;

namespace Tamborin.MusicKit.Art;

/// <summary>Draws a song cover from its id and style: a two-colour gradient with a style motif.</summary>
internal static class CoverPainter
{
    public const int Size = 256;

    public static Canvas Paint(int songId, MusicStyle style)
    {
        var c = new Canvas(Size, Size);
        // The second argument differs for each use of the hash: 1 and 2 for the colours, 10 to 25
        // for the Funk dots. Reusing a number would tie two features together.
        var hue = StableHash.Unit(songId, 1) * 360;
        var top = Rgba.FromHsv(hue, 0.65, 0.95);
        var bottom = Rgba.FromHsv(hue + 40 + 80 * StableHash.Unit(songId, 2), 0.8, 0.45);
        c.FillVerticalGradient(top, bottom);
        // Half a turn from the top hue, for contrast; FromHsv wraps sums beyond 360.
        var accent = Rgba.FromHsv(hue + 180, 0.5, 1.0);
        var light = Rgba.White.WithAlpha(0.35);
        switch (style)
        {
            case MusicStyle.Electro:
                for (var i = 0; i < 6; i++) c.Line(0, 40 + i * 36, Size, 10 + i * 36, 3, accent.WithAlpha(0.5 + 0.08 * i));
                c.FillCircle(Size * 0.5, Size * 0.55, 55, accent.WithAlpha(0.85));
                c.Ring(Size * 0.5, Size * 0.55, 78, 4, light);
                break;
            case MusicStyle.Rock:
                // Spokes are 1.3 radians apart, close to a fifth of a turn. They reach 154 pixels
                // from the centre, so some are clipped at the canvas edge, and the disc drawn next
                // hides where they meet.
                for (var i = 0; i < 5; i++)
                    c.Line(Size * 0.5, Size * 0.5, Size * (0.5 + 0.6 * Math.Cos(i * 1.3 + 0.4)), Size * (0.5 + 0.6 * Math.Sin(i * 1.3 + 0.4)), 14, light);
                c.FillCircle(Size * 0.5, Size * 0.5, 46, accent);
                c.FillCircle(Size * 0.5, Size * 0.5, 12, bottom);
                break;
            case MusicStyle.Chill:
                c.FillCircle(Size * 0.7, Size * 0.3, 34, Rgba.White.WithAlpha(0.8));
                for (var i = 0; i < 4; i++) c.Wave(Size * (0.55 + 0.11 * i), 9, 120 + 20 * i, i * 1.1, 10, accent.WithAlpha(0.35 + 0.15 * i));
                break;
            case MusicStyle.Funk:
                for (var y = 0; y < 4; y++)
                    for (var x = 0; x < 4; x++)
                        c.FillCircle(40 + x * 58, 40 + y * 58, 10 + 12 * StableHash.Unit(songId, 10 + x + 4 * y), (x + y) % 2 == 0 ? accent.WithAlpha(0.8) : light);
                break;
            case MusicStyle.Drive:
                // Works as a darkening veil because the gradient blends: nothing changes at the
                // top, and the bottom gets 30% black.
                c.FillVerticalGradient(Rgba.Transparent, Rgba.Black.WithAlpha(0.3));
                c.FillCircle(Size * 0.5, Size * 0.42, 60, accent.WithAlpha(0.9));
                // Stripes in the background's bottom colour cut the disc into bands, thinning from
                // 4 to 2 pixels on the way down.
                for (var i = 0; i < 5; i++) c.Line(0, Size * 0.42 + i * 12, Size, Size * 0.42 + i * 12, 4 - i * 0.5, bottom);
                c.Line(Size * 0.5, Size * 0.62, Size * 0.15, Size, 6, light);
                c.Line(Size * 0.5, Size * 0.62, Size * 0.85, Size, 6, light);
                break;
            default:
                for (var i = 0; i < 3; i++) c.Ring(Size * 0.5, Size * 0.5, 30 + i * 32, 10, i % 2 == 0 ? accent.WithAlpha(0.8) : light);
                c.FillCircle(Size * 0.5, Size * 0.5, 16, Rgba.White);
                break;
        }
        // A soft frame keeps covers consistent in the lists.
        c.RoundedRect(4, 4, Size - 4, Size - 4, 24, Rgba.White.WithAlpha(0.5), 4);
        return c;
    }
}
