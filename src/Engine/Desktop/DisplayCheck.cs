namespace Tamborin.Engine;

/// <summary>Whether a window can be opened: without a display Raylib's window creation kills the process natively.</summary>
public static class DisplayCheck
{
    /// <summary>True when an X or Wayland display is named (or on a platform that always has one).</summary>
    public static bool HasDisplay
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                   !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        }
    }

    /// <summary>The reason a window cannot open, for messages.</summary>
    public const string NoDisplayMessage = "no display: DISPLAY and WAYLAND_DISPLAY are unset (run under Xvfb, e.g. 'Xvfb :99 &' and DISPLAY=:99)";
}
