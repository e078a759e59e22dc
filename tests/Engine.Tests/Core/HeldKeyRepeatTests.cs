/*
 * Checks how HeldKeyRepeat turns held buttons into KeyRepeat events, using times passed in by hand
 * instead of a host or a real clock. The tests press keys at chosen times, then ask through
 * RepeatsAt how many repeats have come due. Asking uses up the repeats it reports, so the calls
 * depend on running in rising time order.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class HeldKeyRepeatTests
{
    private static int RepeatsAt(HeldKeyRepeat repeat, double now)
    {
        var events = new List<InputEvent>();
        repeat.Due(now, events);
        Assert.All(events, e => Assert.Equal(InputEventKind.KeyRepeat, e.Kind));
        return events.Count;
    }

    [Fact]
    public void A_held_button_repeats_after_the_delay_then_every_interval_and_stops_when_let_go()
    {
        var repeat = new HeldKeyRepeat();
        repeat.Press(KeyCode.JoystickDpadDown, 10.0);
        Assert.Equal(0, RepeatsAt(repeat, 10.0 + HeldKeyRepeat.Delay - 0.01));
        Assert.Equal(1, RepeatsAt(repeat, 10.0 + HeldKeyRepeat.Delay));
        Assert.Equal(0, RepeatsAt(repeat, 10.0 + HeldKeyRepeat.Delay + HeldKeyRepeat.Interval / 2));
        Assert.Equal(1, RepeatsAt(repeat, 10.0 + HeldKeyRepeat.Delay + HeldKeyRepeat.Interval));
        repeat.Release(KeyCode.JoystickDpadDown);
        Assert.Equal(0, RepeatsAt(repeat, 20.0));
    }

    [Fact]
    public void A_stalled_frame_gives_one_repeat_not_a_burst_and_keys_repeat_on_their_own_clocks()
    {
        var repeat = new HeldKeyRepeat();
        repeat.Press(KeyCode.JoystickDpadUp, 0.0);
        repeat.Press(KeyCode.JoystickButton0, 0.3);
        Assert.Equal(1, RepeatsAt(repeat, 0.55)); // only the first is due
        // Both keys' next repeats are counted from 3.0 and not from the missed times, so half an
        // interval later none is due and a full interval later both are.
        Assert.Equal(2, RepeatsAt(repeat, 3.0));  // two seconds late: one each
        Assert.Equal(0, RepeatsAt(repeat, 3.0 + HeldKeyRepeat.Interval / 2));
        Assert.Equal(2, RepeatsAt(repeat, 3.0 + HeldKeyRepeat.Interval));
    }
}
