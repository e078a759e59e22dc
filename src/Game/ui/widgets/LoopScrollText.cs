/*
 * Scrolls a label that is wider than its box by moving two copies left, one behind the other.
 * OnEnable measures the text and places the copies, and Update moves them and sends a copy that
 * has left to the back. A text changed later is measured at the next enabling.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>A marquee: a label too wide for its box scrolls left, followed by a second copy.</summary>
public sealed class LoopScrollText : Behaviour
{
    public Text? text1;
    public Text? text2;
    public float speed = 50f;
    public float spacing;
    public float contentWidth;
    public bool scrolling;

    private RectTransform? _rect1;
    private RectTransform? _rect2;

    protected override void OnEnable()
    {
        if (text1 is null || text2 is null)
        {
            Debug.LogError("[LoopScrollText] text1 / text2 未设置");
            enabled = false;
            return;
        }
        _rect1 = text1.rectTransform;
        _rect2 = text2.rectTransform;
        contentWidth = text1.preferredWidth / MathF.Max(text1.pixelsPerUnit, 0.0001f);
        // Without a RectTransform the box counts as zero wide, so text of any width scrolls.
        float own = (transform as RectTransform)?.rect.width ?? 0f;
        scrolling = own < contentWidth;
        _rect1.anchoredPosition = Vector2.Zero;
        if (scrolling)
        {
            text2.text = text1.text;
            text2.gameObject.SetActive(true);
            _rect2.anchoredPosition = new Vector2(contentWidth + spacing, 0f);
        }
        else text2.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!scrolling || _rect1 is null || _rect2 is null) return;
        var step = new Vector2(speed * Time.deltaTime, 0f);
        _rect1.anchoredPosition -= step;
        _rect2.anchoredPosition -= step;
        // Placing it relative to the other copy keeps the gap exact despite frame overshoot. With
        // width 300 and spacing 20, the first copy at -300 moves to 20 + 320 = 340.
        if (_rect1.anchoredPosition.X <= -contentWidth) _rect1.anchoredPosition = new Vector2(_rect2.anchoredPosition.X + contentWidth + spacing, 0f);
        if (_rect2.anchoredPosition.X <= -contentWidth) _rect2.anchoredPosition = new Vector2(_rect1.anchoredPosition.X + contentWidth + spacing, 0f);
    }
}
