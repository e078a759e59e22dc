using System.Text.RegularExpressions;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Names that become file names or URL segments (song ids, chart ids, preview names) come from tables
/// that may have been downloaded, so they are held to a plain-file-name pattern before use.
/// </summary>
public static partial class SafeName
{
    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex Pattern();

    /// <summary>Letters, digits, '_', '-' and '.' only; no "..", no separators, not empty.</summary>
    public static bool IsSafe(string? name) =>
        !string.IsNullOrEmpty(name) && Pattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal)
        && name.Trim('.').Length > 0;

    /// <summary>True when <paramref name="name"/> is safe; otherwise logs an error naming the caller and returns false.</summary>
    public static bool Check(string? name, string component)
    {
        if (IsSafe(name)) return true;
        Debug.LogError($"[{component}] Refused unsafe name \"{name}\"");
        return false;
    }
}
