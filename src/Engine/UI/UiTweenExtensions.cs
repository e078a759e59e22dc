using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Tween shortcuts for UI elements: anchored position, size, fades and fills. Each tween targets the component,
/// so killing by target finds it, and it ends when the component's object is destroyed.
/// </summary>
public static class UiTweenExtensions
{
    /// <summary>Moves the anchored position.</summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Own(rect, TweenManager.Current.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endValue, duration));

    /// <summary>Moves the anchored x only.</summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Own(rect, TweenManager.Current.To(() => rect.anchoredPosition.X,
            v => rect.anchoredPosition = rect.anchoredPosition with { X = v }, endValue, duration));

    /// <summary>Moves the anchored y only.</summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Own(rect, TweenManager.Current.To(() => rect.anchoredPosition.Y,
            v => rect.anchoredPosition = rect.anchoredPosition with { Y = v }, endValue, duration));

    /// <summary>Changes the size delta (the size, for elements whose anchors coincide).</summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Own(rect, TweenManager.Current.To(() => rect.sizeDelta, v => rect.sizeDelta = v, endValue, duration));

    /// <summary>Fades a canvas group.</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration) =>
        Own(group, TweenManager.Current.To(() => group.alpha, v => group.alpha = v, endValue, duration));

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endValue, float duration) =>
        Own(graphic, TweenManager.Current.ToAlpha(() => graphic.color, c => graphic.color = c, endValue, duration));

    /// <summary>Changes a graphic's colour.</summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color endValue, float duration) =>
        Own(graphic, TweenManager.Current.To(() => graphic.color, c => graphic.color = c, endValue, duration));

    /// <summary>Changes a filled image's fill amount.</summary>
    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        Own(image, TweenManager.Current.To(() => image.fillAmount, v => image.fillAmount = v, Mathf.Clamp01(endValue), duration));

    /// <summary>Scrolls a scroll view to a vertical normalized position (1 = top).</summary>
    public static Tweener<float> DOVerticalNormalizedPos(this ScrollRect scroll, float endValue, float duration) =>
        Own(scroll, TweenManager.Current.To(() => scroll.verticalNormalizedPosition, v => scroll.verticalNormalizedPosition = v, endValue, duration));

    private static T Own<T>(Component target, T tween) where T : Tween
    {
        if (target is null)
        {
            tween.KillSilently();
            throw new ArgumentNullException(nameof(target));
        }
        return tween.SetTarget(target);
    }
}
