namespace Tamborin.Engine;

/// <summary>
/// Decides where the window opens: a remembered placement when its monitor is still there (pulled back
/// onto that monitor if it no longer fits), otherwise the largest 9:16 window that fits in 90 % of the
/// current monitor's work area, centred on it.
/// </summary>
internal static class WindowFit
{
    /// <summary>Share of the work area a fitted window may fill, so it never touches panels or screen edges.</summary>
    public const double ScreenShare = 0.9;
    /// <summary>The smallest window the player can make (the window's minimum size).</summary>
    public const int MinWidth = 90;
    /// <summary>The smallest window height.</summary>
    public const int MinHeight = 160;

    /// <summary>The largest whole 9:16 rectangle inside 90 % of <paramref name="area"/>, centred on it.</summary>
    public static PixelRect Fit(PixelRect area)
    {
        // Whole multiples of 9 × 16 keep the view free of one-pixel bars.
        int steps = (int)Math.Floor(Math.Min(area.Width * ScreenShare / Letterbox.AspectWidth,
                                             area.Height * ScreenShare / Letterbox.AspectHeight));
        steps = Math.Max(steps, MinWidth / Letterbox.AspectWidth);
        int width = steps * Letterbox.AspectWidth;
        int height = steps * Letterbox.AspectHeight;
        return new PixelRect(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height);
    }

    /// <summary>
    /// A monitor's work area: the desktop's work area (as the platform reports it for the whole desktop)
    /// where it overlaps the monitor, else the whole monitor.
    /// </summary>
    public static PixelRect WorkArea(PixelRect monitor, PixelRect? desktopWorkArea)
    {
        if (desktopWorkArea is not { } work) return monitor;
        var overlap = monitor.Intersect(work);
        // A work area that leaves less than half the monitor is some other monitor's, or a bad report.
        return overlap.Width * 2 >= monitor.Width && overlap.Height * 2 >= monitor.Height ? overlap : monitor;
    }

    /// <summary>True when a remembered placement can be restored: its monitor is there and it has a real size.</summary>
    public static bool IsUsable(WindowPlacement saved, int monitorCount) =>
        saved.Monitor >= 0 && saved.Monitor < monitorCount && saved.Width >= MinWidth && saved.Height >= MinHeight;

    /// <summary>Where to open, given what was remembered (null: nothing) and the monitors there are now.</summary>
    /// <returns>The placement, or null when there is no monitor to place on (the window stays where it opened).</returns>
    public static WindowPlacement? Resolve(WindowPlacement? saved, IReadOnlyList<MonitorInfo> monitors, int currentMonitor)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        bool fullscreen = saved?.Fullscreen ?? false;
        if (monitors.Count == 0) return null;
        if (saved is { } s && IsUsable(s, monitors.Count))
        {
            var bounds = monitors[s.Monitor].Bounds;
            int width = Math.Min(s.Width, bounds.Width);
            int height = Math.Min(s.Height, bounds.Height);
            int x = Math.Clamp(s.X, bounds.X, bounds.Right - width);
            int y = Math.Clamp(s.Y, bounds.Y, bounds.Bottom - height);
            return new WindowPlacement(x, y, width, height, s.Monitor, fullscreen);
        }
        int monitor = currentMonitor >= 0 && currentMonitor < monitors.Count ? currentMonitor : 0;
        var fit = Fit(monitors[monitor].WorkArea);
        return new WindowPlacement(fit.X, fit.Y, fit.Width, fit.Height, monitor, fullscreen);
    }
}
