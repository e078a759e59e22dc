using System.Globalization;

namespace Tamborin.StoreCrashChild;

/// <summary>The keys and values the crash child writes; the tests check them with the same rules.</summary>
public static class CrashChildKeys
{
    public const int Count = 12;
    public const string FloatKey = "ratio";

    public static string IntKey(int index) => "count_" + index.ToString(CultureInfo.InvariantCulture);

    public static string StringKey(int index) => "名前\t" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value with line breaks, quotes, tabs, CJK and an emoji, led by its generation.</summary>
    public static string Text(int index, int generation) => string.Create(CultureInfo.InvariantCulture,
        $"{generation}|line one\nline \"two\"\r\n\ttabbed \\ 漢字 🎵 #{index}");

    /// <summary>The generation a <see cref="Text"/> value was written for; 0 for anything else.</summary>
    public static int GenerationOf(string text)
    {
        var bar = text.IndexOf('|', StringComparison.Ordinal);
        return bar > 0 && int.TryParse(text.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out var g) ? g : 0;
    }
}
