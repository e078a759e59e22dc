using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// The window backend: a resizable portrait window whose 9:16 view is letterboxed, the 3D view, the UI draw
/// list, input, the sound device and screenshots. The runtime's screen is the view, not the window: its size
/// is the view's size in pixels and pointer positions are mapped into it (origin bottom-left). The frame is
/// drawn into an off-screen target of the view's size and then placed in the window, so a screenshot is the
/// game view exactly. Every call must come from the thread that created it.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IScreenCapture
{
    private readonly RaylibInputSource _input = new();
    private readonly int _threadId = Environment.CurrentManagedThreadId;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private RaylibOverlayPainter? _overlay;
    private MotionBlurPass? _blur;
    private readonly HashSet<string> _unknownEffects = new(StringComparer.Ordinal);
    private readonly List<CameraEffect> _effects = new();
    private RaylibText? _text;
    private RenderTexture2D _target;
    private bool _hasTarget;
    // The 3D view below full resolution, upscaled into the view target before the UI is drawn over it.
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;
    private readonly RenderScaleGovernor _governor = new();
    private bool _qualityFromStore;
    private long _lastRenderStart;
    private int _appliedFps = int.MinValue;
    private Letterbox _view;
    private bool _disposed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when there is no display (opening one would kill the process).</summary>
    public RaylibBackend(DesktopHostOptions? options = null)
    {
        options ??= new DesktopHostOptions();
        RenderQuality = options.RenderQuality ?? RenderQuality.Auto;
        _qualityFromStore = options.RenderQuality is null;
        if (!DisplayCheck.HasDisplay) throw new InvalidOperationException("[Window] cannot open a window: " + DisplayCheck.NoDisplayMessage);
        RaylibLog.Install();
        // Hidden until the host has placed it: no flash of a window in the wrong place or size.
        var flags = ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("[Window] the window did not open (see the [Raylib] log lines)");
        // Escape belongs to the game (it pauses); closing is the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        if (options.IconFile is { } icon) SetIcon(icon);
        // TAMBORIN_AUDIO=off keeps the sound device closed (machines without sound, such as CI's Xvfb box,
        // where probing for a device is only risk); sound then plays silently on the game clock.
        bool audioAllowed = !string.Equals(Environment.GetEnvironmentVariable("TAMBORIN_AUDIO"), "off", StringComparison.OrdinalIgnoreCase);
        if (options.Audio && !audioAllowed) Debug.Log("[Audio] sound device disabled by TAMBORIN_AUDIO=off");
        if (options.Audio && audioAllowed)
        {
            Raylib.InitAudioDevice();
            AudioReady = Raylib.IsAudioDeviceReady();
            if (!AudioReady) Debug.LogWarning("[Audio] no sound device opened: sound plays silently on the game clock");
        }
        UpdateView();
    }

    private static void SetIcon(string file)
    {
        if (!File.Exists(file))
        {
            Debug.LogWarning("[Window] icon not found: " + file);
            return;
        }
        var image = Raylib.LoadImage(file);
        try
        {
            if (image.Width == 0) return;
            // The window system takes 8-bit RGBA only.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <inheritdoc />
    public bool IsHeadless => false;
    /// <inheritdoc />
    public IInputSource Input => _input;
    /// <inheritdoc />
    public int ScreenWidth => _view.Width;
    /// <inheritdoc />
    public int ScreenHeight => _view.Height;
    /// <summary>True when the sound device opened (audio calls that need one are safe).</summary>
    public bool AudioReady { get; }
    /// <summary>The view's place in the window (bars around it).</summary>
    internal Letterbox View => _view;
    /// <summary>Light and fog for lit materials in the 3D view.</summary>
    public SceneLighting Lighting { get; } = new();
    /// <summary>The packaged text faces, once the runtime is attached (null when the fonts are missing).</summary>
    internal RaylibText? Text => _text;
    internal SceneRenderer? SceneRenderer => _scene;
    /// <summary>How sharp the 3D view is drawn; settable at any time (see <see cref="RenderQualitySetting"/>).</summary>
    public RenderQuality RenderQuality { get; set; }
    /// <summary>The resolution scale the 3D view was last drawn at (1 = the view's own size).</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Seconds the last <see cref="Render"/> took on the CPU side, swap included.</summary>
    public double LastRenderSeconds { get; private set; }

    /// <inheritdoc />
    public void Attach(Runtime runtime)
    {
        CheckThread();
        runtime.Platform.UrlOpener = OpenUrl;
        // Without a device the runtime keeps its silent device, whose voices follow the frame clock.
        if (AudioReady) AudioSystem.For(runtime).Device = new RaylibAudioDevice();
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        var fonts = RaylibText.FindFontsFolder(runtime.Resources.AssetRoot);
        if (fonts is null)
        {
            Debug.LogError("[Text] packaged fonts not found (assets/fonts): text is not drawn");
        }
        else
        {
            _text = new RaylibText(fonts);
            _ui = new UiRenderer(_text, _textures);
            UiSystem.For(runtime).TextMeasurer = new RaylibTextMeasurer(_text);
        }
        _overlay = new RaylibOverlayPainter(_textures, _text);
    }

    /// <summary>Reads the window size and the frame-rate request; the host calls it before each frame.</summary>
    internal void BeginFrame(Runtime runtime)
    {
        CheckThread();
        UpdateView();
        // raylib has no focus callback: the state is polled once a frame.
        runtime.SetFocus(Raylib.IsWindowFocused());
        int fps = runtime.Platform.TargetFrameRate;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        }
    }

    /// <summary>True once the F11 key asked for fullscreen since the last call.</summary>
    internal bool TakeFullscreenToggle()
    {
        bool asked = _input.FullscreenToggleRequested;
        _input.FullscreenToggleRequested = false;
        return asked;
    }

    /// <summary>Reads the window size again (after the host placed the window).</summary>
    internal void RefreshView()
    {
        CheckThread();
        UpdateView();
    }

    private void UpdateView()
    {
        _view = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Viewport = _view;
    }

    /// <inheritdoc />
    public void Render(Runtime runtime)
    {
        CheckThread();
        long renderStart = Stopwatch.GetTimestamp();
        if (_qualityFromStore)
        {
            _qualityFromStore = false;
            RenderQuality = RenderQualitySetting.Current;
        }
        ChooseScale(runtime);
        EnsureTarget();
        int sceneWidth = Math.Max(1, (int)MathF.Round(_view.Width * RenderScale));
        int sceneHeight = Math.Max(1, (int)MathF.Round(_view.Height * RenderScale));
        bool scaled = sceneWidth != _view.Width || sceneHeight != _view.Height;
        var world = runtime.RenderWorld;
        var camera = SceneRenderer.PickCamera(world);
        var effect = camera is null ? null : ImageEffect(camera);
        if (effect is not null && camera is not null)
        {
            _blur ??= new MotionBlurPass();
            _blur.Begin(sceneWidth, sceneHeight);
            Raylib.ClearBackground(SceneRenderer.ToRaylib(SceneRenderer.ClearColor(camera)));
            _scene?.Draw(world, camera, Lighting);
            _blur.End();
            Raylib.BeginTextureMode(_target);
            _blur.Compose(effect, camera, _view.Width, _view.Height);
        }
        else if (scaled)
        {
            EnsureSceneTarget(sceneWidth, sceneHeight);
            Raylib.BeginTextureMode(_sceneTarget);
            Raylib.ClearBackground(SceneRenderer.ToRaylib(SceneRenderer.ClearColor(camera)));
            if (camera is not null) _scene?.Draw(world, camera, Lighting);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(_target);
            CopyOpaque(_sceneTarget.Texture, sceneWidth, sceneHeight, 0, 0, _view.Width, _view.Height);
        }
        else
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(SceneRenderer.ToRaylib(SceneRenderer.ClearColor(camera)));
            if (camera is not null) _scene?.Draw(world, camera, Lighting);
        }
        _ui?.Draw(UiSystem.For(runtime).DrawList.Commands, _view.Height);
        if (_overlay is not null && world.OverlayCount > 0) world.PaintOverlays(_overlay);
        Raylib.EndTextureMode();

        Present();
        LastRenderSeconds = Stopwatch.GetElapsedTime(renderStart).TotalSeconds;
    }

    /// <summary>
    /// Puts the finished view in the window: the view's pixels copied as they are (a framebuffer blit: no
    /// blending, so nothing of the window shows through and the window shows what a screenshot holds, and no
    /// shader) and the bars filled black, every frame. The window is never cleared as a whole: only the pixels
    /// outside the view are written besides the copy.
    /// </summary>
    private void Present()
    {
        Raylib.BeginDrawing();
        Span<PixelRect> bars = stackalloc PixelRect[2];
        int barCount = LetterboxBars.Of(_view, bars);
        for (int i = 0; i < barCount; i++)
            Raylib.DrawRectangle(bars[i].X, bars[i].Y, bars[i].Width, bars[i].Height, Raylib_cs.Color.Black);
        FramebufferBlit.ToWindow(_target, _view.X, _view.Y, Raylib.GetRenderHeight());
        Raylib.EndDrawing();
    }

    /// <summary>Draws a render target's picture into a rectangle of the current target, replacing what is there.</summary>
    private static void CopyOpaque(Rl.Texture2D texture, int width, int height, int x, int y, int toWidth, int toHeight)
    {
        // The blend state applies when the batch is drawn: flush around the copy.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom-up: a negative source height draws them upright.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, width, -height), new Rectangle(x, y, toWidth, toHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The frame measured is the whole interval between two renders (update, drawing and the swap).
    private void ChooseScale(Runtime runtime)
    {
        long now = Stopwatch.GetTimestamp();
        double frame = _lastRenderStart == 0 ? double.NaN : Stopwatch.GetElapsedTime(_lastRenderStart, now).TotalSeconds;
        _lastRenderStart = now;
        int fps = runtime.Platform.TargetFrameRate;
        RenderScale = _governor.Update(RenderQuality, frame, 1.0 / (fps > 0 ? fps : 60));
    }

    private void EnsureSceneTarget(int width, int height)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height) return;
        if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    // Every effect is asked each frame (the blur tracks the previous view even while off); the last material wins.
    private Material? ImageEffect(Camera camera)
    {
        Material? pass = null;
        camera.GetEffects(_effects);
        foreach (var effect in _effects)
        {
            Material? m = null;
            try { m = effect.RenderImage(camera); }
            catch (Exception e) { Runtime.Report(effect, e); }
            if (m is null) continue;
            if (m.shader.name == MotionBlurPass.ShaderName) pass = m;
            else if (_unknownEffects.Add(m.shader.name)) Debug.LogWarning($"[Render] image effect shader '{m.shader.name}' is not drawn by this backend");
        }
        _effects.Clear();
        return pass;
    }

    private void EnsureTarget()
    {
        if (_hasTarget && _target.Texture.Width == _view.Width && _target.Texture.Height == _view.Height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(_view.Width, _view.Height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    /// <inheritdoc />
    public bool CaptureScreenshot(string path)
    {
        CheckThread();
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!_hasTarget)
        {
            Debug.LogError("[ScreenCapture] no frame has been rendered yet");
            return false;
        }
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[ScreenCapture] cannot create the folder for {full}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            // ExportImage picks the encoder from the extension.
            var png = Path.ChangeExtension(full, ".png") == full ? full : full + ".png";
            bool ok = Raylib.ExportImage(image, png);
            if (!ok) Debug.LogError("[ScreenCapture] could not write " + png);
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void OpenUrl(string url)
    {
        // Web pages and local documents only: anything else could name a program the opener would run.
        if (OpenableAddress.Resolve(url) is { } address)
            Raylib.OpenURL(address);
        else
            Debug.LogWarning("[Application] not opened (neither a web address nor a local document): " + url);
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _threadId)
            throw new InvalidOperationException("[Window] Raylib calls must stay on the thread that opened the window");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        _disposed = true;
        _scene?.Dispose();
        _blur?.Dispose();
        _textures?.Dispose();
        _text?.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasSceneTarget) Raylib.UnloadRenderTexture(_sceneTarget);
        _hasSceneTarget = false;
        if (AudioReady) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
