using System.Globalization;

namespace Tamborin;

/// <summary>
/// The texts of whole numbers from 0 up, with a fixed prefix ("x" for "x12"), made once and handed out again.
/// A counter on screen that changes several times a second (score, combo, coins) then shows a kept string
/// instead of formatting a new one per change; <see cref="Reserve"/> makes the range a run can reach before it
/// plays, so nothing is made in play. Numbers outside the kept range are formatted afresh.
/// </summary>
public sealed class NumberStrings
{
    /// <summary>The most kept strings: a counter beyond it formats its text per change.</summary>
    public const int MaxKept = 1 << 16;

    private readonly string _prefix;
    private string?[] _kept = [];

    public NumberStrings(string prefix = "") => _prefix = prefix ?? string.Empty;

    /// <summary>Makes the texts of 0 to <paramref name="max"/> now (up to <see cref="MaxKept"/>).</summary>
    public void Reserve(int max)
    {
        int count = Math.Min(max, MaxKept - 1) + 1;
        if (count > _kept.Length) Array.Resize(ref _kept, count);
        for (int i = 0; i < count; i++) _kept[i] ??= Format(i);
    }

    /// <summary>The text of <paramref name="value"/>: the prefix, then the number in invariant digits.</summary>
    public string Get(int value)
    {
        if ((uint)value >= (uint)_kept.Length) return Format(value);
        return _kept[value] ??= Format(value);
    }

    private string Format(int value) => _prefix + value.ToString(CultureInfo.InvariantCulture);
}
