using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Desktop;

public sealed class PlatformClickTests
{
    private const uint LDown = Win32ButtonMessages.WM_LBUTTONDOWN, LUp = Win32ButtonMessages.WM_LBUTTONUP, LDouble = Win32ButtonMessages.WM_LBUTTONDBLCLK;
    private const uint RDown = Win32ButtonMessages.WM_RBUTTONDOWN, RUp = Win32ButtonMessages.WM_RBUTTONUP;
    private const uint MDown = Win32ButtonMessages.WM_MBUTTONDOWN, MUp = Win32ButtonMessages.WM_MBUTTONUP;
    private const uint MouseMove = 0x0200;

    // A button message's lParam: x in the low word, y in the high word, both signed 16-bit.
    private static nint At(int x, int y) => (nint)(((y & 0xFFFF) << 16) | (x & 0xFFFF));

    private static (int[] clicks, Vector2?[] at) Poll(IPlatformClickSource source)
    {
        var clicks = new int[3];
        var at = new Vector2?[3];
        source.Poll(clicks, at);
        return (clicks, at);
    }

    public static TheoryData<uint[], int[]> Sequences => new()
    {
        // A press and release inside one frame: the click raylib's sampling misses.
        { [LDown, LUp], [1, 0, 0] },
        // The second press of a double click arrives as a double-click message.
        { [LDown, LUp, LDouble, LUp], [2, 0, 0] },
        { [RDown, RUp, MDown, MUp], [0, 1, 1] },
        // A release whose press we never saw (pressed elsewhere, let go over us) is no click.
        { [LUp, RUp], [0, 0, 0] },
        // Only pressed: a click once released, in a later frame.
        { [LDown, MouseMove], [0, 0, 0] },
        // A second press while held (no release between) counts once.
        { [LDown, LDown, LUp], [1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Window_messages_are_counted_as_whole_clicks_per_button(uint[] messages, int[] expected)
    {
        var source = new Win32ButtonMessages();
        foreach (var m in messages) source.Deliver(m, At(5, 5));
        Assert.Equal(expected, Poll(source).clicks);
    }

    [Fact]
    public void A_click_carries_where_it_was_pressed_and_a_read_takes_it_only_once()
    {
        var source = new Win32ButtonMessages();
        source.Deliver(LDown, At(-12, 700)); // left of the client area, as a capture reports it
        source.Deliver(MouseMove, At(40, 40));
        source.Deliver(LUp, At(40, 40));
        var (clicks, at) = Poll(source);
        Assert.Equal(1, clicks[0]);
        Assert.Equal(new Vector2(-12, 700), at[0]);
        Assert.Null(at[1]);
        (clicks, at) = Poll(source);
        Assert.Equal([0, 0, 0], clicks);
        Assert.Null(at[0]);
    }

    [Fact]
    public void A_press_held_over_a_frame_is_a_click_in_the_frame_it_is_let_go()
    {
        var source = new Win32ButtonMessages();
        source.Deliver(RDown, At(100, 200));
        Assert.Equal([0, 0, 0], Poll(source).clicks);
        source.Deliver(RUp, At(100, 200));
        var (clicks, at) = Poll(source);
        Assert.Equal([0, 1, 0], clicks);
        Assert.Equal(new Vector2(100, 200), at[1]);
    }

    [Fact]
    public void Presses_outside_our_window_are_not_counted()
    {
        var counter = new ButtonClickCounter();
        counter.Press(0, overUs: false, new Vector2(1, 1));
        counter.Release(0);
        counter.Press(1, overUs: true, null);
        counter.Release(1);
        var clicks = new int[3];
        var at = new Vector2?[3];
        counter.Take(clicks, at);
        Assert.Equal([0, 1, 0], clicks);
        Assert.Null(at[1]);
    }

    [Fact]
    public void Attaching_needs_windows_and_a_window()
    {
        Assert.Null(Win32ButtonMessages.TryAttach(0));
        if (!OperatingSystem.IsWindows()) Assert.Null(Win32ButtonMessages.TryAttach(1234));
    }
}
