using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Something drawn in the UI: a colour, whether it catches the pointer, and a renderer tint that
/// <see cref="CrossFadeColor"/> / <see cref="CrossFadeAlpha"/> animate (button transitions, cross-fades).
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _fadeFrom = Color.white;
    private Color _fadeTo = Color.white;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeUnscaled;

    /// <summary>Base colour.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>When true the graphic catches pointer events (and blocks what is below it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The tint the cross-fades animate; multiplied with <see cref="color"/> when drawn.</summary>
    public Color rendererColor { get; private set; } = Color.white;

    /// <summary>The element's rectangle transform.</summary>
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"[UI] '{name}' needs a RectTransform (create it with typeof(RectTransform))");

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Colour as drawn, before canvas-group alpha.</summary>
    public Color drawColor => color * rendererColor;

    internal bool IsFading => _fadeDuration > 0f && _fadeElapsed < _fadeDuration;

    /// <summary>Fades the renderer tint towards a colour (RGB, alpha or both) over seconds of game or real time.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        var current = rendererColor;
        var target = new Color(useRgb ? targetColor.r : current.r, useRgb ? targetColor.g : current.g,
            useRgb ? targetColor.b : current.b, useAlpha ? targetColor.a : current.a);
        if (duration <= 0f || !isActiveAndEnabled)
        {
            rendererColor = target;
            _fadeDuration = 0f;
            return;
        }
        _fadeFrom = current;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeUnscaled = ignoreTimeScale;
        UiSystem.Current.TrackFade(this);
    }

    /// <summary>Fades the renderer alpha over seconds of game or real time.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    /// <summary>Sets the renderer tint at once, stopping any fade.</summary>
    public void SetRendererColor(Color value)
    {
        rendererColor = value;
        _fadeDuration = 0f;
    }

    // Returns false once the fade has finished.
    internal bool StepFade(float deltaTime, float unscaledDeltaTime)
    {
        if (_fadeDuration <= 0f) return false;
        _fadeElapsed += _fadeUnscaled ? unscaledDeltaTime : deltaTime;
        var t = Mathf.Clamp01(_fadeElapsed / _fadeDuration);
        rendererColor = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t < 1f) return true;
        _fadeDuration = 0f;
        return false;
    }

    /// <summary>True when a screen point hits this graphic (inside its rectangle, rotation and scale honoured).</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local) && rt.rect.Contains(local);
    }

    /// <summary>The size the graphic would like to have, in canvas units (its sprite or text extent).</summary>
    public virtual Vector2 preferredSize => rectTransform.rect.size;

    internal abstract void Draw(UiDrawBuilder builder);

    /// <summary>Clones start with no fade running.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _fadeDuration = 0f;
    }
}
