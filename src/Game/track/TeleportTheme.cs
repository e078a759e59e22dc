using Tamborin.Engine;

namespace Tamborin;

/// <summary>The colour schemes a teleport switches between: for each colour key, one material per scheme.</summary>
public sealed class TeleportTheme
{
    public string name = "TeleportTheme";
    public TeleportThemeMode mode = TeleportThemeMode.MaterialList;
    public int totalColorCount = 3;
    public List<MaterialEntry> materialEntries = new();

    private Dictionary<string, List<Material>>? _lookup;

    /// <summary>Builds the key → materials map again (after the entries were edited).</summary>
    public void Rebuild()
    {
        var map = new Dictionary<string, List<Material>>(StringComparer.Ordinal);
        foreach (var entry in materialEntries)
        {
            if (string.IsNullOrEmpty(entry.key))
            {
                Debug.LogWarning("TeleportTheme `" + name + "` 中发现空 key，跳过。");
                continue;
            }
            if (map.TryGetValue(entry.key, out var list)) list.AddRange(entry.material);
            else map[entry.key] = new List<Material>(entry.material);
        }
        _lookup = map;
    }

    /// <summary>Material <paramref name="index"/> of the key's list, or null.</summary>
    public Material? GetMaterial(int index, string key)
    {
        if (_lookup is null) Rebuild();
        if (string.IsNullOrEmpty(key) || !_lookup!.TryGetValue(key, out var list)) return null;
        return index >= 0 && index < list.Count ? list[index] : null;
    }
}
