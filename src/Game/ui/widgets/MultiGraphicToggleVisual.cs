/*
 * Drives the alpha of a list of graphics from one toggle. OnEnable finds the toggle, subscribes
 * and applies its state at once, while later changes pass through OnToggle to Apply with a fade. A
 * new Invert value or an added graphic shows at the next change or enabling.
 */
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>Fades several graphics in and out with a toggle (shown = toggle on XOR <see cref="Invert"/>).</summary>
public sealed class MultiGraphicToggleVisual : Behaviour
{
    private List<Graphic> _graphics = new();
    private float _fadeDuration = 0.1f;
    private bool _invert;
    private Toggle? _toggle;

    /// <summary>
    /// The toggle actually subscribed to. TargetToggle can be reassigned while enabled, and
    /// OnDisable must unsubscribe from this one.
    /// </summary>
    private Toggle? _listened;

    public float FadeDuration
    {
        get => _fadeDuration;
        set => _fadeDuration = MathF.Max(0f, value);
    }

    public bool Invert
    {
        get => _invert;
        set => _invert = value;
    }

    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>The toggle watched; the toggle on the same object when unset.</summary>
    public Toggle? TargetToggle
    {
        get => _toggle;
        set => _toggle = value;
    }

    public void AddGraphic(Graphic? g)
    {
        if (g is null) return;
        _graphics ??= new List<Graphic>();
        if (!_graphics.Contains(g)) _graphics.Add(g);
    }

    public void RemoveGraphic(Graphic? g)
    {
        if (g is not null) _graphics?.Remove(g);
    }

    private bool Shown(bool isOn) => isOn ^ _invert;

    protected override void OnEnable()
    {
        _toggle ??= GetComponent<Toggle>();
        if (_toggle is not null)
        {
            _toggle.onValueChanged.AddListener(OnToggle);
            _listened = _toggle;
        }
        // A missing toggle counts as off, and Shown(false) equals _invert. Zero duration avoids a
        // visible fade on enabling.
        Apply(_toggle is null ? _invert : Shown(_toggle.isOn), 0f);
    }

    protected override void OnDisable()
    {
        _listened?.onValueChanged.RemoveListener(OnToggle);
        _listened = null;
    }

    private void OnToggle(bool isOn) => Apply(Shown(isOn), FadeDuration);

    /// <summary>
    /// Fades ignore the time scale, so they also finish while the game is paused.
    /// </summary>
    private void Apply(bool shown, float duration)
    {
        if (_graphics is null) return;
        foreach (var g in _graphics)
            if (g) g.CrossFadeAlpha(shown ? 1f : 0f, duration, ignoreTimeScale: true);
    }
}
