using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A text label. Line breaking, alignment and preferred sizes are worked out through the runtime's
/// <see cref="ITextMeasurer"/> at the size the text is drawn in pixels, so layout matches the window's fonts.
/// </summary>
public class Text : Graphic
{
    private List<string> _lines = new();
    private List<float> _lineWidths = new();
    private string _text = string.Empty;
    // Layout cache key.
    private string? _laidText;
    private float _laidPx = -1f, _laidWidth = -1f, _laidSpacing;
    private int _laidMeasurer = -1;
    private HorizontalWrapMode _laidWrap;
    private ITextMeasurer? _laidBy;

    /// <summary>The text; null is stored as empty. '\n' breaks lines.</summary>
    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font name; null for the default font (Latin and CJK).</summary>
    public string? font { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public int fontSize { get; set; } = 14;

    /// <summary>Placement of the lines in the box.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Whether lines wrap at the box width.</summary>
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Whether lines below the box are dropped.</summary>
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Line distance multiplier.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Shrinking to fit is not supported; kept for templates, always treated as false.</summary>
    public bool resizeTextForBestFit { get; set; }

    /// <summary>Colour of the caret an input field shows in this label.</summary>
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    // Caret index into the text while an input field edits it; -1 for none.
    internal int CaretIndex { get; set; } = -1;

    /// <summary>Screen pixels per canvas unit for this text.</summary>
    public float pixelsPerUnit => canvas?.scaleFactor ?? 1f;

    /// <summary>Width of the widest unwrapped line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var scale = pixelsPerUnit;
            return Measurer.Measure(_text, fontSize * scale).X / scale;
        }
    }

    /// <summary>Height of the lines wrapped to the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var scale = pixelsPerUnit;
            Layout(Measurer, scale);
            return BlockHeight(Measurer.LineHeight(fontSize * scale) / scale, _lines.Count);
        }
    }

    /// <inheritdoc />
    public override Vector2 preferredSize => new(preferredWidth, preferredHeight);

    /// <summary>The lines as last laid out (for tests and tools).</summary>
    public IReadOnlyList<string> lines
    {
        get
        {
            Layout(Measurer, pixelsPerUnit);
            return _lines;
        }
    }

    private ITextMeasurer Measurer => Runtime.HasCurrent ? UiSystem.Current.TextMeasurer : new ApproximateTextMeasurer();

    private float BlockHeight(float lineHeight, int count) => count == 0 ? 0f : lineHeight + (count - 1) * lineHeight * lineSpacing;

    private void Layout(ITextMeasurer measurer, float scale)
    {
        float px = fontSize * scale;
        float widthPx = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width * scale : 0f;
        int version = Runtime.HasCurrent ? UiSystem.Current.MeasurerVersion : 0;
        if (ReferenceEquals(_laidText, _text) && _laidPx == px && _laidWidth == widthPx && _laidWrap == horizontalOverflow &&
            _laidMeasurer == version && ReferenceEquals(_laidBy, measurer) && _laidSpacing == lineSpacing) return;
        _lines.Clear();
        _lineWidths.Clear();
        if (_text.Length > 0)
        {
            if (horizontalOverflow == HorizontalWrapMode.Wrap) measurer.WrapLines(_text, px, Math.Max(widthPx, 1e-3f), _lines);
            else TextWrapper.Wrap(measurer, _text, px, 0f, _lines);
            foreach (var line in _lines) _lineWidths.Add(measurer.MeasureWidth(line, px));
        }
        _laidText = _text;
        _laidPx = px;
        _laidWidth = widthPx;
        _laidWrap = horizontalOverflow;
        _laidMeasurer = version;
        _laidBy = measurer;
        _laidSpacing = lineSpacing;
    }

    internal override void Draw(UiDrawBuilder b)
    {
        if (fontSize <= 0) return;
        if (_text.Length == 0)
        {
            if (CaretIndex >= 0) DrawCaret(b, -1, 0f, 0f, 0f);
            return;
        }
        var scale = b.CanvasScale;
        Layout(b.Measurer, scale);
        var r = rectTransform.rect;
        float lh = b.Measurer.LineHeight(fontSize * scale) / scale;
        float step = lh * lineSpacing;
        float total = BlockHeight(lh, _lines.Count);
        int a = (int)alignment;
        int row = a / 3, col = a % 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + total / 2f,
            _ => r.yMin + total,
        };
        var color = drawColor;
        int caretLine = -1, consumed = 0;
        float caretX = 0f;
        for (int i = 0; i < _lines.Count && CaretIndex >= 0; i++)
        {
            int start = _text.IndexOf(_lines[i], consumed, StringComparison.Ordinal);
            if (start < 0) start = consumed;
            consumed = start + _lines[i].Length;
            if (CaretIndex <= consumed || i == _lines.Count - 1)
            {
                caretLine = i;
                int off = Math.Clamp(CaretIndex - start, 0, _lines[i].Length);
                caretX = b.Measurer.MeasureWidth(_lines[i].AsSpan(0, off), fontSize * scale) / scale;
                break;
            }
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            float lineTop = top - i * step;
            if (verticalOverflow == VerticalWrapMode.Truncate && lineTop - lh < r.yMin - 1e-3f) break;
            float w = _lineWidths[i] / scale;
            float x = col switch
            {
                0 => r.xMin,
                1 => r.center.X - w / 2f,
                _ => r.xMax - w,
            };
            if (i == caretLine) DrawCaret(b, i, x + caretX, lineTop, lh);
            if (_lines[i].Length == 0) continue;
            if (!b.Begin(UiDrawCommandKind.Text, new Rect(x, lineTop - lh, Math.Max(w, 1e-3f), lh), color, out var cmd)) continue;
            cmd.Text = _lines[i];
            cmd.Font = font;
            cmd.FontSize = fontSize * b.ScaleY;
            cmd.Alignment = alignment;
            cmd.Wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
            cmd.LineSpacing = lineSpacing;
            b.Add(cmd);
        }
    }

    private void DrawCaret(UiDrawBuilder b, int line, float x, float top, float lh)
    {
        if (line < 0)
        {
            // Empty text: the caret stands where the first line would start.
            var r = rectTransform.rect;
            lh = b.Measurer.LineHeight(fontSize * b.CanvasScale) / b.CanvasScale;
            int a = (int)alignment;
            x = (a % 3) switch { 0 => r.xMin, 1 => r.center.X, _ => r.xMax };
            top = (a / 3) switch { 0 => r.yMax, 1 => r.center.Y + lh / 2f, _ => r.yMin + lh };
        }
        float w = Math.Max(2f / b.CanvasScale, fontSize * 0.06f);
        if (b.Begin(UiDrawCommandKind.Rect, new Rect(x, top - lh, w, lh), caretColor * rendererColor, out var cmd)) b.Add(cmd);
    }

    /// <summary>Clones lay out afresh.</summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The lists were shared with the original by the copy; give the clone its own.
        _lines = new List<string>();
        _lineWidths = new List<float>();
        _laidText = null;
    }
}
