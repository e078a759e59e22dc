namespace Tamborin.Engine;

/// <summary>Resource loading by path for game code (see <see cref="ResourceRegistry"/>).</summary>
public static class Resources
{
    private static ResourceRegistry Registry => Runtime.Current.Resources;

    /// <summary>Loads a resource; null (with a warning) when nothing is found.</summary>
    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);

    /// <summary>Every loadable resource of a type directly inside a folder.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        foreach (var path in Registry.ListFolder(folder))
            if (Registry.TryLoad<T>(path) is { } item) list.Add(item);
        return list;
    }

    /// <summary>Forgets cached file assets.</summary>
    public static void UnloadUnusedAssets() => Registry.UnloadUnusedAssets();
}
