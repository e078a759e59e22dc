/*
 * Checks that DisplayCheck reports a display only when something answers: unusable X display
 * strings are refused, and a Wayland name is tried against a real Unix socket before, during and
 * after its listener's life.
 */
using System.Net.Sockets;

namespace Tamborin.Engine.Tests.Desktop;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    [InlineData(":9876")]      // a display number no server listens on
    [InlineData("unix:9876.0")]
    public void ADisplayThatDoesNotAnswerIsNoDisplay(string? display) => Assert.False(DisplayCheck.CanReachX(display));

    [Fact]
    public void AWaylandSocketCountsOnlyWhileSomethingListensOnIt()
    {
        // A fresh folder for each run keeps the fixed socket name from meeting another run's
        // socket.
        var folder = Directory.CreateTempSubdirectory("tamborin-display-");
        try
        {
            Assert.False(DisplayCheck.CanReachWayland("wayland-test", folder.FullName));
            // The block's end closes the listener, so the last check runs with nobody listening.
            using (var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            {
                listener.Bind(new UnixDomainSocketEndPoint(Path.Combine(folder.FullName, "wayland-test")));
                listener.Listen(1);
                Assert.True(DisplayCheck.CanReachWayland("wayland-test", folder.FullName));
                // A full path needs no folder, hence the null.
                Assert.True(DisplayCheck.CanReachWayland(Path.Combine(folder.FullName, "wayland-test"), null));
            }
            // The socket file stays behind a compositor that died: still no display.
            Assert.False(DisplayCheck.CanReachWayland("wayland-test", folder.FullName));
        }
        finally { folder.Delete(recursive: true); }
    }
}
