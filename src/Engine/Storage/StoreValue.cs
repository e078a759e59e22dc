namespace Tamborin.Engine;

/// <summary>The three kinds of value the store keeps; a key holds exactly one kind.</summary>
internal enum StoreValueKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value: its kind and the matching payload.</summary>
internal readonly record struct StoreValue(StoreValueKind Kind, int Int, float Float, string? String)
{
    public static StoreValue OfInt(int value) => new(StoreValueKind.Int, value, 0f, null);
    public static StoreValue OfFloat(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoreValue OfString(string value) => new(StoreValueKind.String, 0, 0f, value);

    /// <summary>Same kind and same payload; floats compare by bits so NaN and -0 are kept as written.</summary>
    public bool SameAs(StoreValue other) => Kind == other.Kind && Kind switch
    {
        StoreValueKind.Int => Int == other.Int,
        StoreValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}
