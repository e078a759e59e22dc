namespace Tamborin.Engine;

/// <summary>
/// Key repeat for buttons the system does not repeat (a gamepad's): a button held past <see cref="Delay"/>
/// repeats every <see cref="Interval"/>, as a held keyboard key does, so a held D-pad walks a menu. At most one
/// repeat per key per read: a long frame does not burst.
/// </summary>
internal sealed class HeldKeyRepeat
{
    /// <summary>Seconds held before the first repeat (about a desktop keyboard's).</summary>
    public const double Delay = 0.5;
    /// <summary>Seconds between repeats after that (25 a second).</summary>
    public const double Interval = 0.04;

    private readonly Dictionary<KeyCode, double> _next = new();
    private readonly List<KeyCode> _due = new();

    /// <summary>The key went down at <paramref name="now"/> (seconds on any steady clock).</summary>
    public void Press(KeyCode key, double now) => _next[key] = now + Delay;

    /// <summary>The key went up.</summary>
    public void Release(KeyCode key) => _next.Remove(key);

    /// <summary>Adds a repeat event for each held key whose repeat is due at <paramref name="now"/>.</summary>
    public void Due(double now, List<InputEvent> into)
    {
        _due.Clear();
        foreach (var (key, next) in _next)
            if (now >= next) _due.Add(key);
        foreach (var key in _due)
        {
            into.Add(new InputEvent(InputEventKind.KeyRepeat, key));
            double next = _next[key] + Interval;
            // Behind by more than a step (a stalled frame): the next repeat is a step from now, not at once.
            _next[key] = next > now ? next : now + Interval;
        }
    }
}
