/*
 * Checks the last step of a frame: how the host's finished view reaches the window. Each test
 * makes its own WindowFrame, lets the host step, then reads pixels back and compares them with the
 * place `host.Backend.View` gives. The first two resize the window so that the view no longer
 * fills it, then read the window itself through Raylib. The last stays with the view's own pixels
 * and checks that a lower render scale neither shrinks the picture nor leaves part of it
 * uncovered.
 */
using Raylib_cs;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>What the window shows: the view copied into its place and the bars black, drawn anew every frame.</summary>
public sealed class PresentTests
{
    [WindowFact]
    public void Bars_are_drawn_black_each_frame_whatever_the_back_buffer_held()
    {
        using var frame = new WindowFrame();
        var host = frame.Host;
        frame.AddCamera().backgroundColor = new Color(1f, 0f, 0f, 1f);
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
        // A window wider than the view's shape leaves bars at the left and right, which the check
        // on view.X below relies on. The steps after it run frames at the new size before anything
        // is measured.
        Raylib.SetWindowSize(900, 600);
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
        Assert.Equal((900, 600), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // Whatever a back buffer holds after a swap is undefined: fill both with green, bars included.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 255, 0, 255));
            Raylib.EndDrawing();
        }
        host.Step(1f / 60f);

        var view = host.Backend.View;
        Assert.True(view.X > 0);
        // Read the frame as the window shows it, after the last present.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal(900, image.Width);
            // The first and last columns of the view are sampled, not just its middle, so a view
            // placed one pixel off fails.
            foreach (var (x, y) in new[] { (view.X, 0), (view.X + view.Width / 2, 300), (view.X + view.Width - 1, 599) })
            {
                var inside = Raylib.GetImageColor(image, x, y);
                Assert.Equal((255, 0, 0), (inside.R, inside.G, inside.B));
            }
            // view.X - 1 and view.X + view.Width are the bar columns that touch the view; with 0
            // and 899 they pin both edges of each bar.
            foreach (int x in new[] { 0, view.X / 2, view.X - 1, view.X + view.Width, 899 })
                foreach (int y in new[] { 0, 300, 599 })
                {
                    var bar = Raylib.GetImageColor(image, x, y);
                    Assert.Equal((0, 0, 0), (bar.R, bar.G, bar.B));
                }
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void The_window_shows_the_view_upright_and_pixel_for_pixel_as_a_screenshot_holds_it()
    {
        using var frame = new WindowFrame();
        var host = frame.Host;
        frame.AddCamera().backgroundColor = new Color(0f, 0f, 1f, 1f);
        // A red quad up and to the right: a view copied upside down or shifted shows it elsewhere.
        var quad = new GameObject("quad", typeof(MeshFilter), typeof(MeshRenderer));
        quad.GetComponent<MeshFilter>()!.sharedMesh = MeshPrimitives.Quad(2f, 2f);
        quad.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.red };
        // Two units wide around (2, 3), the quad covers x 1 to 3 and y 2 to 4, so it stays clear
        // of both centre lines and belongs to one quarter only.
        quad.transform.position = new System.Numerics.Vector3(2f, 3f, 10f);
        Raylib.SetWindowSize(900, 600);
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
        frame.Step();
        var view = host.Backend.View;
        // No step may come between frame.Step and this read, or the two pictures compared would be
        // of different frames.
        var window = Raylib.LoadImageFromScreen();
        try
        {
            int red = 0, differing = 0;
            for (int y = 0; y < view.Height; y++)
                for (int x = 0; x < view.Width; x++)
                {
                    var shot = frame.Pixel(x, y);
                    // The loop runs in view coordinates; adding the view's corner turns them into
                    // window coordinates.
                    var shown = Raylib.GetImageColor(window, view.X + x, view.Y + y);
                    if ((shot.R, shot.G, shot.B) != (shown.R, shown.G, shown.B)) differing++;
                    // Two blank pictures would also agree, so the red pixels are counted too. Rows
                    // run downwards, which makes y below half the height the upper half.
                    if (shown.R > 200 && shown.B < 60 && x > view.Width / 2 && y < view.Height / 2) red++;
                }
            Assert.Equal(0, differing);
            Assert.True(red > 100, $"the red quad should show in the view's upper right ({red} pixels)");
        }
        finally
        {
            Raylib.UnloadImage(window);
        }
    }

    [WindowTheory]
    [InlineData(RenderQuality.High)]
    [InlineData(RenderQuality.Low)]
    public void The_scene_fills_the_view_at_any_render_quality(RenderQuality quality)
    {
        using var frame = new WindowFrame();
        frame.Host.Backend.RenderQuality = quality;
        frame.AddCamera().backgroundColor = new Color(1f, 0f, 0f, 1f);
        frame.Step();
        frame.Step();
        // Shows that the Low case really renders at the reduced scale; without it the pixel checks
        // could pass at full size.
        Assert.Equal(quality == RenderQuality.Low ? RenderScaleGovernor.MinScale : 1f, frame.Host.Backend.RenderScale);
        // A smaller picture that was not stretched over the view would miss at least one of these
        // corners.
        foreach (var (x, y) in new[] { (0, 0), (frame.Width - 1, 0), (frame.Width / 2, frame.Height / 2), (0, frame.Height - 1), (frame.Width - 1, frame.Height - 1) })
        {
            var c = frame.Pixel(x, y);
            Assert.Equal((255, 0, 0), (c.R, c.G, c.B));
        }
        Assert.Equal((540, 960), (frame.Width, frame.Height));
    }
}
