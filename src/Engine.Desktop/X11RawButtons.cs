using System.Numerics;
using System.Runtime.InteropServices;
using static Tamborin.Engine.X11Native;

namespace Tamborin.Engine;

/// <summary>
/// Mouse button presses as the X server saw them, from XInput2 raw button events read on a display connection
/// of our own. Raylib samples the buttons once a frame, so a press and its release between two samples (a
/// touchpad tap, a click with no hold) leave no trace there; the server's event stream has both. A press counts
/// when the pointer is over this process's window (found by its _NET_WM_PID), its release wherever it happens.
/// One reader serves the process; it is null where there is no X display or no XInput2.
/// </summary>
internal sealed unsafe class X11RawButtons : IPlatformClickSource
{
    private static readonly Lazy<X11RawButtons?> _shared = new(TryOpen);
    private static nint _ourDisplay;
    private static nint _previousErrorHandler;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nuint _root;
    private readonly nuint _pidAtom;
    private readonly int _pid = Environment.ProcessId;
    private readonly ButtonClickCounter _counter = new();

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    /// <summary>The process's reader, opened on first use; null when the platform has none.</summary>
    public static X11RawButtons? Shared => _shared.Value;

    private static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }
            // A window that goes away while we look at it must not end the process (Xlib's default on an error).
            _ourDisplay = display;
            _previousErrorHandler = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
            Debug.Log("[Input] mouse buttons also read from the X server's raw events");
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool SelectRawButtons(nint display)
    {
        int major = 2, minor = 1;
        if (XIQueryVersion(display, ref major, ref minor) != Success) return false;
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != Success) return false;
        XSync(display, 0);
        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint error)
    {
        if (display == _ourDisplay) return 0;
        return _previousErrorHandler != 0 ? ((delegate* unmanaged<nint, nint, int>)_previousErrorHandler)(display, error) : 0;
    }

    /// <inheritdoc />
    public void Poll(Span<int> clicks, Span<Vector2?> at)
    {
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            if (ev.type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->head.extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            try
            {
                int type = cookie->head.evtype;
                if (type is XI_RawButtonPress or XI_RawButtonRelease && cookie->data != 0)
                    Apply(type == XI_RawButtonPress, ((XIRawEventHead*)cookie->data)->detail);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
        _counter.Take(clicks, at);
    }

    private void Apply(bool press, int detail)
    {
        // X numbers the buttons 1 left, 2 middle, 3 right (4 and up are the wheel).
        int b = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (b < 0) return;
        if (!press)
        {
            _counter.Release(b);
            return;
        }
        // Where the press fell in our window, as the server has it: raylib may not have read the pointer's move
        // to it yet (the move and a zero-hold click arrive together).
        bool over = PointerOverOurWindow(out var at);
        _counter.Press(b, over, at);
    }

    // Down the stack of windows under the pointer: is one of them ours (and so not covered by another's)?
    private bool PointerOverOurWindow(out Vector2 at)
    {
        at = default;
        nuint window = _root;
        for (int depth = 0; depth < 8; depth++)
        {
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) return false;
            if (OwnedByUs(child))
            {
                if (XQueryPointer(_display, child, out _, out _, out _, out _, out int x, out int y, out _) == 0) return false;
                at = new Vector2(x, y);
                return true;
            }
            window = child;
        }
        return false;
    }

    private bool OwnedByUs(nuint window)
    {
        if (_pidAtom == 0) return false;
        if (XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, AnyPropertyType,
                out _, out int format, out nuint items, out _, out nint data) != Success) return false;
        try
        {
            // Format 32 comes back as C longs.
            return data != 0 && format == 32 && items >= 1 && Marshal.ReadInt64(data) == _pid;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }
}
