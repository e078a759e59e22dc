using System.Globalization;
using System.Net.Sockets;

namespace Tamborin.Engine;

/// <summary>
/// Whether a window can be opened. Without a display Raylib's window creation kills the process natively,
/// and so does a DISPLAY that names a server which is not there: the check connects to it first.
/// </summary>
public static class DisplayCheck
{
    private static readonly TimeSpan _connectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>True when an X or Wayland display answers (or on a platform that always has one).</summary>
    public static bool HasDisplay
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
            return CanReachWayland(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))
                || CanReachX(Environment.GetEnvironmentVariable("DISPLAY"));
        }
    }

    /// <summary>The reason a window cannot open, for messages.</summary>
    public const string NoDisplayMessage = "no display: start one, or run with --headless";

    /// <summary>True when the X server named like ":1", "unix:1.0" or "host:0" accepts a connection.</summary>
    public static bool CanReachX(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        if (host.Length == 0 || host == "unix")
        {
            string path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            // The X server listens on the file and on the abstract name of the same path.
            return ConnectUnix(path) || ConnectUnix("\0" + path);
        }
        return ConnectTcp(host, 6000 + number);
    }

    /// <summary>True when the Wayland compositor's socket accepts a connection.</summary>
    public static bool CanReachWayland(string? display, string? runtimeDir)
    {
        if (string.IsNullOrEmpty(display)) return false;
        string path = Path.IsPathRooted(display) ? display : Path.Combine(runtimeDir ?? string.Empty, display);
        return Path.IsPathRooted(path) && ConnectUnix(path);
    }

    private static bool ConnectUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static bool ConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            // A bounded probe before any window or frame loop exists: nothing else waits on this thread.
#pragma warning disable RS0030
            return client.ConnectAsync(host, port).Wait(_connectTimeout) && client.Connected;
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
