using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Sprites by atlas and sprite name; each atlas loads on first use and stays cached. Missing ones are logged and retried.
/// A sprite the packaged atlas lacks is looked up in the data folder's overlay of the same name
/// ("SpriteAtlases/Name.json" and its PNG there), where imported songs put their covers; the overlay is
/// read again when its index file changes.
/// </summary>
public sealed class SpriteManager : MonoSingleton<SpriteManager>
{
    public const string AtlasFolder = "SpriteAtlases/";

    private readonly Dictionary<string, SpriteAtlas> _atlasCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DateTime written, SpriteAtlas? atlas)> _overlayCache = new(StringComparer.Ordinal);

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
        var sprite = atlas?.GetSprite(spriteName) ?? LoadOverlay(atlasName)?.GetSprite(spriteName);
        if (sprite is null && atlas is not null) Debug.LogError("[SpriteManager] 在 atlas " + atlasName + " 中找不到 sprite: " + spriteName);
        return sprite;
    }

    /// <summary>The data folder's overlay atlas of that name, or null when there is none (or it is broken, logged once per version).</summary>
    public SpriteAtlas? LoadOverlay(string atlasName)
    {
        if (!SafeName.IsSafe(atlasName)) return null;
        var manifest = Path.Combine(Application.persistentDataPath, AtlasFolder.TrimEnd('/'), atlasName + ".json");
        DateTime written;
        try
        {
            if (!File.Exists(manifest)) return null;
            written = File.GetLastWriteTimeUtc(manifest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (_overlayCache.TryGetValue(atlasName, out var cached) && cached.written == written) return cached.atlas;
        SpriteAtlas? atlas = null;
        try
        {
            atlas = SpriteAtlas.LoadFromFile(manifest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("[SpriteManager] 无法加载数据目录中的 SpriteAtlas: " + atlasName + ": " + e.Message);
        }
        _overlayCache[atlasName] = (written, atlas);
        return atlas;
    }

    public void UnloadAtlas(string atlasName)
    {
        // The resource registry owns the atlas itself; it is freed with the other unused assets.
        if (atlasName is null) return;
        _overlayCache.Remove(atlasName);
        if (!_atlasCache.Remove(atlasName)) return;
        Debug.Log("[SpriteManager] 已卸载 SpriteAtlas: " + atlasName);
    }

    public void ClearAllAtlases()
    {
        _atlasCache.Clear();
        _overlayCache.Clear();
        Debug.Log("[SpriteManager] 已清空所有 SpriteAtlas 缓存");
    }
}
