namespace Tamborin.Engine;

/// <summary>Real font metrics for UI layout: the window's packaged Latin and CJK faces, baked on demand.</summary>
internal sealed class RaylibTextMeasurer(RaylibText text) : ITextMeasurer
{
    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        // On the span itself: layout measures every changed label (the score on each hit), and a string per call fed the collector.
        text.Ensure(line);
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
            if (rune.Value != '\n' && rune.Value != '\r') width += text.Advance(rune.Value, fontSize);
        return width;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * (1f + text.LineSpacing);
}
