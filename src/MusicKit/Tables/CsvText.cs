using System.Text;

namespace Tamborin.MusicKit.Tables;

/// <summary>Makes free text (song names, artists) safe for the comma-separated tables.</summary>
internal static class CsvText
{
    public const int MaxLength = 40;

    /// <summary>Commas become a full-width comma, line breaks and control characters a space; blanks are collapsed.</summary>
    public static string Clean(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        var sb = new StringBuilder(text.Length);
        var lastSpace = false;
        foreach (var ch in text.Trim())
        {
            var c = ch == ',' ? '，' : char.IsControl(ch) || char.IsWhiteSpace(ch) ? ' ' : ch;
            if (c == ' ' && lastSpace) continue;
            lastSpace = c == ' ';
            sb.Append(c);
        }
        var s = sb.ToString().Trim();
        if (s.Length > maxLength) s = s[..maxLength].TrimEnd();
        // A trailing high surrogate would be a broken character.
        if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        return s;
    }
}
