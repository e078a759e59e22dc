namespace Tamborin.Engine;

/// <summary>
/// Runs a runtime in a window: each frame reads the window, runs one <see cref="Runtime.Tick"/> with the real
/// frame time (clamped), and toggles fullscreen on F11, until the window is closed or the game quits.
/// The window opens fitted to the screen or where it was left (see <see cref="DesktopHostOptions"/>).
/// Disposing shuts the runtime down (store flushed) and closes the sound device and the window.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly float _maxDelta;
    private readonly WindowKeeper _window;
    private bool _disposed;

    /// <summary>Opens the window and creates the runtime (which becomes current). Throws when there is no display.</summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        options ??= new DesktopHostOptions();
        _maxDelta = options.MaxDeltaTime > 0f ? options.MaxDeltaTime : 0.1f;
        LoadedMemory.LimitNativeArenas();
        Backend = new RaylibBackend(options);
        LoadedMemory.Enabled = true;
        var runtimeOptions = options.Runtime;
        runtimeOptions.ScreenWidth = Backend.ScreenWidth;
        runtimeOptions.ScreenHeight = Backend.ScreenHeight;
        try
        {
            Runtime = new Runtime(Backend, runtimeOptions);
        }
        catch
        {
            Backend.Dispose();
            throw;
        }
        try
        {
            // The store the placement is remembered in belongs to the runtime: place the window once it exists.
            _window = new WindowKeeper(options, Runtime);
            Backend.RefreshView();
        }
        catch
        {
            Runtime.Dispose();
            throw;
        }
    }

    /// <summary>The runtime.</summary>
    public Runtime Runtime { get; }
    /// <summary>The window backend.</summary>
    public RaylibBackend Backend { get; }

    /// <summary>Runs one frame of the given length (the loop uses the window's frame time).</summary>
    public void Step(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Backend.BeginFrame(Runtime);
        Runtime.Tick(Math.Clamp(unscaledDeltaTime, 0f, _maxDelta));
        if (Backend.TakeFullscreenToggle()) Runtime.Platform.FullScreen = !Runtime.Platform.FullScreen;
        _window.Update();
    }

    /// <summary>Runs frames until the window is closed or the game calls <see cref="Application.Quit"/>.</summary>
    public void Run()
    {
        bool first = true;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            // The first frame has no measured length yet.
            float dt = first ? 1f / 60f : Raylib_cs.Raylib.GetFrameTime();
            first = false;
            Step(dt);
        }
    }

    /// <summary>Shuts the runtime down, then the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The runtime disposes its backend after flushing the store.
        Runtime.Dispose();
    }
}
