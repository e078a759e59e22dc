using System.Numerics;
using System.Runtime.InteropServices;

namespace Tamborin.Engine;

/// <summary>
/// Mouse clicks from the window's own messages on Windows. Raylib samples the buttons once a frame, so a press
/// and its release that both arrive between two samples (a touchpad tap, a click with no hold) leave no trace
/// there; the window procedure sees both. The window's procedure is wrapped: every message still goes on to
/// the one it had. Button messages reach the window only when the press is on it (or it holds the capture),
/// so each counts. A reader made with <c>new</c> wraps nothing: <see cref="Deliver"/> feeds it a message as the
/// procedure would (tests, on any system).
/// </summary>
internal sealed unsafe partial class Win32ButtonMessages : IPlatformClickSource
{
    public const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;
    public const uint WM_RBUTTONDOWN = 0x0204, WM_RBUTTONUP = 0x0205, WM_RBUTTONDBLCLK = 0x0206;
    public const uint WM_MBUTTONDOWN = 0x0207, WM_MBUTTONUP = 0x0208, WM_MBUTTONDBLCLK = 0x0209;
    private const uint WM_NCDESTROY = 0x0082;
    private const int GWLP_WNDPROC = -4;
    private const string User32 = "user32.dll";

    // The procedure is a static entry point: it finds the reader of its window here.
    private static readonly Dictionary<nint, Win32ButtonMessages> _byWindow = new();

    private readonly ButtonClickCounter _counter = new();
    private nint _previous;

    /// <summary>Wraps the window's procedure; null off Windows, without a window, or when the system refuses.</summary>
    public static Win32ButtonMessages? TryAttach(nint window)
    {
        if (!OperatingSystem.IsWindows() || window == 0) return null;
        try
        {
            var reader = new Win32ButtonMessages();
            _byWindow[window] = reader;
            reader._previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&Procedure);
            if (reader._previous == 0)
            {
                _byWindow.Remove(window);
                return null;
            }
            Debug.Log("[Input] mouse buttons also read from the window's messages");
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _byWindow.Remove(window);
            return null;
        }
    }

    /// <summary>One message as the window procedure receives it: button presses and releases are counted, all else ignored.</summary>
    public void Deliver(uint message, nint lParam)
    {
        switch (message)
        {
            case WM_LBUTTONDOWN or WM_LBUTTONDBLCLK: _counter.Press(0, true, PositionOf(lParam)); break;
            case WM_RBUTTONDOWN or WM_RBUTTONDBLCLK: _counter.Press(1, true, PositionOf(lParam)); break;
            case WM_MBUTTONDOWN or WM_MBUTTONDBLCLK: _counter.Press(2, true, PositionOf(lParam)); break;
            case WM_LBUTTONUP: _counter.Release(0); break;
            case WM_RBUTTONUP: _counter.Release(1); break;
            case WM_MBUTTONUP: _counter.Release(2); break;
        }
    }

    /// <summary>The client position a button message carries: signed 16-bit x in the low word, y in the high word.</summary>
    public static Vector2 PositionOf(nint lParam) => new((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));

    /// <inheritdoc />
    public void Poll(Span<int> clicks, Span<Vector2?> at) => _counter.Take(clicks, at);

    [UnmanagedCallersOnly]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        if (!_byWindow.TryGetValue(window, out var reader)) return DefWindowProcW(window, message, wParam, lParam);
        reader.Deliver(message, lParam);
        var previous = reader._previous;
        // The window is going: hand it back its own procedure and forget it.
        if (message == WM_NCDESTROY)
        {
            SetWindowLongPtrW(window, GWLP_WNDPROC, previous);
            _byWindow.Remove(window);
        }
        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [LibraryImport(User32)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport(User32)]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [LibraryImport(User32)]
    private static partial nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);
}
