/*
 * Builds named sprites from a JSON index and the one texture they are all cut from. Load is the
 * way in, as the constructor is private: it reads the index, finds the PNG in the same folder,
 * decodes it and then cuts each listed rect. A problem with the index or texture gives up the
 * whole atlas with null, while a bad sprite entry costs just that sprite. GetSprite then serves
 * lookups until Release destroys everything.
 */
using System.Numerics;
using System.Text.Json;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// A packaged sprite atlas: "SpriteAtlases/Name.json" (name, texture file, size, and each sprite's
/// pixel rect with the origin at the top left) beside its PNG texture.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>
    /// Lets index keys match the properties below in any casing, such as "sprites" for Sprites.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true };

    private readonly Dictionary<string, Sprite> _sprites;

    private SpriteAtlas(string name, Texture2D texture, Dictionary<string, Sprite> sprites)
    {
        this.name = name;
        this.texture = texture;
        _sprites = sprites;
    }

    public string name { get; }
    public Texture2D texture { get; }
    public int spriteCount => _sprites.Count;

    /// <summary>
    /// Names match exactly, including case. The bare sprite test is the engine object's own check,
    /// so an entry that fails it comes back as null.
    /// </summary>
    public Sprite? GetSprite(string spriteName) =>
        spriteName is not null && _sprites.TryGetValue(spriteName, out var sprite) && sprite ? sprite : null;

    /// <summary>Loads the atlas at a resource path; null when its index or texture is missing or unreadable.</summary>
    public static SpriteAtlas? Load(string path)
    {
        var resources = Runtime.Current.Resources;
        var indexAsset = resources.TryLoad<TextAsset>(path);
        if (indexAsset is null) return null;
        Index? index;
        try
        {
            index = JsonSerializer.Deserialize<Index>(indexAsset.text, _json);
        }
        catch (JsonException e)
        {
            Debug.LogWarning("[SpriteAtlas] 索引无法解析: " + path + " " + e.Message);
            return null;
        }
        // JSON text of just null deserializes without an exception, hence the check on index
        // itself. An empty sprite list passes and gives an atlas without sprites.
        if (index?.Sprites is null || string.IsNullOrEmpty(index.Texture)) return null;

        // Keeps the trailing slash: "SpriteAtlases/Main" gives "SpriteAtlases/", and a path
        // without a slash gives an empty folder. The texture's extension is dropped below because
        // resource paths carry none.
        var folder = path.Contains('/', StringComparison.Ordinal) ? path[..(path.LastIndexOf('/') + 1)] : string.Empty;
        var png = resources.TryLoad<byte[]>(folder + Path.GetFileNameWithoutExtension(index.Texture));
        if (png is null) return null;
        // The 1 by 1 size is a placeholder until LoadImage decodes the PNG. That must come before
        // the loop, which uses texture.height to flip the rects.
        var texture = new Texture2D(1, 1) { name = index.Name ?? indexAsset.name };
        if (!texture.LoadImage(png)) return null;

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in index.Sprites)
        {
            // The first usable entry of a name wins. One that failed to create was never stored,
            // so a later entry with its name still gets a try.
            if (string.IsNullOrEmpty(s.Name) || sprites.ContainsKey(s.Name)) continue;
            // The index counts rows from the top; sprites count them from the bottom.
            var rect = new Rect(s.X, texture.height - s.Y - s.H, s.W, s.H);
            // In a texture 256 high, an entry with Y 10 and H 20 starts at 256 - 10 - 20 = 226
            // from the bottom.
            try
            {
                sprites[s.Name] = Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), 100f, default, s.Name);
            }
            catch (ArgumentException e)
            {
                Debug.LogWarning("[SpriteAtlas] " + path + " 中的 sprite " + s.Name + " 无效: " + e.Message);
            }
        }
        return new SpriteAtlas(index.Name ?? indexAsset.name, texture, sprites);
    }

    /// <summary>Destroys the texture and sprites.</summary>
    public void Release()
    {
        // Sprites go before the texture they are cut from, and clearing the dictionary makes later
        // lookups return null.
        foreach (var sprite in _sprites.Values) EngineObject.DestroyImmediate(sprite);
        _sprites.Clear();
        EngineObject.DestroyImmediate(texture);
    }

    /// <summary>
    /// Shape of the JSON index. Its members are nullable because a file may omit them; Load decides
    /// which ones it can do without.
    /// </summary>
    private sealed class Index
    {
        public string? Name { get; set; }
        public string? Texture { get; set; }
        public List<Entry>? Sprites { get; set; }
    }

    private sealed class Entry
    {
        public string? Name { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
        public int W { get; set; }
        public int H { get; set; }
    }
}
