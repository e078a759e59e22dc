namespace Tamborin.Engine;

/// <summary>
/// The window areas around the 9:16 view: none when the view fills the window, otherwise the two bars on the
/// sides or above and below. Together with the view they cover the window exactly, so filling them and copying
/// the view leaves no pixel to last frame's back buffer (whose contents after a swap are undefined).
/// </summary>
internal static class LetterboxBars
{
    /// <summary>Writes the bars of <paramref name="view"/> into <paramref name="bars"/> and returns how many (0 to 2).</summary>
    public static int Of(Letterbox view, Span<PixelRect> bars)
    {
        int n = 0;
        int right = view.WindowWidth - view.X - view.Width;
        int bottom = view.WindowHeight - view.Y - view.Height;
        if (view.X > 0) bars[n++] = new PixelRect(0, 0, view.X, view.WindowHeight);
        if (right > 0) bars[n++] = new PixelRect(view.X + view.Width, 0, right, view.WindowHeight);
        if (n > 0) return n;
        if (view.Y > 0) bars[n++] = new PixelRect(0, 0, view.WindowWidth, view.Y);
        if (bottom > 0) bars[n++] = new PixelRect(0, view.Y + view.Height, view.WindowWidth, bottom);
        return n;
    }
}
