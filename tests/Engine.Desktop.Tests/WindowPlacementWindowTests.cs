/*
 * Opens real windows through DesktopHost and compares what Raylib reports with the placement that
 * was expected. Hosts in a test share their keys and data folder, so closing one and opening the
 * next stands for a restart, with the store in that folder carrying the placement across. They are
 * opened one after another, since Raylib's window calls act on a single global window. Frames are
 * stepped after each start or change before the window is measured.
 */
using Raylib_cs;

namespace Tamborin.Engine.Tests.Desktop;

/// <summary>The real window: fitted to the screen, remembered across a restart, fullscreen and back (under Xvfb in CI).</summary>
public sealed class WindowPlacementWindowTests : IDisposable
{
    private static readonly WindowPlacementKeys _keys = new("W", "H", "X", "Y", "Mon", "Full");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tamborin-place-" + Guid.NewGuid().ToString("N"));

    private DesktopHost Open() => new(new DesktopHostOptions
    {
        Audio = false,
        VSync = false,
        FitToScreen = true,
        PlacementKeys = _keys,
        Runtime = new RuntimeOptions { DataPath = _data },
    });

    /// <summary>
    /// Asks Raylib for its current window, so a host must be open; the position comes as floats and
    /// is cut to whole pixels.
    /// </summary>
    private static PixelRect WindowRect()
    {
        var at = Raylib.GetWindowPosition();
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++) host.Step(1f / 60f);
    }

    [WindowFact]
    public void A_first_start_opens_fully_on_screen_at_nine_by_sixteen_filling_most_of_the_monitor()
    {
        WindowFactAttribute.RequireDisplay();
        using var host = Open();
        Frames(host, 2);
        var window = WindowRect();
        var monitor = WindowKeeper.Monitors()[Raylib.GetCurrentMonitor()];
        Assert.True(monitor.WorkArea.Contains(window), $"window {window} not inside work area {monitor.WorkArea}");
        Assert.Equal(window.Width * 16, window.Height * 9);
        // Bounded by the height or the width of 90 % of the work area, less than one 9 × 16 step short of it.
        double heightShare = window.Height / (double)monitor.WorkArea.Height;
        double widthShare = window.Width / (double)monitor.WorkArea.Width;
        // The fit steps down from 90 % to a whole multiple of 9 × 16, so the larger share ends
        // just under 0.9: for a work area 768 px high, 691.2 becomes 688, a share of about 0.896.
        Assert.InRange(Math.Max(heightShare, widthShare), 0.85, 0.9);
        // This is the left gap minus the right gap. An odd number of spare pixels cannot be split
        // evenly: 1366 - 387 leaves 979, so the gaps are 489 and 490 and the difference is -1.
        Assert.InRange(window.X - monitor.WorkArea.X - (monitor.WorkArea.Right - window.Right), -1, 1);
        Assert.False(Raylib.IsWindowHidden());
        // The runtime's screen is the letterboxed view of that window.
        Assert.Equal((window.Width, window.Height), (Screen.width, Screen.height));
    }

    [WindowFact]
    public void A_moved_and_resized_window_comes_back_at_the_same_size_and_place()
    {
        WindowFactAttribute.RequireDisplay();
        // Deliberately not 9:16: 610 × 9 / 16 is 343.1, less than the width of 420, so the view
        // becomes 343 wide with bars at the sides.
        var wanted = new PixelRect(37, 21, 420, 610);
        using (var host = Open())
        {
            Frames(host, 2);
            Raylib.SetWindowSize(wanted.Width, wanted.Height);
            Raylib.SetWindowPosition(wanted.X, wanted.Y);
            Frames(host, 3);
            Assert.Equal(wanted, WindowRect());
        }
        using (var host = Open())
        {
            Frames(host, 2);
            Assert.Equal(wanted, WindowRect());
            // The view keeps 9:16 inside the remembered window, with bars.
            Assert.Equal((343, 610), (Screen.width, Screen.height));
        }
    }

    [WindowFact]
    public void Fullscreen_fills_the_monitor_is_remembered_and_returns_to_the_window_it_left()
    {
        WindowFactAttribute.RequireDisplay();
        PixelRect windowed;
        using (var host = Open())
        {
            Frames(host, 2);
            // Must be read before the switch, because in fullscreen WindowRect gives the monitor's
            // bounds. The two later runs are compared with this value.
            windowed = WindowRect();
            Screen.fullScreen = true;
            Frames(host, 3);
            var monitor = WindowKeeper.Monitors()[Raylib.GetCurrentMonitor()].Bounds;
            Assert.Equal(monitor, WindowRect());
        }
        using (var host = Open())
        {
            Frames(host, 3);
            Assert.True(Screen.fullScreen);
            Assert.True(WindowKeeper.IsFullscreen);
            // This run started in fullscreen, so the window to return to has to come from what the
            // first run stored.
            Screen.fullScreen = false;
            Frames(host, 3);
            Assert.Equal(windowed, WindowRect());
        }
        // A third start shows that leaving fullscreen was remembered too, along with the
        // rectangle.
        using (var host = Open())
        {
            Frames(host, 2);
            Assert.False(Screen.fullScreen);
            Assert.Equal(windowed, WindowRect());
        }
    }

    [WindowFact]
    public void A_window_remembered_on_a_monitor_that_is_gone_is_fitted_to_the_current_one()
    {
        WindowFactAttribute.RequireDisplay();
        // The store is saved and closed before the host opens, in the host's own data folder under
        // the default file name, so the entry is there when the host starts.
        using (var store = new KeyValueStore(Path.Combine(_data, KeyValueStore.DefaultFileName)))
        {
            WindowMemory.SaveRect(store, _keys, new WindowPlacement(5000, 40, 400, 700, 7, false));
            Assert.True(store.Save());
        }
        using var host = Open();
        Frames(host, 2);
        var monitor = WindowKeeper.Monitors()[Raylib.GetCurrentMonitor()];
        Assert.Equal(WindowFit.Fit(monitor.WorkArea), WindowRect());
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
