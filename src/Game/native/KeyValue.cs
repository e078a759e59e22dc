/*
 * Pairs a parameter's name with its value; AnalyticsUtil joins both unescaped with ";".
 */
namespace Tamborin;

/// <summary>One analytics parameter.</summary>
public sealed class KeyValue
{
    public string key;
    public string value;

    public KeyValue(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
