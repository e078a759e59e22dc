namespace Tamborin;

/// <summary>One row of the text table: a key and its text per language. Only CN and EN are read from the table.</summary>
public sealed class LanguageData
{
    public string key = string.Empty;
    public string? CN, EN, ES, PT, JA, KR, FR, IT, DE, RU, VN, AR, NL, FI, HI, ID, NO, SV, TH, TR, TC;

    /// <summary>A row without a "key", "CN" or "EN" column throws, so the loader drops it.</summary>
    public static LanguageData FromRow(Dictionary<string, string> row) => new()
    {
        key = row["key"],
        CN = row["CN"],
        EN = row["EN"],
    };

    public string? GetValueByLanguage(GameLanguage lang) => lang switch
    {
        GameLanguage.None => key,
        GameLanguage.CN => CN,
        GameLanguage.EN => EN,
        GameLanguage.ES => ES,
        GameLanguage.PT => PT,
        GameLanguage.JA => JA,
        GameLanguage.KR => KR,
        GameLanguage.FR => FR,
        GameLanguage.IT => IT,
        GameLanguage.DE => DE,
        GameLanguage.RU => RU,
        GameLanguage.VN => VN,
        GameLanguage.AR => AR,
        GameLanguage.NL => NL,
        GameLanguage.FI => FI,
        GameLanguage.HI => HI,
        GameLanguage.ID => ID,
        GameLanguage.NO => NO,
        GameLanguage.SV => SV,
        GameLanguage.TH => TH,
        GameLanguage.TR => TR,
        GameLanguage.TC => TC,
        _ => EN,
    };
}
