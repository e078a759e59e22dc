using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Font metrics for UI text. Every text layout decision (line breaks, alignment, preferred width) goes through the
/// runtime's measurer (<c>UiSystem.TextMeasurer</c>), so headless runs and the window agree in logic; the window
/// backend replaces the default <see cref="ApproximateTextMeasurer"/> with real font metrics.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text (no line breaks inside) at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance in pixels between the tops of two lines at a font size in pixels (spacing multiplier 1).</summary>
    float LineHeight(float fontSize);

    /// <summary>Width of the widest line and height of all lines of an unwrapped text ('\n' breaks lines).</summary>
    Vector2 Measure(string text, float fontSize)
    {
        float widest = 0f;
        int lines = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            widest = MathF.Max(widest, MeasureWidth(text.AsSpan()[range], fontSize));
            lines++;
        }
        return new Vector2(widest, lines * LineHeight(fontSize));
    }

    /// <summary>Breaks text into lines no wider than maxWidth (words move whole, CJK breaks between characters).</summary>
    void WrapLines(string text, float fontSize, float maxWidth, List<string> into) =>
        TextWrapper.Wrap(this, text, fontSize, maxWidth, into);
}
