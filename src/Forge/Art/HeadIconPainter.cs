
/*
 * Paints 128-pixel canvases from plain shapes, with each picture determined by its number alone,
 * so no state is kept between calls. PaintIcon derives colours, ear style and eye placement from
 * the number and layers the shapes from back to front; PaintFrame draws rings and rank dots.
 */
namespace Tamborin.Forge.Art;

/// <summary>Draws the player head icons (round animal-like faces) and their four background frames.</summary>
internal static class HeadIconPainter
{
    public const int Size = 128;
    public const int IconCount = 20;
    public const int FrameCount = 4;

    public static Canvas PaintIcon(int number)
    {
        var c = new Canvas(Size, Size);
        // Since 47 shares no factor with 360, hues repeat only after 360 numbers; icon 8 gets 376
        // % 360 = 16. The background adds 180 for the opposite hue, so FromHsv can receive values
        // above 360.
        var hue = (number * 47) % 360;
        c.FillCircle(64, 64, 62, Rgba.FromHsv(hue + 180, 0.25, 0.95));
        var face = Rgba.FromHsv(hue, 0.45 + 0.3 * StableHash.Unit(number, 1), 0.9);
        // A remainder of 2 matches neither branch and leaves the head without ears.
        var ears = (int)(StableHash.Of(number, 2) % 3);
        if (ears == 0)
        {
            c.FillCircle(30, 32, 16, face);
            c.FillCircle(98, 32, 16, face);
        }
        else if (ears == 1)
        {
            c.FillEllipse(40, 24, 10, 22, face);
            c.FillEllipse(88, 24, 10, 22, face);
        }
        // Drawn after the ears so that it covers their lower ends, and before the features that
        // sit on it.
        c.FillCircle(64, 70, 44, face);
        var eyeY = 62 + 6 * StableHash.Unit(number, 3);
        var eyeGap = 16 + 6 * StableHash.Unit(number, 4);
        c.FillCircle(64 - eyeGap, eyeY, 6, Rgba.Black);
        c.FillCircle(64 + eyeGap, eyeY, 6, Rgba.Black);
        c.FillCircle(64 - eyeGap + 2, eyeY - 2, 2, Rgba.White);
        c.FillCircle(64 + eyeGap + 2, eyeY - 2, 2, Rgba.White);
        c.FillCircle(64 - eyeGap - 8, eyeY + 14, 6, new Rgba(255, 120, 140, 120));
        c.FillCircle(64 + eyeGap + 8, eyeY + 14, 6, new Rgba(255, 120, 140, 120));
        c.FillEllipse(64, eyeY + 12, 5, 3.5, Rgba.Black.WithAlpha(0.8));
        c.Line(56, eyeY + 22, 64, eyeY + 26, 3, Rgba.Black.WithAlpha(0.8));
        c.Line(64, eyeY + 26, 72, eyeY + 22, 3, Rgba.Black.WithAlpha(0.8));
        return c;
    }

    /// <summary>Frames 1 to 3 are gold, silver and bronze (the top ranks); frame 4 is the plain one.</summary>
    public static Canvas PaintFrame(int number)
    {
        var c = new Canvas(Size, Size);
        var colour = number switch
        {
            1 => new Rgba(245, 196, 48),
            2 => new Rgba(200, 208, 220),
            3 => new Rgba(205, 127, 50),
            _ => new Rgba(120, 150, 200),
        };
        c.Ring(64, 64, 58, 10, colour);
        c.Ring(64, 64, 52, 2, Rgba.White.WithAlpha(0.7));
        // One dot per rank, 16 pixels apart and centred on x = 64: rank 2 gives 56 and 72, rank 3
        // gives 48, 64 and 80.
        if (number <= 3)
            for (var i = 0; i < number; i++) c.FillCircle(64 + (i - (number - 1) / 2.0) * 16, 8, 6, colour);
        return c;
    }
}
