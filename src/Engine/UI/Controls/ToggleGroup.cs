namespace Tamborin.Engine;

/// <summary>
/// Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false exactly one (once it has toggles,
/// the first registered one is turned on at start when none is).
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = new();

    /// <summary>When true the "on" toggle can be switched off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    /// <summary>The registered toggles.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>True when any toggle is on.</summary>
    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);

    internal bool AnyOtherTogglesOn(Toggle except) => _toggles.Exists(t => t.isOn && !ReferenceEquals(t, except));

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => _toggles.Find(t => t.isOn);

    /// <summary>Switches every toggle off (even when switching off is not allowed).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray()) t.Set(false, sendCallback);
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        var old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (!ReferenceEquals(t, on) && t.isOn) t.Set(false, notify);
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>Without switch-off, makes sure one toggle is on.</summary>
    protected override void Start() => EnsureValidState();

    /// <summary>Turns the first toggle on when none is and switching off is not allowed.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn()) _toggles[0].isOn = true;
    }

    /// <summary>A copied group has its own (empty) toggle list; its toggles register when they enable.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _toggles = new List<Toggle>();
    }
}
