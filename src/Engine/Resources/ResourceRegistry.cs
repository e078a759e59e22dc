namespace Tamborin.Engine;

/// <summary>
/// Resources by path: code-registered templates ("Block/block"), code-registered assets, and packaged files
/// under the assets folder ("datas/songdata" finds assets/datas/songdata.csv), decoded by type loaders.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<GameObject>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object> _loaded = new();
    private readonly Dictionary<Type, (string[] extensions, Func<string, object?> load)> _loaders = new();

    internal ResourceRegistry(string? assetRoot)
    {
        AssetRoot = Path.GetFullPath(assetRoot ?? FindAssetRoot());
        RegisterLoader(file => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)),
            ".csv", ".txt", ".json", ".bytes", ".xml", "");
        RegisterLoader(File.ReadAllBytes, ".bytes", ".bin", ".png", ".ogg", ".wav", ".mp3", "");
    }

    /// <summary>The packaged assets folder.</summary>
    public string AssetRoot { get; }

    /// <summary>Finds "assets" next to the program, or in a folder above it or above the working folder.</summary>
    public static string FindAssetRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "datas"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Registers a template built by code; <see cref="Load{T}"/> of a GameObject returns it.</summary>
    public void RegisterPrefab(string path, Func<GameObject> factory)
    {
        _factories[path] = factory;
        if (_templates.Remove(path, out var old)) EngineObject.DestroyImmediate(old);
    }

    /// <summary>Registers an asset made by code (a sprite, a material, a clip).</summary>
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    /// <summary>Registers how files become a type; the extensions are tried in order ("" = the path as given).</summary>
    public void RegisterLoader<T>(Func<string, T?> load, params string[] extensions) where T : class =>
        _loaders[typeof(T)] = (extensions, file => load(file));

    /// <summary>Loads a resource; null (with a warning) when nothing is found.</summary>
    public T? Load<T>(string path) where T : class
    {
        var found = TryLoad<T>(path);
        if (found is null) Debug.LogWarning($"[Resources] Not found: {path} ({typeof(T).Name})");
        return found;
    }

    /// <summary>Loads a resource; null without a warning when nothing is found.</summary>
    public T? TryLoad<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (typeof(T) == typeof(GameObject) || typeof(T) == typeof(object))
        {
            var template = Template(path);
            if (template is not null) return template as T;
        }
        if (_assets.TryGetValue(path, out var asset) && asset is T typed) return typed;
        if (_loaded.TryGetValue((path, typeof(T)), out var cached)) return (T)cached;
        if (!_loaders.TryGetValue(typeof(T), out var loader)) return null;
        var file = FindFile(path, loader.extensions);
        if (file is null) return null;
        try
        {
            if (loader.load(file) is not T result) return null;
            _loaded[(path, typeof(T))] = result;
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Debug.LogError($"[Resources] Failed to load {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>True when a template, asset or file exists under the path.</summary>
    public bool Exists(string path) =>
        _factories.ContainsKey(path) || _assets.ContainsKey(path) || FindFile(path, [""]) is not null || FindAnyFile(path) is not null;

    private GameObject? Template(string path)
    {
        if (_templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!_factories.TryGetValue(path, out var factory)) return null;
        var scenes = Runtime.Current.Scenes;
        scenes.BeginTemplate();
        try
        {
            var go = factory();
            go.TemplateFactory = factory;
            _templates[path] = go;
            return go;
        }
        finally
        {
            scenes.EndTemplate();
        }
    }

    /// <summary>The full path of a packaged file for a resource path, trying the extensions.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        var basePath = ResolveInside(path);
        if (basePath is null) return null;
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private string? FindAnyFile(string path)
    {
        var basePath = ResolveInside(path);
        if (basePath is null) return null;
        var dir = Path.GetDirectoryName(basePath);
        if (dir is null || !Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(basePath);
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
            if (Path.GetFileNameWithoutExtension(f) == stem) return f;
        return null;
    }

    // Resource paths are relative and must stay inside the assets folder.
    private string? ResolveInside(string path)
    {
        if (Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(AssetRoot, path));
        var root = AssetRoot.EndsWith(Path.DirectorySeparatorChar) ? AssetRoot : AssetRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Resource paths (without extension) directly inside a folder: files, templates and code assets.</summary>
    public List<string> ListFolder(string folder)
    {
        folder = folder.Trim('/');
        var prefix = folder.Length == 0 ? string.Empty : folder + "/";
        var result = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in _factories.Keys.Concat(_assets.Keys))
            if (key.StartsWith(prefix, StringComparison.Ordinal) && !key[prefix.Length..].Contains('/', StringComparison.Ordinal)) result.Add(key);
        var dir = ResolveInside(folder.Length == 0 ? "." : folder);
        if (dir is not null && Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir))
                result.Add(prefix + Path.GetFileNameWithoutExtension(f));
        return [.. result];
    }

    /// <summary>Forgets cached file assets (templates and code assets stay).</summary>
    public void UnloadUnusedAssets() => _loaded.Clear();
}
