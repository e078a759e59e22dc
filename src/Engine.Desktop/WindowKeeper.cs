using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>
/// Places the window when it opens (remembered placement, or fitted to the monitor) and then, once a frame,
/// applies the runtime's fullscreen switch and remembers the windowed size, position and monitor and the
/// fullscreen choice in the store. Raylib calls only: it runs on the window's thread.
/// </summary>
internal sealed class WindowKeeper
{
    // Frames after a fullscreen change during which the window is still moving to its new rectangle.
    private const int SettleFrames = 3;
    private readonly PlatformInfo _platform;
    private readonly KeyValueStore _store;
    private readonly WindowPlacementKeys? _keys;
    private WindowPlacement _remembered;
    private bool _rememberedFullscreen;
    private int _settling;

    /// <summary>Places the (hidden) window, shows it, and goes fullscreen when that was remembered.</summary>
    public WindowKeeper(DesktopHostOptions options, Runtime runtime)
    {
        _platform = runtime.Platform;
        _store = runtime.Store;
        _keys = options.PlacementKeys;
        var saved = _keys is null ? null : WindowMemory.Load(_store, _keys);
        var monitors = Monitors();
        var placement = saved is null && !options.FitToScreen
            ? null
            : WindowFit.Resolve(saved, monitors, Raylib.GetCurrentMonitor());
        if (placement is { } p)
        {
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _remembered = Current();
        _rememberedFullscreen = placement?.Fullscreen ?? false;
        _platform.FullScreen = _rememberedFullscreen;
        string how = placement is null ? "" : saved is { } s && WindowFit.IsUsable(s, monitors.Count) ? " (remembered)" : " (fitted to the screen)";
        Debug.Log($"[Window] {_remembered.Width}x{_remembered.Height} at ({_remembered.X},{_remembered.Y}) on monitor {_remembered.Monitor}" +
                  how + (_rememberedFullscreen ? ", fullscreen" : ""));
        Update();
    }

    /// <summary>The monitors there are now, with their work areas.</summary>
    public static IReadOnlyList<MonitorInfo> Monitors()
    {
        var desktopWork = DesktopWorkArea.Read();
        int count = Raylib.GetMonitorCount();
        var monitors = new List<MonitorInfo>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var bounds = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            monitors.Add(new MonitorInfo(bounds, WindowFit.WorkArea(bounds, desktopWork)));
        }
        return monitors;
    }

    /// <summary>True while the window fills its monitor.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Applies the fullscreen switch and remembers what changed; the host calls it after each frame.</summary>
    public void Update()
    {
        bool wanted = _platform.FullScreen;
        if (wanted != IsFullscreen)
        {
            // Borderless on the current monitor: no video mode change, and raylib restores the windowed rectangle.
            Raylib.ToggleBorderlessWindowed();
            _settling = SettleFrames;
        }
        if (_keys is null) return;
        if (wanted != _rememberedFullscreen)
        {
            _rememberedFullscreen = wanted;
            WindowMemory.SaveFullscreen(_store, _keys, wanted);
        }
        if (_settling > 0)
        {
            _settling--;
            return;
        }
        // Only a normal window is worth remembering: not fullscreen, minimised or maximised.
        if (wanted || IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var now = Current();
        if (now == _remembered) return;
        _remembered = now;
        WindowMemory.SaveRect(_store, _keys, now);
    }

    // The windowed rectangle as it is now (the fullscreen choice is kept apart).
    private static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetCurrentMonitor(), false);
    }
}
