using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The scene's colour scheme (0–2): knows every recolourable object and swaps their materials when a
/// teleport door asks for a scheme.
/// </summary>
public sealed class SceneColorManager : MonoSingleton<SceneColorManager>
{
    public const string RoadStyleKey = "roadStyle";
    public const int SchemeCount = 3;

    public int index;
    public TeleportTheme? theme;

    private readonly List<Colorable> _colorables = new();
    private readonly Dictionary<string, List<Action<Material>>> _keySubscribers = new(StringComparer.Ordinal);

    /// <summary>Raised after the scheme changed, with the new scheme (the sky and ground follow it).</summary>
    public event Action<int>? OnSchemeChanged;

    public SceneColorManager() => _isPersistent = false;

    public static bool IsInitialized => HasInstance;

    public void Reset() => index = 0;

    public void Register(Colorable c)
    {
        if (c is not null && !_colorables.Contains(c)) _colorables.Add(c);
    }

    public void Unregister(Colorable c) => _colorables.Remove(c);

    public void Register(string key, Action<Material>? callback)
    {
        if (string.IsNullOrEmpty(key) || callback is null) return;
        if (!_keySubscribers.TryGetValue(key, out var list)) _keySubscribers[key] = list = new List<Action<Material>>();
        if (!list.Contains(callback)) list.Add(callback);
    }

    public void Unregister(string key, Action<Material>? callback)
    {
        if (string.IsNullOrEmpty(key) || callback is null) return;
        if (!_keySubscribers.TryGetValue(key, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) _keySubscribers.Remove(key);
    }

    public Material? GetInitColor(string key) => theme?.GetMaterial(index, key);

    /// <summary>The scheme a teleport's number asks for: 1, 2 and 3 pick 1, 2 and 0; anything else the next one.</summary>
    public static int NextScheme(int posX, int current) => posX switch
    {
        1 => 1,
        2 => 2,
        3 => 0,
        _ => (current + 1) % SchemeCount,
    };

    public void TriggerSceneColorChange(int posX)
    {
        int next = NextScheme(posX, index);
        if (next == index) return;
        index = next;
        foreach (var c in _colorables.ToArray())
        {
            if (c == null) continue;
            var m = theme?.GetMaterial(index, c.colorKey);
            if (m is not null) c.UpdateMaterial(m);
        }
        foreach (var (key, callbacks) in _keySubscribers.ToArray())
        {
            var m = theme?.GetMaterial(index, key);
            if (m is null) continue;
            foreach (var cb in callbacks.ToArray()) cb(m);
        }
        OnSchemeChanged?.Invoke(index);
    }
}
