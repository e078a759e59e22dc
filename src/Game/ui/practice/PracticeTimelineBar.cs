using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Practice;

/// <summary>The practice timeline's touch surface: a press or a drag on it picks a point of the song (a share, 0 to 1).</summary>
public sealed class PracticeTimelineBar : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Called with the share of the song under the finger.</summary>
    public Action<float>? picked;

    public void OnPointerDown(PointerEventData eventData) => Pick(eventData.position);

    public void OnDrag(PointerEventData eventData) => Pick(eventData.position);

    /// <summary>The share of the song at a screen point (clamped to the bar).</summary>
    public float ShareAt(Vector2 screenPoint)
    {
        var rt = (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local) || rt.rect.width <= 0f) return 0f;
        return Math.Clamp((local.X - rt.rect.xMin) / rt.rect.width, 0f, 1f);
    }

    private void Pick(Vector2 screenPoint) => picked?.Invoke(ShareAt(screenPoint));
}
