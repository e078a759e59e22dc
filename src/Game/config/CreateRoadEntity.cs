using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Road scripts: every table whose name begins with "track", by name: the packaged ones and those in the
/// data folder's song folder (downloaded or imported songs). A data-folder copy of a packaged name wins.
/// </summary>
public sealed class CreateRoadEntity : BaseEntity<CreateRoadEntity>
{
    public const string TablePrefix = "track";

    private readonly Dictionary<string, List<CreateRoadData>> _cache = new(StringComparer.Ordinal);

    protected override void Initialize()
    {
        if (!Runtime.HasCurrent) return;
        var names = Runtime.Current.Resources.ListFolder("datas").Select(path => path[(path.LastIndexOf('/') + 1)..]).Concat(DataFolderTables());
        foreach (var name in names)
        {
            if (!name.StartsWith(TablePrefix, StringComparison.Ordinal) || _cache.ContainsKey(name)) continue;
            var raw = LoadCsvToList(name, RawNoteData.FromRow, ',');
            if (raw.Count == 0) continue;
            var steps = new List<CreateRoadData>(raw.Count);
            foreach (var r in raw)
                if (CreateRoadData.FromRaw(r) is { } step) steps.Add(step);
            _cache[name] = steps;
        }
    }

    // The reader looks in the data folder first, so listing the names is enough.
    private static IEnumerable<string> DataFolderTables()
    {
        var folder = Path.Combine(Application.persistentDataPath, ResourceManager.TextFolder);
        try
        {
            if (!Directory.Exists(folder)) return [];
            var files = Directory.GetFiles(folder, TablePrefix + "*.csv");
            Array.Sort(files, StringComparer.Ordinal);
            return files.Select(f => Path.GetFileNameWithoutExtension(f)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Table] 无法列出 " + folder + ": " + e.Message);
            return [];
        }
    }

    /// <summary>The road script of that name, or a new empty list.</summary>
    public List<CreateRoadData> GetNoteData(string trackName) =>
        trackName is not null && _cache.TryGetValue(trackName, out var steps) ? steps : new List<CreateRoadData>();
}
