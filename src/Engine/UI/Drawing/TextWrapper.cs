namespace Tamborin.Engine;

/// <summary>Line breaking shared by every <see cref="ITextMeasurer"/>: words stay whole where they fit, CJK breaks anywhere.</summary>
public static class TextWrapper
{
    /// <summary>Appends the lines of text wrapped to maxWidth (a non-positive width only breaks at '\n').</summary>
    public static void Wrap(ITextMeasurer measurer, string text, float fontSize, float maxWidth, List<string> into)
    {
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var para = text.AsSpan()[range].TrimEnd('\r');
            if (maxWidth <= 0f || measurer.MeasureWidth(para, fontSize) <= maxWidth)
            {
                // A one-line text is its own line: no copy each time a label changes.
                into.Add(para.Length == text.Length ? text : para.ToString());
                continue;
            }
            WrapParagraph(measurer, para, fontSize, maxWidth, into);
        }
    }

    private static void WrapParagraph(ITextMeasurer m, ReadOnlySpan<char> para, float size, float maxWidth, List<string> into)
    {
        int lineStart = 0;
        int i = 0;
        int lastBreak = -1; // index where the line may end (exclusive), after a space or a wide char
        while (i < para.Length)
        {
            int next = NextUnit(para, i);
            var width = m.MeasureWidth(para[lineStart..next], size);
            if (width > maxWidth && next - lineStart > UnitLength(para, lineStart))
            {
                // A wide character that overflows starts the next line by itself; otherwise break at the last space.
                int end = ApproximateTextMeasurer.IsWide(para[i]) || lastBreak <= lineStart ? i : lastBreak;
                into.Add(para[lineStart..end].TrimEnd(' ').ToString());
                lineStart = end;
                while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                i = lineStart;
                continue;
            }
            var c = para[i];
            if (c == ' ') lastBreak = next;
            else if (ApproximateTextMeasurer.IsWide(c)) lastBreak = next;
            i = next;
        }
        if (lineStart < para.Length) into.Add(para[lineStart..].ToString());
    }

    private static int NextUnit(ReadOnlySpan<char> s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? i + 2 : i + 1;

    private static int UnitLength(ReadOnlySpan<char> s, int i) => NextUnit(s, i) - i;
}
