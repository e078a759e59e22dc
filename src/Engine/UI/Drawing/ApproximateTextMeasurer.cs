namespace Tamborin.Engine;

/// <summary>
/// Deterministic metrics without a font: each character advances by a fixed share of the font size by class
/// (CJK and full-width 1.0 em, Latin letters and digits 0.55 em, spaces 0.3 em, narrow punctuation 0.3 em).
/// Lines are 1.2 em apart. Used headless and until a window backend installs real metrics.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of one character in ems.</summary>
    public static float Advance(char c)
    {
        if (c == ' ' || c == '\t') return 0.3f;
        if (c < 0x80)
        {
            return c switch
            {
                '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'i' or 'l' or 'j' => 0.3f,
                _ => 0.55f,
            };
        }
        if (IsWide(c)) return 1.0f;
        return 0.55f;
    }

    /// <summary>True for CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF'
            or >= '\u2E80' and <= '\u9FFF'
            or >= '\uAC00' and <= '\uD7AF'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6'
            || char.IsSurrogate(c);

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float em = 0f;
        foreach (var c in text)
        {
            // A surrogate pair is one wide glyph: count its high half only.
            if (char.IsLowSurrogate(c)) continue;
            if (c == '\n' || c == '\r') continue;
            em += Advance(c);
        }
        return em * fontSize;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
