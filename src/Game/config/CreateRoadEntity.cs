using Tamborin.Engine;

namespace Tamborin;

/// <summary>Road scripts: every packaged table whose name begins with "track", by name.</summary>
public sealed class CreateRoadEntity : BaseEntity<CreateRoadEntity>
{
    public const string TablePrefix = "track";

    private readonly Dictionary<string, List<CreateRoadData>> _cache = new(StringComparer.Ordinal);

    protected override void Initialize()
    {
        if (!Runtime.HasCurrent) return;
        foreach (var path in Runtime.Current.Resources.ListFolder("datas"))
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            if (!name.StartsWith(TablePrefix, StringComparison.Ordinal) || _cache.ContainsKey(name)) continue;
            var raw = LoadCsvToList(name, RawNoteData.FromRow, ',');
            if (raw.Count == 0) continue;
            var steps = new List<CreateRoadData>(raw.Count);
            foreach (var r in raw)
                if (CreateRoadData.FromRaw(r) is { } step) steps.Add(step);
            _cache[name] = steps;
        }
    }

    /// <summary>The road script of that name, or a new empty list.</summary>
    public List<CreateRoadData> GetNoteData(string trackName) =>
        trackName is not null && _cache.TryGetValue(trackName, out var steps) ? steps : new List<CreateRoadData>();
}
