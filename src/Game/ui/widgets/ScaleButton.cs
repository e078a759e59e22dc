/*
 * Adds press feedback to a button by easing its scale. Pointer down heads for pressScale, and
 * pointer up or exit for the scale recorded in Awake. Both go through ScaleTo, which stops the
 * running ScaleRoutine before starting another.
 */
using System.Collections;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>A button that shrinks while pressed and springs back on release or exit, on real time.</summary>
public class ScaleButton : Button
{
    /// <summary>
    /// An absolute scale, not a factor of the resting one.
    /// </summary>
    public Vector3 pressScale = new(0.9f, 0.9f, 1f);
    public float duration = 0.05f;

    private Vector3 _originalScale = Vector3.One;
    private Coroutine? _scaleRoutine;

    protected override void Awake()
    {
        base.Awake();
        _originalScale = transform.localScale;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ScaleTo(pressScale);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        ScaleTo(_originalScale);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        ScaleTo(_originalScale);
    }

    private void ScaleTo(Vector3 target)
    {
        if (_scaleRoutine is not null) StopCoroutine(_scaleRoutine);
        if (!isActiveAndEnabled)
        {
            transform.localScale = target;
            return;
        }
        _scaleRoutine = StartCoroutine(ScaleRoutine(target));
    }

    private IEnumerator ScaleRoutine(Vector3 target)
    {
        // Starting from the current scale lets a release halfway through the shrink turn back
        // without a jump.
        var from = transform.localScale;
        float t = 0f;
        while (t < duration)
        {
            t += Time.unscaledDeltaTime;
            transform.localScale = Vector3.Lerp(from, target, Math.Clamp(t / MathF.Max(duration, 0.0001f), 0f, 1f));
            yield return null;
        }
        // Also covers a zero duration, where the loop never runs.
        transform.localScale = target;
        _scaleRoutine = null;
    }
}
