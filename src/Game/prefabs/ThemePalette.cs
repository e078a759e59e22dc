using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The three colour schemes of the scene and the materials that carry them. Materials are made once per
/// runtime and shared, so a scheme switch swaps shared materials and never copies one.
/// </summary>
public static class ThemePalette
{
    public const string RoadStyleKey = SceneColorManager.RoadStyleKey;
    public const string EdgeKey = "edge";
    public const string GroundKey = "ground";
    public const string SkyKey = "sky";
    public const string BlockKey = "block";
    public const string DecorKey = "decor";
    public const string MountainKey = "mountain";
    public const string FlashKey = "flash";

    public const string OpaqueShader = "Unlit/Color";
    public const string GlowShader = "Particles/Additive";

    // Scheme 0 violet night with cyan edges, 1 deep blue with magenta, 2 ember with gold.
    private static readonly (string key, string shader, Color[] colors)[] _schemes =
    [
        (RoadStyleKey, OpaqueShader, [Hex(0x150B2C), Hex(0x061226), Hex(0x1E0A08)]),
        (EdgeKey, GlowShader, [Hex(0x21F3FF), Hex(0xFF2FD6), Hex(0xFFB224)]),
        (GroundKey, OpaqueShader, [Hex(0x24144E), Hex(0x0D2A4A), Hex(0x3A1208)]),
        (SkyKey, OpaqueShader, [Hex(0x8A4BFF), Hex(0x3AA0FF), Hex(0xFF6A2A)]),
        (BlockKey, GlowShader, [Hex(0xFF4FD8), Hex(0x3CFFB4), Hex(0x43D5FF)]),
        (DecorKey, GlowShader, [Hex(0xB46BFF), Hex(0x3FA9FF), Hex(0xFF7A3D)]),
        (MountainKey, OpaqueShader, [Hex(0x2C1458), Hex(0x10285A), Hex(0x4A1A10)]),
        (FlashKey, GlowShader, [Hex(0x9FFBFF), Hex(0xFF9BEF), Hex(0xFFE08A)]),
    ];

    // The materials and theme of one runtime (each test's host builds its own).
    private sealed class Built
    {
        public readonly Dictionary<string, Material[]> Materials = new(StringComparer.Ordinal);
        public readonly TeleportTheme Theme = new() { name = "SceneTheme", totalColorCount = SceneColorManager.SchemeCount };
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    private static Built Here => Runtime.Current.Services.GetOrAdd(Build);

    private static Built Build()
    {
        var built = new Built();
        var theme = built.Theme;
        foreach (var (key, shaderName, colors) in _schemes)
        {
            var shader = Shader.Find(shaderName)!;
            var list = new Material[colors.Length];
            for (int i = 0; i < colors.Length; i++) list[i] = new Material(shader) { name = key + "_" + i, color = colors[i] };
            built.Materials[key] = list;
            theme.materialEntries.Add(new MaterialEntry { key = key, material = new List<Material>(list) });
        }
        return built;
    }

    /// <summary>The scene's theme asset (one per runtime).</summary>
    public static TeleportTheme Theme
    {
        get
        {
            return Here.Theme;
        }
    }

    /// <summary>The shared material of a key in a scheme (scheme 0 by default).</summary>
    public static Material Get(string key, int scheme = 0)
    {
        return Here.Materials[key][scheme];
    }
}
