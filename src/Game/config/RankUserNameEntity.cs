/*
 * Makes default player names and checks typed ones. Initialize fills two name pools and a set of
 * forbidden words from three tables; each pool is kept both as a dictionary for lookup by id and
 * as a list for random picks. ValidateName combines the format rule with the search for forbidden
 * words. ReadBadword accepts several table layouts and returns words trimmed and in lower case,
 * which ContainsBadWord relies on.
 */
using System.Text.RegularExpressions;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Default leaderboard names from two word lists, and the rule and forbidden words for typed names.</summary>
public sealed class RankUserNameEntity : BaseEntity<RankUserNameEntity>
{
    public const string FirstTable = "player_name_1";
    public const string SecondTable = "player_name_2";
    public const string BadwordsTable = "badwords";
    public const string DefaultName = "Player";
    public const string InvalidNameKey = "username_not_valid_2";

    /// <summary>The longest name the format rule allows; the name field stops typing there.</summary>
    public const int MaxNameLength = 16;

    /// <summary>
    /// The limit comes from MaxNameLength, so the rule and the name field cannot drift apart.
    /// Spaces and punctuation other than the underscore fail.
    /// </summary>
    internal static readonly Regex kNameRegex = new("^[\u4e00-\u9fa5A-Za-z0-9_]{1," + MaxNameLength + "}$", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    /// <summary>
    /// Tried in this order; the first column present wins, even when its cell is empty.
    /// </summary>
    private static readonly string[] _wordColumns = ["term", "word", "name", "value"];

    private readonly Dictionary<int, string> _firstDict = new();
    private readonly Dictionary<int, string> _secondDict = new();
    private readonly List<string> _firstList = new();
    private readonly List<string> _secondList = new();
    private readonly HashSet<string> _badwords = new(StringComparer.Ordinal);
    private readonly Random _random = new();

    protected override void Initialize()
    {
        LoadNames(FirstTable, _firstDict, _firstList);
        LoadNames(SecondTable, _secondDict, _secondList);
        _badwords.Clear();
        // ReadBadword gives null for a row without a usable word; the set drops repeats.
        foreach (var word in LoadCsvToList(BadwordsTable, ReadBadword, ','))
            if (word is not null) _badwords.Add(word);
        if (!IsReady)
            Debug.LogWarning("[RankUserNameEntity] 名字池为空，请检查 player_name_1.csv / player_name_2.csv 是否存在且包含表头 id,name");
    }

    /// <summary>
    /// Both pools are needed, since a name takes one part from each.
    /// </summary>
    public bool IsReady => _firstList.Count > 0 && _secondList.Count > 0;

    public string GetRandomName()
    {
        if (!IsReady) return DefaultName;
        // Next excludes its upper bound, so the index stays inside the list. The two picks are
        // independent.
        return _firstList[_random.Next(_firstList.Count)] + _secondList[_random.Next(_secondList.Count)];
    }

    /// <summary>
    /// An unknown id gives null, which joins as empty text: one unknown id leaves the other part
    /// alone, two give an empty string.
    /// </summary>
    public string GetCombinedById(int firstId, int secondId) =>
        (_firstDict.GetValueOrDefault(firstId) + _secondDict.GetValueOrDefault(secondId)).Trim();

    public bool TryGetFirst(int id, out string name) => TryGet(_firstDict, id, out name);

    public bool TryGetSecond(int id, out string name) => TryGet(_secondDict, id, out name);

    public IReadOnlyList<string> GetFirstList() => _firstList.AsReadOnly();

    public IReadOnlyList<string> GetSecondList() => _secondList.AsReadOnly();

    /// <summary>
    /// Tests the trimmed name, so " Fox " passes; the caller's string keeps its spaces.
    /// </summary>
    public bool IsFormatValid(string? name) => !string.IsNullOrEmpty(name) && kNameRegex.IsMatch(name.Trim());

    public bool ContainsBadWord(string? name)
    {
        if (string.IsNullOrEmpty(name) || _badwords.Count == 0) return false;
        // The stored words are in lower case, so the name must be too for the ordinal search. It
        // matches inside longer words: "Foolish" contains "fool".
        var lowered = name.Trim().ToLowerInvariant();
        foreach (var word in _badwords)
            if (word.Length > 0 && lowered.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when the name passes the format rule and holds no forbidden word; otherwise false with the text key of the error.</summary>
    public bool ValidateName(string? name, out string? errorKey)
    {
        // Both failures, and an empty name, report the same key.
        if (!IsFormatValid(name) || ContainsBadWord(name))
        {
            errorKey = InvalidNameKey;
            return false;
        }
        errorKey = null;
        return true;
    }

    private static void LoadNames(string table, Dictionary<int, string> dict, List<string> list)
    {
        dict.Clear();
        list.Clear();
        foreach (var row in LoadCsvToList(table, RankUserNameRow.FromRow, ','))
        {
            // Skips rows without a positive id or a name, in both collections.
            if (row.id <= 0 || string.IsNullOrEmpty(row.name)) continue;
            // For a repeated id the dictionary keeps the first name, but the list takes both, so
            // both can be drawn at random.
            dict.TryAdd(row.id, row.name);
            list.Add(row.name);
        }
    }

    private static bool TryGet(Dictionary<int, string> dict, int id, out string name)
    {
        if (dict.TryGetValue(id, out var found))
        {
            name = found;
            return true;
        }
        name = string.Empty;
        return false;
    }

    /// <summary>One forbidden word from a row: a named column when there is one, else the row's first non-numeric value.</summary>
    internal static string? ReadBadword(Dictionary<string, string> row)
    {
        // Two views of the row: columns keeps every cell for the fallback scan, named finds a cell
        // by its cleaned header, first one winning if two headers clean to the same name.
        var columns = new List<KeyValuePair<string, string>>(row.Count);
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in row)
        {
            var clean = Clean(key);
            columns.Add(new(clean, value));
            named.TryAdd(clean, value);
        }

        string? word = null;
        bool hadNamedColumn = false;
        foreach (var column in _wordColumns)
        {
            if (named.TryGetValue(column, out word))
            {
                hadNamedColumn = true;
                break;
            }
        }
        // "text" is tried only after the other names have failed.
        if (!hadNamedColumn && named.TryGetValue("text", out word)) hadNamedColumn = true;

        // Reached without a named column or with an empty one. The scan skips blank cells, the id
        // column and plain numbers, so id = 3, note = "Fool" yields "fool".
        if (string.IsNullOrEmpty(word))
        {
            word = null;
            foreach (var (key, value) in columns)
            {
                var trimmed = value.Trim();
                if (trimmed.Length == 0 || key == "id" || IsDigitsOnly(trimmed)) continue;
                word = trimmed;
                break;
            }
        }

        var result = Clean(word ?? string.Empty);
        // A word made of digits counts only when the row has a named column: word = "123" is kept.
        if (result.Length == 0 || (IsDigitsOnly(result) && !hadNamedColumn)) return null;
        return result;
    }

    /// <summary>
    /// Also removes a byte order mark, which can cling to a file's first header and would keep "id"
    /// from being recognised.
    /// </summary>
    private static string Clean(string text) => text.Trim().ToLowerInvariant().Replace("\uFEFF", string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// True for ASCII digits alone; empty text is not a number.
    /// </summary>
    private static bool IsDigitsOnly(string text)
    {
        if (text.Length == 0) return false;
        foreach (var c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
