using System.Text.RegularExpressions;

namespace Tamborin.Server.Players;

/// <summary>The player-name rule the game applies too: 1 to 16 CJK ideographs, ASCII letters, digits or underscores, judged after trimming.</summary>
internal static partial class NameRule
{
    // \z, not $: "$" also matches before a final line feed.
    [GeneratedRegex("^[\u4e00-\u9fa5A-Za-z0-9_]{1,16}\\z")]
    private static partial Regex Pattern();

    public static bool IsValid(string? name) => !string.IsNullOrEmpty(name) && Pattern().IsMatch(name.Trim());
}
