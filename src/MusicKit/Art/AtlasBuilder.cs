/*
 * Lays sprites out on a near-square grid and turns the result into a PNG texture with a JSON
 * index. Pack builds both in memory, Files encodes them to bytes, Save writes those bytes to a
 * folder, and Load reads an index back. Files and Load share one set of JSON options, so property
 * names agree in both directions.
 */
using System.Text.Json;

namespace Tamborin.MusicKit.Art;

/// <summary>Packs equally sized sprites row by row into one texture and writes "Name.png" and "Name.json".</summary>
internal static class AtlasBuilder
{
    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static (Canvas Texture, AtlasIndex Index) Pack(string atlasName, IReadOnlyList<(string Name, Canvas Image)> sprites, int padding = 2)
    {
        if (sprites.Count == 0) throw new ArgumentException("An atlas needs at least one sprite.", nameof(sprites));
        var dupe = sprites.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dupe != null) throw new ArgumentException($"Sprite name {dupe.Key} appears twice in atlas {atlasName}.");
        // The largest sprite sets the size of every cell. Padding lies to the right and below
        // only, since sprites are pasted at the cell's top left corner.
        var cellW = sprites.Max(s => s.Image.Width) + padding;
        var cellH = sprites.Max(s => s.Image.Height) + padding;
        // Ten sprites give 4 columns and (10 + 3) / 4 = 3 rows, the last one partly empty.
        var cols = (int)Math.Ceiling(Math.Sqrt(sprites.Count));
        var rows = (sprites.Count + cols - 1) / cols;
        var texture = new Canvas(cols * cellW, rows * cellH);
        var placed = new List<AtlasSprite>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var x = i % cols * cellW;
            var y = i / cols * cellH;
            texture.Paste(sprites[i].Image, x, y);
            // The index holds the sprite's own size, not the cell's, so readers cut out no
            // padding.
            placed.Add(new AtlasSprite(sprites[i].Name, x, y, sprites[i].Image.Width, sprites[i].Image.Height));
        }
        return (texture, new AtlasIndex(atlasName, atlasName + ".png", texture.Width, texture.Height, placed));
    }

    public static void Save(string folder, Canvas texture, AtlasIndex index)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in Files(texture, index)) File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }

    /// <summary>The atlas's two files, by name: the texture and its index.</summary>
    public static (string Name, byte[] Bytes)[] Files(Canvas texture, AtlasIndex index) =>
    [
        (index.Texture, PngEncoder.Encode(texture)),
        (index.Name + ".json", new System.Text.UTF8Encoding(false).GetBytes(JsonSerializer.Serialize(index, _json) + "\n")),
    ];

    /// <summary>
    /// A missing file gives null, while malformed JSON throws.
    /// </summary>
    public static AtlasIndex? Load(string jsonPath) =>
        File.Exists(jsonPath) ? JsonSerializer.Deserialize<AtlasIndex>(File.ReadAllText(jsonPath), _json) : null;
}
