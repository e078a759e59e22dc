using System.Globalization;

namespace Tamborin;

public static class StringExtensions
{
    /// <summary>The text as a 64-bit integer, or 0 when it is not one.</summary>
    public static long ToLong(this string? s) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
