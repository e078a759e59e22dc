using System.Globalization;

namespace Tamborin.Server.Players;

/// <summary>
/// The bad-word half of the name rule, from the same tables the game packages: a name holding a
/// forbidden word (any letter case) is refused, unless the game's own name pool could have made it.
/// </summary>
internal sealed class ForbiddenNames
{
    public const string BadwordsFile = "badwords.csv";
    public const string FirstPartsFile = "player_name_1.csv";
    public const string SecondPartsFile = "player_name_2.csv";

    private static readonly string[] _wordColumns = ["term", "word", "name", "value", "text"];

    private readonly HashSet<string> _words;
    private readonly List<string> _firstParts;
    private readonly HashSet<string> _secondParts;

    private ForbiddenNames(HashSet<string> words, List<string> firstParts, HashSet<string> secondParts)
    {
        _words = words;
        _firstParts = firstParts;
        _secondParts = secondParts;
    }

    public int WordCount => _words.Count;

    /// <summary>Reads the tables in <paramref name="folder"/>; a missing bad-word table forbids nothing (and is logged).</summary>
    public static ForbiddenNames Load(string folder, ILogger logger)
    {
        var badwords = TableFile.Read(Path.Combine(folder, BadwordsFile));
        if (badwords is null)
            logger.LogWarning("[Player] no {File} in {Folder}: names are checked for their format only", BadwordsFile, folder);
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in badwords ?? [])
        {
            if (ReadWord(row) is { } word)
                words.Add(word);
        }
        var first = NameParts(Path.Combine(folder, FirstPartsFile));
        var second = NameParts(Path.Combine(folder, SecondPartsFile)).ToHashSet(StringComparer.Ordinal);
        return new ForbiddenNames(words, first, second);
    }

    /// <summary>True when the trimmed name holds a forbidden word and is not a name the pool could make.</summary>
    public bool IsForbidden(string name)
    {
        var trimmed = name.Trim();
        var lowered = trimmed.ToLowerInvariant();
        if (!_words.Any(word => lowered.Contains(word, StringComparison.Ordinal)))
            return false;
        return !_firstParts.Any(first => trimmed.StartsWith(first, StringComparison.Ordinal)
                                          && _secondParts.Contains(trimmed[first.Length..]));
    }

    /// <summary>
    /// A row's word as the game reads it: the first named column that exists, else the first cell that is
    /// neither an id nor only digits; lower case, without byte-order marks.
    /// </summary>
    private static string? ReadWord(Dictionary<string, string> row)
    {
        var cells = row.Select(pair => (Name: Clean(pair.Key), pair.Value)).ToList();
        var named = _wordColumns.Select(column => cells.FirstOrDefault(cell => cell.Name == column))
            .FirstOrDefault(cell => cell.Name is not null);
        var word = named.Value;
        if (string.IsNullOrEmpty(word))
            word = cells.FirstOrDefault(cell => cell.Name != "id" && cell.Value.Trim().Length > 0 && !IsDigits(cell.Value.Trim())).Value;
        var result = Clean(word ?? "");
        return result.Length == 0 || (IsDigits(result) && named.Name is null) ? null : result;
    }

    private static List<string> NameParts(string path) =>
        (TableFile.Read(path) ?? [])
            .Where(row => int.TryParse(row.GetValueOrDefault("id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0)
            .Select(row => row.GetValueOrDefault("name") ?? "")
            .Where(name => name.Length > 0)
            .ToList();

    private static string Clean(string text) => text.Trim().ToLowerInvariant().Replace("\uFEFF", "", StringComparison.Ordinal);

    private static bool IsDigits(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);
}
