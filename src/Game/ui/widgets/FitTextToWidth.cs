using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>
/// Keeps a one-line text inside its rectangle: when the text grows wider than the rectangle the font shrinks
/// (down to <see cref="minSize"/>), and it grows back to <see cref="maxSize"/> when the text gets shorter. A
/// name of sixteen wide characters then stays inside its field instead of running over the frame.
/// </summary>
public sealed class FitTextToWidth : Behaviour
{
    public Text? text;
    public int maxSize = 50;
    public int minSize = 24;

    private string? _fitted;
    private float _fittedWidth = -1f;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (text is not null) text.horizontalOverflow = HorizontalWrapMode.Overflow;
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the font for the current text (at once; it also runs every frame).</summary>
    public void Fit()
    {
        if (text is null) return;
        float width = text.rectTransform.rect.width;
        if (text.text == _fitted && width == _fittedWidth) return;
        _fitted = text.text;
        _fittedWidth = width;
        int size = maxSize;
        text.fontSize = size;
        while (size > minSize && text.preferredWidth > width)
        {
            size -= 2;
            text.fontSize = size;
        }
    }
}
