using Tamborin.Engine;

namespace Tamborin;

/// <summary>The current text language and text lookups.</summary>
public static class LanguageManager
{
    public const string LanguageKey = "language";

    public static string curLanguage
    {
        get => _curLanguage.Value;
        set => _curLanguage.Value = value;
    }

    private static readonly RuntimeValue<string> _curLanguage = new("EN");

    public static event Action? OnLanguageChanged
    {
        add => _languageChanged.Value += value;
        remove => _languageChanged.Value -= value;
    }

    private static readonly RuntimeValue<Action?> _languageChanged = new((Action?)null);

    /// <summary>The text of a key in <paramref name="country"/>, or in the current language when it is empty.</summary>
    public static string GetValueByKey(string key, string country = "")
    {
        var code = string.IsNullOrEmpty(country) ? curLanguage : country;
        var text = LanguageEntity.Instance.GetDataById(key, code);
        // A language column that was not loaded gives no text; it is reported like an empty cell.
        if (!string.IsNullOrEmpty(text))
            return text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\\"", "\"", StringComparison.Ordinal);
        Debug.LogError("获取语言表字段错误：key:" + key + " country: " + code);
        return key;
    }

    public static string GetLanguage() => curLanguage;

    /// <summary>
    /// The language at start: the stored choice when it is one of the two texts columns (EN, CN), else CN for a
    /// Chinese system and EN for any other. The stored value is read back so a player's choice survives a restart.
    /// </summary>
    public static void InitLanguage()
    {
        string stored = Prefs.Current is not null ? Prefs.GetString(LanguageKey, string.Empty) : string.Empty;
        string chosen = stored is "EN" or "CN"
            ? stored
            : Application.systemLanguage is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional or SystemLanguage.Chinese ? "CN" : "EN";
        if (chosen == curLanguage) return;
        curLanguage = chosen;
        _languageChanged.Value?.Invoke();
    }

    /// <summary>Switches the language, stores it (plain, written to disk at once) and tells the texts.</summary>
    public static void SetLanguage(string language)
    {
        curLanguage = language;
        if (Prefs.Current is not null)
        {
            Prefs.SetString(LanguageKey, language ?? string.Empty);
            Prefs.Save();
        }
        else
        {
            Debug.LogWarning("[LanguageManager] 没有可用的存储，语言设置未保存");
        }
        _languageChanged.Value?.Invoke();
    }
}
