using System.Text;

namespace Tamborin.Testing;

/// <summary>A request as the loopback server received it: the target exactly as sent, headers in order, body.</summary>
public sealed record LoopbackRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> HeaderList, byte[] Body)
{
    /// <summary>The target without its query.</summary>
    public string Path => Target.Split('?')[0];

    /// <summary>The query without its '?'; empty when there is none.</summary>
    public string Query => Target.Contains('?', StringComparison.Ordinal) ? Target[(Target.IndexOf('?', StringComparison.Ordinal) + 1)..] : "";

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The request line and headers as received.</summary>
    public string RawHead { get; init; } = "";

    /// <summary>The headers by name, any case; of repeated names the last.</summary>
    public IReadOnlyDictionary<string, string> Headers =>
        HeaderList.GroupBy(h => h.Key, StringComparer.OrdinalIgnoreCase).ToDictionary(g => g.Key, g => g.Last().Value, StringComparer.OrdinalIgnoreCase);

    /// <summary>The first header of that name, any case; null when absent.</summary>
    public string? Header(string name) =>
        HeaderList.Where(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}
