using System.Numerics;

namespace Tamborin.Engine.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exact 9:16
    [InlineData(1080, 960, 270, 0, 540, 960)]  // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // too tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape fullscreen
    [InlineData(0, 0, 0, 0, 1, 1)]             // minimised window never yields an empty view
    public void View_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal((x, y, vw, vh), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_positions_map_to_bottom_left_view_pixels()
    {
        var box = Letterbox.For(1080, 960); // view at x 270..810, full height
        Assert.Equal(new Vector2(0f, 960f), box.WindowToViewport(new Vector2(270f, 0f)));   // top-left of the view
        Assert.Equal(new Vector2(540f, 0f), box.WindowToViewport(new Vector2(810f, 960f))); // bottom-right
        Assert.Equal(new Vector2(-270f, 480f), box.WindowToViewport(new Vector2(0f, 480f))); // on the left bar: outside
        Assert.False(box.Contains(new Vector2(100f, 480f)));
        Assert.True(box.Contains(new Vector2(500f, 480f)));
    }
}
