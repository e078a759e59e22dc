/*
 * Plays a growing highlight when the watched toggle turns on. OnEnable records the sizes,
 * subscribes, and either plays or snaps to the start state. Later changes go through
 * OnToggleChanged, which kills the running sequence before PlayIn builds a new one. Turning off
 * only stops the sequence and animates nothing back.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>A tab highlight that grows in (background height, line width, fade) when its toggle turns on.</summary>
public sealed class ToggleTabTween : Behaviour
{
    public RectTransform? bg;
    public RectTransform? line;
    public CanvasGroup? canvasGroup;
    public float targetStartBgHeight;
    public float targetStartLineWidth;
    public float targetBgHeight = 133f;
    public float targetLineWidth = 205f;
    public float inBgDuration = 0.35f;
    public float inLineDuration = 0.35f;
    public float inFadeDuration = 0.35f;
    public AnimationCurve inBgCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve inLineCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve inFadeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public bool ignoreTimeScale = true;
    public Toggle? toggle;
    public Sequence? seq;
    public Vector2 bgInitSize;
    public Vector2 lineInitSize;

    /// <summary>
    /// Remembers which toggle holds the listener, since the public field may change before
    /// OnDisable.
    /// </summary>
    private Toggle? _listened;

    protected override void Awake() => toggle ??= GetComponent<Toggle>();

    protected override void OnEnable()
    {
        if (toggle is null) return;
        // Must be read before PlayIn or ResetToStart changes the sizes. Only the background's
        // width and the line's height are used later, the two axes that are not animated.
        if (bg is not null) bgInitSize = bg.sizeDelta;
        if (line is not null) lineInitSize = line.sizeDelta;
        toggle.onValueChanged.AddListener(OnToggleChanged);
        _listened = toggle;
        if (toggle.isOn) PlayIn();
        else ResetToStart();
    }

    protected override void OnDisable()
    {
        _listened?.onValueChanged.RemoveListener(OnToggleChanged);
        _listened = null;
        // Stops the tweens from writing to the targets after this component is disabled.
        seq?.Kill();
        seq = null;
    }

    private void OnToggleChanged(bool isOn)
    {
        seq?.Kill();
        seq = null;
        if (isOn) PlayIn();
    }

    public void ResetToStart()
    {
        if (bg is not null) bg.sizeDelta = new Vector2(bgInitSize.X, targetStartBgHeight);
        if (line is not null) line.sizeDelta = new Vector2(targetStartLineWidth, lineInitSize.Y);
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
    }

    public void PlayIn()
    {
        // The sequence needs all three parts, whereas ResetToStart handles each on its own.
        if (bg is null || line is null || canvasGroup is null)
        {
            Debug.LogWarning("[ToggleTabTween] 缺少引用：bg/line/canvasGroup");
            return;
        }
        // Each play grows from the start values, even if the last one was cut short. By default
        // the height then runs from 0 to 133 and the line width from 0 to 205.
        ResetToStart();
        var b = bg;
        var l = line;
        var g = canvasGroup;
        seq = Tween.CreateSequence();
        seq.Join(b.DOSizeDelta(new Vector2(bgInitSize.X, targetBgHeight), inBgDuration).SetEase(inBgCurve));
        seq.Join(l.DOSizeDelta(new Vector2(targetLineWidth, lineInitSize.Y), inLineDuration).SetEase(inLineCurve));
        seq.Join(g.DOFade(1f, inFadeDuration).SetEase(inFadeCurve));
        seq.SetUpdate(ignoreTimeScale);
    }
}
