namespace Tamborin.Engine;

/// <summary>
/// An on/off control. <see cref="onValueChanged"/> fires only when the value really changes (a click on the only
/// "on" toggle of a group that forbids switching off changes nothing and fires nothing);
/// <see cref="SetIsOnWithoutNotify"/> changes it silently. <see cref="graphic"/> (a check mark) shows while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Listeners called with the new value after a real change.</summary>
    public UiEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic { get; set; }

    /// <summary>Seconds the check mark takes to fade in or out (0 = at once).</summary>
    public float graphicFadeDuration { get; set; } = 0.1f;

    /// <summary>The value; setting it notifies listeners when it changes.</summary>
    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group keeping at most (or exactly) one toggle on.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && isActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    /// <summary>Sets the value without calling listeners (the group still switches the others off, also silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { isActiveAndEnabled: true } g && isActiveAndEnabled && !g.allowSwitchOff && !g.AnyOtherTogglesOn(this))
        {
            return;
        }
        _isOn = value;
        if (value && _group is { isActiveAndEnabled: true } group && isActiveAndEnabled) group.NotifyToggleOn(this, notify);
        // Silent sets come from code refilling views: show the state at once.
        ShowGraphic(instant: !notify);
        if (notify) onValueChanged.Invoke(_isOn);
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsActiveAndInteractable()) return;
        isOn = !isOn;
    }

    /// <summary>Joins the group and shows the check mark state.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this, notify: true);
        }
        ShowGraphic(instant: true);
    }

    /// <summary>Leaves the group.</summary>
    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void ShowGraphic(bool instant)
    {
        if (graphic is null || gameObject is null) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : graphicFadeDuration, ignoreTimeScale: true);
    }

    /// <summary>A copied toggle starts without the original's code-added listeners.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = new UiEvent<bool>();
    }
}
