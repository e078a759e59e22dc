namespace Tamborin.Engine;

/// <summary>System languages the game distinguishes.</summary>
public enum SystemLanguage
{
    /// <summary>English.</summary>
    English = 10,
    /// <summary>Chinese (generic).</summary>
    Chinese = 6,
    /// <summary>Simplified Chinese.</summary>
    ChineseSimplified = 40,
    /// <summary>Traditional Chinese.</summary>
    ChineseTraditional = 41,
    /// <summary>Japanese.</summary>
    Japanese = 22,
    /// <summary>Korean.</summary>
    Korean = 23,
    /// <summary>French.</summary>
    French = 14,
    /// <summary>German.</summary>
    German = 15,
    /// <summary>Spanish.</summary>
    Spanish = 34,
    /// <summary>Portuguese.</summary>
    Portuguese = 28,
    /// <summary>Russian.</summary>
    Russian = 30,
    /// <summary>Any other language.</summary>
    Unknown = 43,
}
