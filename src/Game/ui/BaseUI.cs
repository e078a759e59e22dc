using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>
/// A screen managed by <see cref="UIRoot"/>: created from its template on first open, shown and hidden
/// by activating its object, destroyed by <see cref="Close"/>. Screens override the protected hooks.
/// </summary>
public abstract class BaseUI : Behaviour
{
    private bool _isVisible;
    public Consts.UIName uiName;
    public Action? OnCloseCallback;

    public bool IsVisible => _isVisible;

    /// <summary>The creation hook: runs as the screen object comes alive. Overrides must call the base.</summary>
    protected override void Awake() => Init();

    protected virtual void Init() { }

    public virtual void Show()
    {
        gameObject.SetActive(true);
        _isVisible = true;
        OnShow();
    }

    public virtual void Hide()
    {
        gameObject.SetActive(false);
        _isVisible = false;
        OnHide();
    }

    public virtual void Close()
    {
        var callback = OnCloseCallback;
        OnCloseCallback = null;
        callback?.Invoke();
        UIRoot.Existing?.Forget(this);
        OnClose();
        Destroy(gameObject);
    }

    /// <summary>
    /// Esc or the pad's B while this is the topmost screen showing (the UI root asks from the top down). True
    /// when the screen took the key; false lets the screen under it answer. By default the key does what the
    /// screen's <see cref="BackButton"/> does, or closes the screen when it names none.
    /// </summary>
    protected internal virtual bool OnBack()
    {
        if (BackButton is { } button)
        {
            if (button.gameObject.activeInHierarchy) button.Press();
            return true;
        }
        Close();
        return true;
    }

    /// <summary>The control the back key stands for (a close cross, a Back button), or null.</summary>
    protected virtual Button? BackButton => null;

    /// <summary>Whether the arrow keys and the pad's D-pad move a focus ring while this screen shows.</summary>
    protected internal virtual bool UsesFocusRing => true;

    /// <summary>True: while this screen shows it answers every key itself, and no focus ring runs under it.</summary>
    protected internal virtual bool HoldsKeys => false;

    protected virtual void OnShow() { }

    protected virtual void OnHide() { }

    protected virtual void OnClose() { }

    /// <summary>Slides the panel in from the right edge of the screen.</summary>
    protected void PlaySlideIn(RectTransform rt, float duration)
    {
        if (rt == null) return;
        rt.anchoredPosition = new Vector2(Screen.width, rt.anchoredPosition.Y);
        Tween.To(() => rt.anchoredPosition.X, x => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y), 0f, duration)
            .SetEase(Ease.OutCubic).SetTarget(rt);
    }

    /// <summary>Grows the panel from 0.6 of its size with a slight overshoot.</summary>
    protected void PlayScaleIn(RectTransform rt, float duration)
    {
        if (rt == null) return;
        rt.localScale = new Vector3(0.6f);
        rt.DOScale(Vector3.One, duration).SetEase(Ease.OutBack);
    }
}
