/*
 * Binds the libX11 and libXi functions through which X11RawButtons reads raw mouse-button events,
 * and mirrors the C structs they use. The reader opens a display, looks up the extension's opcode,
 * checks the XInput2 version and selects events, then drains the queue with XPending, XNextEvent
 * and XGetEventData. C longs and X ids are pointer-sized here (nint or nuint), so a field of the
 * wrong width would shift those after it.
 */
using System.Runtime.InteropServices;

namespace Tamborin.Engine;

/// <summary>The few Xlib and XInput2 calls the raw mouse-button reader needs (64-bit layouts).</summary>
internal static unsafe partial class X11Native
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;
    public const int AnyPropertyType = 0;
    /// <summary>
    /// XIQueryVersion, XISelectEvents and XGetWindowProperty return this on success;
    /// XQueryExtension, XGetEventData and XQueryPointer instead return 0 for failure.
    /// </summary>
    public const int Success = 0;

    [LibraryImport(Xlib)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so ask XPending first.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XNextEvent(nint display, XEvent* ev);

    /// <summary>
    /// A nonzero return means cookie-&gt;data is filled and must be released with XFreeEventData.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    /// <summary>
    /// offset and length count 32-bit units, yet items of format 32 arrive as 8-byte C longs.
    /// Release data with XFree.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Xlib)]
    public static partial int XFree(nint data);

    [LibraryImport(Xlib)]
    public static partial int XSync(nint display, int discard);

    /// <summary>
    /// The handler is process-wide; the return value is the one it replaces, which X11RawButtons
    /// keeps for errors on other displays.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>The Xlib event union (24 longs).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        public int type;
        /// <summary>
        /// The type, 4 bytes of alignment and 23 × 8 make 192 bytes, the size of the union
        /// XNextEvent fills.
        /// </summary>
        private fixed long _pad[23];
    }

    /// <summary>What every generic (extension) event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public XGenericHead head;
        public uint cookie;
        public nint data;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEventHead
    {
        public XGenericHead head;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// The button number, at offset 56: 40 bytes of head, 8 of time and two 4-byte ids.
        /// </summary>
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        /// <summary>
        /// Length in bytes. Event n is bit n &amp; 7 of byte n &gt;&gt; 3, so event 16 is in byte 2
        /// and needs at least 3 bytes.
        /// </summary>
        public int mask_len;
        public byte* mask;
    }

    /// <summary>The first fields of XErrorEvent: enough to tell whose display erred.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XErrorEventHead
    {
        public int type;
        public nint display;
    }
}
