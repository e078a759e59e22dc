namespace Tamborin;

/// <summary>Records analytics events through the toolkit.</summary>
public sealed class AnalyticsUtil : MonoSingleton<AnalyticsUtil>
{
    public AnalyticsLibrary? androidJavaClass_AnalyticsLibrary;

    protected override void Initialize() => androidJavaClass_AnalyticsLibrary = new AnalyticsLibrary();

    public void LogEventNoParam(string name) => androidJavaClass_AnalyticsLibrary?.trackEvent(name);

    /// <summary>Keys and values are each joined with ";" in order, unescaped; an empty parameter list sends nothing.</summary>
    public void LogEventWithParam(string name, KeyValue[]? parameters)
    {
        if (parameters is null || parameters.Length == 0 || androidJavaClass_AnalyticsLibrary is null) return;
        var keys = string.Join(";", parameters.Select(p => p.key));
        var values = string.Join(";", parameters.Select(p => p.value));
        androidJavaClass_AnalyticsLibrary.trackMultiEvent(name, keys, values);
    }
}
