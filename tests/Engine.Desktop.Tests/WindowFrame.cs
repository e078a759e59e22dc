using Raylib_cs;

namespace Tamborin.Engine.Tests.Desktop;

// The UI toolkit has an Image too; here Image is Raylib's pixel buffer.
using Image = Raylib_cs.Image;

/// <summary>A window host for rendering tests, with the drawn frame read back as pixels.</summary>
internal sealed class WindowFrame : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-frame-" + Guid.NewGuid().ToString("N"));
    private Image _image;
    private bool _hasImage;

    public WindowFrame()
    {
        WindowFactAttribute.RequireDisplay();
        Host = new DesktopHost(new DesktopHostOptions
        {
            Audio = false,
            VSync = false,
            Runtime = new RuntimeOptions { DataPath = Path.Combine(_dir, "data") },
        });
        // Flat light and no fog, so a colour on screen is the material's colour.
        Host.Backend.Lighting.Ambient = Color.white;
        Host.Backend.Lighting.LightColor = Color.black;
        Host.Backend.Lighting.FogEnabled = false;
    }

    public DesktopHost Host { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>A camera at the origin looking along +Z, clearing to black.</summary>
    public Camera AddCamera(float fieldOfView = 60f)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 100f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        return camera;
    }

    /// <summary>Runs one frame and reads the view back (top row first, as on screen).</summary>
    public void Step()
    {
        Host.Step(1f / 60f);
        if (_hasImage) Raylib.UnloadImage(_image);
        string shot = Path.Combine(_dir, "frame.png");
        Assert.True(ScreenCapture.CaptureScreenshot(shot));
        _image = Raylib.LoadImage(shot);
        _hasImage = true;
    }

    /// <summary>The pixel at a position from the top-left.</summary>
    public Raylib_cs.Color Pixel(int x, int y) => Raylib.GetImageColor(_image, x, y);

    /// <summary>The pixel at the centre of the view.</summary>
    public Raylib_cs.Color Centre => Pixel(Width / 2, Height / 2);

    /// <summary>Samples on a grid that match a test.</summary>
    public int Count(Func<Raylib_cs.Color, bool> match, int step = 8)
    {
        int n = 0;
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
                if (match(Pixel(x, y))) n++;
        return n;
    }

    public void Dispose()
    {
        if (_hasImage) Raylib.UnloadImage(_image);
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
