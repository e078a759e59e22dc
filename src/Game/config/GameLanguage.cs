namespace Tamborin;

/// <summary>Text languages; the member names are the language codes of the lookup.</summary>
public enum GameLanguage
{
    None = 0,
    CN = 1,
    EN = 2,
    ES = 3,
    PT = 4,
    JA = 5,
    KR = 6,
    FR = 7,
    IT = 8,
    DE = 9,
    RU = 10,
    VN = 11,
    AR = 12,
    NL = 13,
    FI = 14,
    HI = 15,
    ID = 16,
    NO = 17,
    SV = 18,
    TH = 19,
    TR = 20,
    TC = 21,
}
