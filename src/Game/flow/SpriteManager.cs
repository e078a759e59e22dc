/*
 * Looks up sprites through a cache of atlases keyed by atlas name. GetSprite goes through
 * LoadAtlas, which answers from the cache or asks the runtime's resources and remembers a success.
 * Failures are logged and come back as null, so callers must be ready for a missing sprite.
 */
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Sprites by atlas and sprite name; each atlas loads on first use and stays cached. Missing ones are logged and retried.</summary>
public sealed class SpriteManager : MonoSingleton<SpriteManager>
{
    /// <summary>
    /// Prefix of the resource path: atlas "Main" is requested as "SpriteAtlases/Main".
    /// </summary>
    public const string AtlasFolder = "SpriteAtlases/";

    private readonly Dictionary<string, SpriteAtlas> _atlasCache = new(StringComparer.Ordinal);

    protected override void Initialize() => Debug.Log("[SpriteManager] 初始化完成");

    public SpriteAtlas? LoadAtlas(string atlasName)
    {
        if (string.IsNullOrEmpty(atlasName))
        {
            Debug.LogError("[SpriteManager] LoadAtlas: atlasName 不能为空");
            return null;
        }
        if (_atlasCache.TryGetValue(atlasName, out var cached)) return cached;
        var atlas = Runtime.Current.Resources.TryLoad<SpriteAtlas>(AtlasFolder + atlasName);
        if (atlas is null)
        {
            Debug.LogError("[SpriteManager] 无法加载 SpriteAtlas: " + atlasName + "，请检查路径 Resources/SpriteAtlases/" + atlasName + ".spriteatlas 是否存在");
            return null;
        }
        _atlasCache[atlasName] = atlas;
        return atlas;
    }

    public Sprite? GetSprite(string atlasName, string spriteName)
    {
        if (string.IsNullOrEmpty(atlasName) || string.IsNullOrEmpty(spriteName))
        {
            Debug.LogError("[SpriteManager] GetSprite: atlasName 或 spriteName 不能为空");
            return null;
        }
        var atlas = LoadAtlas(atlasName);
        // LoadAtlas has already logged the failure, so nothing is added here.
        if (atlas is null) return null;
        var sprite = atlas.GetSprite(spriteName);
        if (sprite is null) Debug.LogError("[SpriteManager] 在 atlas " + atlasName + " 中找不到 sprite: " + spriteName);
        return sprite;
    }

    /// <summary>
    /// Drops the cache entry without destroying sprites already handed out; the next LoadAtlas of
    /// that name asks the resources again. An unknown name is ignored silently.
    /// </summary>
    public void UnloadAtlas(string atlasName)
    {
        // The resource registry owns the atlas itself; it is freed with the other unused assets.
        if (atlasName is null || !_atlasCache.Remove(atlasName)) return;
        Debug.Log("[SpriteManager] 已卸载 SpriteAtlas: " + atlasName);
    }

    /// <summary>
    /// Like UnloadAtlas for the whole cache: references are dropped, and nothing is destroyed here.
    /// </summary>
    public void ClearAllAtlases()
    {
        _atlasCache.Clear();
        Debug.Log("[SpriteManager] 已清空所有 SpriteAtlas 缓存");
    }
}
