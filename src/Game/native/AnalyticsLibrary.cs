namespace Tamborin;

/// <summary>The toolkit's analytics calls: one JSON line per event in the data folder.</summary>
public sealed class AnalyticsLibrary
{
    public void trackEvent(string name) => DesktopToolkit.Current.TrackEvent(name, []);

    /// <summary>Keys and values arrive joined with ";"; they are split back into pairs (a missing value is empty).</summary>
    public void trackMultiEvent(string name, string keys, string values)
    {
        var k = (keys ?? string.Empty).Split(';');
        var v = (values ?? string.Empty).Split(';');
        var pairs = new List<KeyValuePair<string, string>>(k.Length);
        for (int i = 0; i < k.Length; i++) pairs.Add(new(k[i], i < v.Length ? v[i] : string.Empty));
        DesktopToolkit.Current.TrackEvent(name, pairs);
    }
}
