using System.Numerics;
using System.Text.Json;

namespace Tamborin.Engine;

/// <summary>
/// Named sprites packed into one texture. Packaged atlases live in "assets/SpriteAtlases/": "Name.png" and beside it
/// "Name.json", loaded with <c>Resources.Load&lt;SpriteAtlas&gt;("SpriteAtlases/Name")</c>.
/// </summary>
/// <remarks>
/// Manifest format (member names are matched without regard to case):
/// <code>
/// { "name": "HeadAtlas", "texture": "HeadAtlas.png", "width": 650, "height": 650,
///   "sprites": [ { "name": "Tamborin_Rank_HeadIcon1", "x": 0, "y": 0, "w": 128, "h": 128 }, ... ] }
/// </code>
/// Sprite rectangles are in texture pixels with the origin at the TOP-LEFT (as image editors show them); "texture"
/// is a file name relative to the manifest (default: the atlas name + ".png"); "width"/"height" are informative.
/// Optional per sprite: "border": [left, bottom, right, top] for nine-slicing and "pivot": [x, y] (default centre).
/// Sprites that fall outside the texture are skipped with a warning.
/// </remarks>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites;

    private SpriteAtlas(string atlasName, Texture2D texture, Dictionary<string, Sprite> sprites)
    {
        name = atlasName;
        this.texture = texture;
        _sprites = sprites;
    }

    /// <summary>The packed texture.</summary>
    public Texture2D texture { get; }

    /// <summary>Number of sprites.</summary>
    public int spriteCount => _sprites.Count;

    /// <summary>The sprite of a name, or null.</summary>
    public Sprite? GetSprite(string spriteName) =>
        spriteName is not null && _sprites.TryGetValue(spriteName, out var s) ? s : null;

    /// <summary>Every sprite.</summary>
    public Sprite[] GetSprites() => [.. _sprites.Values];

    /// <summary>The sprite names.</summary>
    public IEnumerable<string> spriteNames => _sprites.Keys;

    /// <summary>Builds an atlas from a texture and named rectangles (pixels, origin bottom-left).</summary>
    public static SpriteAtlas Create(string atlasName, Texture2D texture, IEnumerable<(string name, Rect rect)> sprites)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (n, r) in sprites) map[n] = Sprite.Create(texture, r, new Vector2(0.5f), 100f, default, n);
        texture.name = atlasName;
        return new SpriteAtlas(atlasName, texture, map);
    }

    /// <summary>Loads a manifest file and its texture; throws <see cref="InvalidDataException"/> for a broken atlas.</summary>
    public static SpriteAtlas LoadFromFile(string manifestPath)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(manifestPath));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"atlas manifest {Path.GetFileName(manifestPath)} is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"atlas manifest {Path.GetFileName(manifestPath)} is not a JSON object");
            var atlasName = Str(root, "name") ?? Path.GetFileNameWithoutExtension(manifestPath);
            var textureFile = Str(root, "texture") ?? atlasName + ".png";
            // The texture must sit beside the manifest: a name with folders in it is refused.
            if (Path.GetFileName(textureFile) != textureFile) throw new InvalidDataException($"atlas {atlasName}: texture '{textureFile}' must be a plain file name");
            var texturePath = Path.Combine(Path.GetDirectoryName(manifestPath) ?? ".", textureFile);
            if (!File.Exists(texturePath)) throw new InvalidDataException($"atlas {atlasName}: texture {textureFile} not found");
            var texture = new Texture2D(1, 1);
            if (!texture.LoadImage(File.ReadAllBytes(texturePath))) throw new InvalidDataException($"atlas {atlasName}: {textureFile} is not a readable PNG");
            texture.name = atlasName;

            var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            if (Member(root, "sprites") is { ValueKind: JsonValueKind.Array } list)
            {
                foreach (var item in list.EnumerateArray())
                {
                    var spriteName = Str(item, "name");
                    if (string.IsNullOrEmpty(spriteName)) { Debug.LogWarning($"[SpriteAtlas] {atlasName}: a sprite without a name was skipped"); continue; }
                    float x = Num(item, "x"), yTop = Num(item, "y"), w = Num(item, "w"), h = Num(item, "h");
                    var rect = new Rect(x, texture.height - yTop - h, w, h);
                    if (w <= 0 || h <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
                    {
                        Debug.LogWarning($"[SpriteAtlas] {atlasName}: sprite {spriteName} ({x},{yTop} {w}x{h}) lies outside the {texture.width}x{texture.height} texture and was skipped");
                        continue;
                    }
                    var pivot = Vec(item, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f);
                    var border = Vec(item, "border", 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
                    map[spriteName] = Sprite.Create(texture, rect, pivot, 100f, border, spriteName);
                }
            }
            return new SpriteAtlas(atlasName, texture, map);
        }
    }

    private static JsonElement? Member(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object) return null;
        foreach (var p in obj.EnumerateObject())
            if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    private static string? Str(JsonElement obj, string key) => Member(obj, key) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    private static float Num(JsonElement obj, string key) =>
        Member(obj, key) is { ValueKind: JsonValueKind.Number } v ? (float)v.GetDouble() : 0f;

    private static float[]? Vec(JsonElement obj, string key, int n)
    {
        if (Member(obj, key) is not { ValueKind: JsonValueKind.Array } arr || arr.GetArrayLength() != n) return null;
        var r = new float[n];
        int i = 0;
        foreach (var e in arr.EnumerateArray()) r[i++] = e.ValueKind == JsonValueKind.Number ? (float)e.GetDouble() : 0f;
        return r;
    }
}
