/*
 * Runs the desktop host with a real window to check the pixels of a captured frame, text measured
 * from real glyphs, and the saving of preferences at shutdown. Each test calls
 * WindowFactAttribute.RequireDisplay before it opens a host. Screenshots and saved data go to a
 * folder unique to the test instance, which Dispose removes once the hosts are closed.
 */
using System.Numerics;
using Raylib_cs;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>Tests that open a real window (under Xvfb in CI).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data path lies under the test's own folder, so saved preferences do not carry over
    /// between tests.
    /// </summary>
    private DesktopHost Open() => new(new DesktopHostOptions
    {
        Audio = false,
        VSync = false,
        Runtime = new RuntimeOptions { DataPath = Path.Combine(_dir, "data") },
    });

    [WindowFact]
    public void Object_at_plus_x_appears_on_the_right_and_the_screenshot_is_the_view()
    {
        WindowFactAttribute.RequireDisplay();
        string shot = Path.Combine(_dir, "shots", "right.png");
        using (var host = Open())
        {
            var list = host.Backend.Scene;
            list.Camera = new RenderCamera { Position = Vector3.Zero, Rotation = Quaternion.Identity, FieldOfView = 60f, Near = 0.1f, Far = 100f, Background = Color.black };
            var cube = new RenderMesh
            {
                // One quad facing the camera (outward normal −Z), 2 units wide, at +X.
                Vertices = [new(2f, -1f, 10f), new(2f, 1f, 10f), new(4f, 1f, 10f), new(4f, -1f, 10f)],
                Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                Colors = [Color.red, Color.red, Color.red, Color.red],
                Triangles = [0, 1, 2, 0, 2, 3],
            };
            list.Ambient = Color.white;
            list.Meshes.Add(new MeshDraw(cube, Matrix4x4.Identity, Color.white, Color.black, 1f, RenderBlend.Opaque));
            // The step draws the frame that is then captured, and both must happen before the
            // using block closes the window.
            host.Step(1f / 60f);
            Assert.True(ScreenCapture.CaptureScreenshot(shot));
        }
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            int left = 0, right = 0;
            // Every eighth pixel each way gives 68 × 120 = 8160 samples, enough for a large quad
            // without reading the whole image.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 128 && c.G < 64) { if (x < image.Width / 2) left++; else right++; }
                }
            // Zero on the left catches a mirrored view. The minimum on the right catches an empty
            // picture, as when the quad is culled as a back face.
            Assert.Equal(0, left);
            Assert.True(right > 20, $"expected the red quad on the right half (front faces kept), found {right} samples");
        }
        finally
        {
            // Raylib images live in unmanaged memory, so this must run even when an assertion
            // fails.
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Real_metrics_serve_latin_and_chinese_and_bake_only_new_characters()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = Open();
        var measurer = UiSystem.For(host.Runtime).TextMeasurer;
        // Rules out the estimating measurer, so the widths below come from the font.
        Assert.IsNotType<ApproximateTextMeasurer>(measurer);
        float latin = measurer.MeasureWidth("Hello", 40f);
        float chinese = measurer.MeasureWidth("你好", 40f);
        Assert.InRange(latin, 40f, 200f);
        Assert.InRange(chinese, 60f, 90f); // full-width glyphs advance about one em each
        var text = host.Backend.Text!;
        // Taken after both words were measured, so their characters are already baked. Measuring
        // them together must add nothing, while two new characters must cost one bake, not two.
        int bakes = text.BakeCount;
        measurer.MeasureWidth("Hello你好", 40f);
        Assert.Equal(bakes, text.BakeCount);
        measurer.MeasureWidth("世界", 40f);
        Assert.Equal(bakes + 1, text.BakeCount);
        host.Step(1f / 60f);
    }

    [WindowFact]
    public void Closing_the_host_flushes_the_store()
    {
        WindowFactAttribute.RequireDisplay();
        string dataDir;
        using (var host = Open())
        {
            // Read while the host is open, because the path is needed after it has closed.
            dataDir = host.Runtime.Platform.PersistentDataPath;
            Prefs.SetInt("WindowTest", 42);
            host.Step(1f / 60f);
        }
        // Nothing saved explicitly, so 42 can be read here only if running or closing the first
        // host wrote it to this folder.
        using var check = new HeadlessHost(new HeadlessHostOptions { DataPath = dataDir });
        Assert.Equal(42, Prefs.GetInt("WindowTest"));
    }

    public void Dispose()
    {
        // Clean-up is best effort. A folder that was never created raises
        // DirectoryNotFoundException, which is an IOException and so is swallowed too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
