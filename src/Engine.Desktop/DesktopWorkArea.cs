using System.Runtime.InteropServices;

namespace Tamborin.Engine;

/// <summary>
/// The part of the desktop that panels, task bars and docks leave free, as the platform reports it:
/// "_NET_WORKAREA" of the current virtual desktop on X11, SPI_GETWORKAREA on Windows. Null where the
/// platform does not say (no window manager, another platform, or any failure): callers use the monitor.
/// </summary>
internal static partial class DesktopWorkArea
{
    public static PixelRect? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return ReadWindows();
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return ReadX11();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Debug.LogWarning("[Window] work area not readable (" + e.Message + "): the whole monitor is used");
        }
        return null;
    }

    private static PixelRect? ReadWindows()
    {
        const uint spiGetWorkArea = 0x0030;
        var rect = default(Win32Rect);
        if (!SystemParametersInfoW(spiGetWorkArea, 0, ref rect, 0)) return null;
        var area = new PixelRect(rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top);
        return area.IsEmpty ? null : area;
    }

    private static PixelRect? ReadX11()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = X11Native.XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            nuint root = X11Native.XDefaultRootWindow(display);
            var values = ReadCardinals(display, root, "_NET_WORKAREA");
            if (values is null || values.Length < 4) return null;
            // Four numbers (x, y, width, height) per virtual desktop.
            var desktop = ReadCardinals(display, root, "_NET_CURRENT_DESKTOP");
            long index = desktop is { Length: > 0 } ? desktop[0] : 0;
            if (index < 0 || (index + 1) * 4 > values.Length) index = 0;
            int at = (int)index * 4;
            var area = new PixelRect((int)values[at], (int)values[at + 1], (int)values[at + 2], (int)values[at + 3]);
            return area.IsEmpty ? null : area;
        }
        finally
        {
            _ = X11Native.XCloseDisplay(display);
        }
    }

    // A 32-bit CARDINAL property of a window; Xlib hands 32-bit items back as C longs.
    private static long[]? ReadCardinals(nint display, nuint window, string name)
    {
        const nuint xaCardinal = 6;
        nuint atom = X11Native.XInternAtom(display, name, 1);
        if (atom == 0) return null;
        int status = X11Native.XGetWindowProperty(display, window, atom, 0, 64, 0, xaCardinal,
            out nuint actualType, out int actualFormat, out nuint count, out _, out nint data);
        try
        {
            if (status != 0 || data == 0 || actualType != xaCardinal || actualFormat != 32) return null;
            var values = new long[(int)count];
            for (int i = 0; i < values.Length; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            return values;
        }
        finally
        {
            if (data != 0) _ = X11Native.XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Win32Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfoW(uint action, uint param, ref Win32Rect rect, uint winIni);
}
