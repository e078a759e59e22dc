namespace Tamborin.Engine.Tests.Desktop;

public sealed class LetterboxBarsTests
{
    [Theory]
    [InlineData(540, 960, 0)]    // the view fills the window
    [InlineData(1920, 1080, 2)]  // wide: bars left and right
    [InlineData(901, 600, 2)]    // odd remainder: the right bar is a pixel wider
    [InlineData(540, 1200, 2)]   // tall: bars above and below
    [InlineData(541, 961, 0)]    // rounds to a view that fills it
    [InlineData(542, 961, 1)]    // one pixel left over: a single bar on the right
    [InlineData(1, 1, 0)]
    public void Bars_and_view_cover_the_window_once(int width, int height, int expectedBars)
    {
        var view = Letterbox.For(width, height);
        Span<PixelRect> bars = stackalloc PixelRect[2];
        int n = LetterboxBars.Of(view, bars);
        Assert.Equal(expectedBars, n);
        var viewRect = new PixelRect(view.X, view.Y, view.Width, view.Height);
        var window = new PixelRect(0, 0, width, height);
        long covered = (long)view.Width * view.Height;
        for (int i = 0; i < n; i++)
        {
            Assert.False(bars[i].IsEmpty);
            Assert.True(window.Contains(bars[i]));
            Assert.True(bars[i].Intersect(viewRect).IsEmpty);
            for (int j = 0; j < i; j++) Assert.True(bars[i].Intersect(bars[j]).IsEmpty);
            covered += (long)bars[i].Width * bars[i].Height;
        }
        Assert.Equal((long)width * height, covered);
    }
}
