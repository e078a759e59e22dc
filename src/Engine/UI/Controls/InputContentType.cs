namespace Tamborin.Engine;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character, CJK included.</summary>
    Standard = 0,
    /// <summary>Letters and digits only (any script).</summary>
    Alphanumeric = 1,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber = 2,
    /// <summary>Any printable character, shown as asterisks.</summary>
    Password = 7,
}
