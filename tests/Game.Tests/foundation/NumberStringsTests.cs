/*
 * Checks NumberStrings, which joins a prefix and a number and keeps the texts of a reserved range,
 * so that asking again for a number in it returns the same string object.
 */
namespace Tamborin.Game.Tests.Foundation;

public sealed class NumberStringsTests
{
    [Theory]
    [InlineData("", 0, "0")]
    [InlineData("", 1234, "1234")]
    [InlineData("x", 7, "x7")]
    [InlineData("x", 99, "x99")] // beyond the kept range: formatted afresh, same text
    [InlineData("x", -3, "x-3")]
    public void The_text_is_the_prefix_and_the_number(string prefix, int value, string expected)
    {
        var texts = new NumberStrings(prefix);
        texts.Reserve(50);
        Assert.Equal(expected, texts.Get(value));
    }

    [Fact]
    public void Reserved_numbers_hand_out_the_same_string_every_time()
    {
        var texts = new NumberStrings("x");
        texts.Reserve(300);
        var first = texts.Get(250);
        Assert.Same(first, texts.Get(250));
        // 301 lies past the reserved 300, so each call builds a new string.
        Assert.NotSame(texts.Get(301), texts.Get(301));
    }
}
