/*
 * Checks line breaking, text size and preferred width with the approximate measurer, whose widths
 * are simple enough to work out by hand. The last test swaps in FixedMeasurer to show that a label
 * asks whichever measurer is installed.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

public class TextWrapTests
{
    // Font size 10 with the approximate metrics: Latin letters 5.5 px, spaces 3 px, CJK 10 px.
    [Theory]
    [InlineData("hello world", 40f, new[] { "hello", "world" })]
    [InlineData("hello world", 70f, new[] { "hello world" })]
    [InlineData("你好世界朋友", 30f, new[] { "你好世", "界朋友" })]
    [InlineData("go 你好世界", 40f, new[] { "go 你好", "世界" })]
    [InlineData("abcdefghij", 30f, new[] { "abcde", "fghij" })]
    [InlineData("one\n\ntwo", 100f, new[] { "one", "", "two" })]
    [InlineData("a b c d e f", 0f, new[] { "a b c d e f" })]
    [InlineData("🎵🎵🎵", 20f, new[] { "🎵🎵", "🎵" })]
    public void Lines_break_at_spaces_between_cjk_characters_and_inside_overlong_words(string text, float width, string[] expected)
    {
        ITextMeasurer m = new ApproximateTextMeasurer();
        var lines = new List<string>();
        m.WrapLines(text, 10f, width, lines);
        Assert.Equal(expected, lines);
        // The small margin absorbs float rounding. Lines of up to two chars are exempt, because a
        // single emoji is already two chars and cannot be split. A width of 0 means no wrapping,
        // so there is no limit to check.
        if (width > 0f) Assert.All(lines, l => Assert.True(m.MeasureWidth(l, 10f) <= width + 1e-3f || l.Length <= 2, l));
    }

    /// <summary>
    /// The second line is the widest: three CJK characters at size 20 give 60, against 22 for "ab".
    /// Each line is 1.2 x 20 = 24 high.
    /// </summary>
    [Fact]
    public void Measure_gives_widest_line_and_line_count_height()
    {
        ITextMeasurer m = new ApproximateTextMeasurer();
        var size = m.Measure("ab\n中文字", 20f);
        Assert.Equal(60f, size.X, 3);
        Assert.Equal(2 * 24f, size.Y, 3);
    }

    [Fact]
    public void Preferred_width_is_in_canvas_units_and_follows_the_installed_measurer()
    {
        // Half the usual width, so one canvas unit is half a pixel and a mix-up of units would
        // show.
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var label = UiFixture.Box("L", canvas, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 50), typeof(Text)).GetComponent<Text>()!;
        label.fontSize = 40;
        label.text = "中文";
        Assert.Equal(80f, label.preferredWidth, 3);
        ui.Ui.TextMeasurer = new FixedMeasurer();
        // The new measurer gives 2 x 7 = 14 px, which is 28 canvas units at scale 0.5. The text is
        // unchanged, so the label must not keep the old width.
        Assert.Equal(2 * 7f / 0.5f, label.preferredWidth, 3);
    }

    /// <summary>
    /// Ignores the font size for widths, so the result depends only on the number of chars.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 7f;
        public float LineHeight(float fontSize) => fontSize;
    }
}
