using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// Materials of the blocks, coins, car and effects, made once per runtime and shared. Score blocks glow cool
/// and bright, obstacles are hot red, jump platforms amber, teleport doors violet, coins gold.
/// </summary>
public static class PlayPalette
{
    public const string Glow = "Particles/Additive";
    public const string Solid = "Unlit/Color";
    public const string Lit = "Standard";

    // One set of materials per runtime (each test's host builds its own).
    private sealed class Materials : Dictionary<string, Material>
    {
        public Materials() : base(StringComparer.Ordinal) { }
    }

    public static Material ScoreBlock => Get("scoreBlock", Glow, 0x4DF6FF);
    public static Material ScoreCore => Get("scoreCore", Solid, 0xE8FFFF);
    public static Material Obstacle => Get("obstacle", Solid, 0xE0142E);
    public static Material ObstacleGlow => Get("obstacleGlow", Glow, 0xFF5A1F);
    /// <summary>The obstacle's body under "Reduce flashes": a dark red, neither bright nor saturated enough to flash.</summary>
    public static Material ObstacleDark => Get("obstacleDark", Solid, 0x3A0A14);
    public static Material JumpPad => Get("jumpPad", Glow, 0xFFC21A);
    public static Material JumpStripe => Get("jumpStripe", Solid, 0x2A1A00);
    public static Material Teleport => Get("teleport", Glow, 0xB04DFF);
    public static Material TeleportVeil => Get("teleportVeil", Glow, 0x3A1466);
    public static Material Coin => Get("coin", Solid, 0xFFD23A);
    /// <summary>The coin's face under "Reduce flashes".</summary>
    public static Material CoinDark => Get("coinDark", Solid, 0x4A360C);
    public static Material CoinRim => Get("coinRim", Glow, 0xFFF2A0);
    public static Material CarBody => Get("carBody", Lit, 0xF2F4FF);
    public static Material CarCabin => Get("carCabin", Solid, 0x151A2E);
    public static Material CarGlow => Get("carGlow", Glow, 0x38E1FF);
    public static Material CarWheel => Get("carWheel", Solid, 0x0C0C12);
    public static Material Guide => Get("guide", Glow, 0x7CFF5A);
    public static Material HitSpark => Get("hitSpark", Glow, 0xA8FFFF);
    public static Material CoinSpark => Get("coinSpark", Glow, 0xFFE066);
    public static Material Firework => Get("firework", Glow, 0xFF7AE6);
    public static Material SpeedLine => Get("speedLine", Glow, 0x9FE8FF);
    /// <summary>
    /// The ground under the road, drawn after the other solid geometry: the road and the blocks then hide most
    /// of its pixels through the depth test before they are shaded (the picture is the same).
    /// </summary>
    public static Material Ground => Get("playGround", Solid, 0x07040F, GroundQueue);

    /// <summary>Draw order of the ground: after the default solid queue (2000), before the transparent ones (3000).</summary>
    public const int GroundQueue = 2450;

    /// <summary>A fresh grid material (its alpha is animated by the car), transparent at first.</summary>
    public static Material NewGridMaterial()
    {
        var m = new Material(Shader.Find(Glow)!) { name = "mountainGrid" };
        var c = Hex(0x5FD4FF);
        m.color = new Color(c.r, c.g, c.b, 0f);
        return m;
    }

    public static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    private static Material Get(string key, string shader, int rgb, int? queue = null)
    {
        var materials = Runtime.Current.Services.GetOrAdd(static () => new Materials());
        if (materials.TryGetValue(key, out var m)) return m;
        m = new Material(Shader.Find(shader)!) { name = key, color = Hex(rgb) };
        if (queue is { } q) m.renderQueue = q;
        materials[key] = m;
        return m;
    }
}
