/*
 * Builds each icon by computing every pixel of a 128 by 128 texture, so no image files are needed.
 * A property calls Get, which returns the sprite cached for the current runtime or draws it. For
 * the named shapes, Cover samples a function that answers 1 inside and 0 outside, which gives soft
 * edges; the glow computes its alpha directly. Colour stays white except for the coin, whose
 * shading comes from CoinShade.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The play screens' icons, drawn once per runtime into white-on-transparent sprites (tinted by the images that
/// use them): a five-point star, a heart, a coin, a play triangle, a soft glow and a ring.
/// </summary>
public static class UiSprites
{
    private const int Size = 128;
    private const int Samples = 4;
    /// <summary>
    /// Keyed weakly by runtime, so the cache does not keep a finished runtime alive and a new
    /// runtime draws its own sprites.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, Dictionary<string, Sprite>> _cache = new();

    public static Sprite Star => Get("star", StarShape);
    public static Sprite Heart => Get("heart", HeartShape);
    public static Sprite Coin => Get("coin", CoinShape);
    public static Sprite Play => Get("play", PlayShape);
    public static Sprite Ring => Get("ring", RingShape);
    public static Sprite Lock => Get("lock", LockShape);
    public static Sprite Glow => Get("glow", null);

    /// <summary>
    /// The name is the cache key, so two shapes must not share one. A null coverage selects the
    /// glow.
    /// </summary>
    private static Sprite Get(string name, Func<float, float, float>? coverage)
    {
        var sprites = _cache.GetValue(Runtime.Current, _ => new Dictionary<string, Sprite>(StringComparer.Ordinal));
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var texture = new Texture2D(Size, Size) { name = "ui_" + name };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float a = coverage is null ? GlowAt(x, y) : Cover(coverage, x, y);
                // Coins keep an inner shade in their colour channels: the tint stays readable as a coin.
                float shade = name == "coin" ? CoinShade(x, y) : 1f;
                texture.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        texture.Apply();
        sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100f, default, "ui_" + name);
        sprites[name] = sprite;
        return sprite;
    }

    // Shapes are tested in [-1, 1]² with y up.
    private static float Cover(Func<float, float, float> inside, int px, int py)
    {
        float hit = 0f;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                // Samples sit at the middle of a 4 by 4 grid inside the pixel: pixel 0, sample 0
                // gives 0.125 / 128 * 2 - 1, about -0.998. With 8 of 16 samples inside, alpha is
                // 0.5.
                float x = (px + (sx + 0.5f) / Samples) / Size * 2f - 1f;
                float y = (py + (sy + 0.5f) / Samples) / Size * 2f - 1f;
                hit += inside(x, y);
            }
        return hit / (Samples * Samples);
    }

    private static float GlowAt(int px, int py)
    {
        float x = (px + 0.5f) / Size * 2f - 1f, y = (py + 0.5f) / Size * 2f - 1f;
        float d = MathF.Sqrt(x * x + y * y);
        // Past the unit circle the clamp gives 0, so the corners stay clear. Squaring softens the
        // fall: halfway out, alpha is 0.25.
        float t = Math.Clamp(1f - d, 0f, 1f);
        return t * t;
    }

    private static readonly Vector2[] _starPolygon = BuildStar(0.98f, 0.42f);

    private static Vector2[] BuildStar(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at the top and steps 36 degrees, alternating outer and inner radius. Lowering
            // by 0.08 balances the height: the tip is at 0.90 and the feet near -0.87.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.08f);
        }
        return points;
    }

    private static float StarShape(float x, float y)
    {
        bool inside = false;
        var poly = _starPolygon;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Even-odd test: each edge crossed to the right of the point flips the answer. The
            // first condition skips horizontal edges, so the division never meets a zero height.
            if ((poly[i].Y > y) != (poly[j].Y > y) &&
                x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside ? 1f : 0f;
    }

    private static float HeartShape(float x, float y)
    {
        // Scaling the inputs up shrinks the curve, and the shift moves it down, so the whole heart
        // fits the square.
        x *= 1.2f;
        y = y * 1.25f + 0.1f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f ? 1f : 0f;
    }

    private static float CoinShape(float x, float y) => x * x + y * y <= 0.94f * 0.94f ? 1f : 0f;

    private static float CoinShade(int px, int py)
    {
        float x = (px + 0.5f) / Size * 2f - 1f, y = (py + 0.5f) / Size * 2f - 1f;
        float r = MathF.Sqrt(x * x + y * y);
        // The rim is tested first, then the bar; the remaining face darkens from 1 at the bottom
        // towards 0.82 at the top.
        if (r > 0.78f) return 0.78f;
        // An embossed centre bar.
        if (MathF.Abs(x) < 0.13f && MathF.Abs(y) < 0.45f) return 0.72f;
        return 1f - 0.18f * Math.Clamp((y + 1f) / 2f, 0f, 1f);
    }

    private static float PlayShape(float x, float y)
    {
        // A triangle pointing right, centred on its area.
        x += 0.15f;
        // Half-height falls from 0.62 at the left side to 0 at the tip. Beyond the tip the two
        // limits cross, so no separate right-hand check is needed.
        return x >= -0.55f && y <= 0.62f * (0.75f - x) / 1.3f && y >= -0.62f * (0.75f - x) / 1.3f ? 1f : 0f;
    }

    private static float RingShape(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r <= 0.96f && r >= 0.8f ? 1f : 0f;
    }

    private static float LockShape(float x, float y)
    {
        bool body = MathF.Abs(x) <= 0.62f && y >= -0.85f && y <= 0.1f;
        float sx = x, sy = y - 0.12f;
        float r = MathF.Sqrt(sx * sx + sy * sy);
        bool shackle = sy >= 0f && r <= 0.5f && r >= 0.32f;
        // Short legs bridge the gap between the body's top at 0.1 and the half ring's base at
        // 0.12.
        bool legs = y > 0.05f && y < 0.15f && MathF.Abs(x) >= 0.32f && MathF.Abs(x) <= 0.5f;
        bool hole = MathF.Abs(x) < 0.09f && y > -0.55f && y < -0.2f;
        return (body && !hole) || shackle || legs ? 1f : 0f;
    }
}
