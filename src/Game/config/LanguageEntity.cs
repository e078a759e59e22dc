namespace Tamborin;

/// <summary>The text table "language": key → language code → text.</summary>
public sealed class LanguageEntity : BaseEntity<LanguageEntity>
{
    public const string TableName = "language";

    public Dictionary<string, Dictionary<string, string?>> languageDataMap = new(StringComparer.Ordinal);

    protected override void Initialize()
    {
        var languages = Enum.GetValues<GameLanguage>();
        foreach (var row in LoadCsvToList(TableName, LanguageData.FromRow, ','))
        {
            var texts = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var lang in languages) texts[lang.ToString()] = row.GetValueByLanguage(lang);
            languageDataMap[row.key] = texts;
        }
    }

    /// <summary>The table text; the key itself when the key or the code is unknown; null when that language has no text.</summary>
    public string? GetDataById(string key, string country)
    {
        if (key is null || !languageDataMap.TryGetValue(key, out var texts)) return key;
        return country is not null && texts.TryGetValue(country, out var text) ? text : key;
    }
}
