using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The car's hit flash: a glow patch on the road around the car, brightest just ahead of it and fading out
/// towards its edges, and a thin outline of the same patch for "Reduce flashes". Both lie flat on the road a
/// little above its surface, in the car root's upright road frame (X across, Z forward).
/// </summary>
public static class HitFlashPrefab
{
    public const float Width = 6f;
    public const float Length = 11f;
    /// <summary>Where the patch's centre lies ahead of the car.</summary>
    public const float Ahead = 2f;
    public const float Lift = 0.06f;
    public const float OutlineWidth = 0.14f;

    public static RoadHitFlash Build(Transform carRoot, Transform lateralChild)
    {
        var root = PrefabParts.Child(carRoot, "hitFlash", new Vector3(0f, Lift, Ahead));
        var glow = PrefabParts.Piece(root, "glow", Patch(16, 24, Glow), NewMaterial(), Vector3.Zero, Vector3.One);
        var outline = PrefabParts.Piece(root, "outline", Patch(44, 80, Outline), NewMaterial(), Vector3.Zero, Vector3.One);
        var flash = root.gameObject.AddComponent<RoadHitFlash>();
        flash.glowRenderer = glow;
        flash.outlineRenderer = outline;
        flash.lateralChild = lateralChild;
        flash.maxLateral = RoadPrefabs.RoadWidth / 2f - Width / 2f;
        return flash;
    }

    private static Material NewMaterial()
    {
        var m = new Material(ThemePalette.Get(ThemePalette.FlashKey)) { name = "hit_flash" };
        m.SetFloat(PathHandler.AlphaProperty, 0f);
        return m;
    }

    // A soft hump: full at the centre, nothing at the rim.
    private static float Glow(float across, float along)
    {
        float a = 1f - Math.Clamp(MathF.Abs(across), 0f, 1f);
        float b = 1f - Math.Clamp(MathF.Abs(along), 0f, 1f);
        return a * a * (3f - 2f * a) * b * b * (3f - 2f * b);
    }

    // Lit only within a thin band along the rim.
    private static float Outline(float across, float along)
    {
        float fromSide = (1f - MathF.Abs(across)) * Width / 2f;
        float fromEnd = (1f - MathF.Abs(along)) * Length / 2f;
        return MathF.Min(fromSide, fromEnd) <= OutlineWidth ? 1f : 0f;
    }

    /// <summary>A flat grid over the patch whose vertex alpha is <paramref name="shape"/> of (across, along), each −1 … 1.</summary>
    private static Mesh Patch(int cellsAcross, int cellsAlong, Func<float, float, float> shape)
    {
        var mesh = MeshPrimitives.Plane(Width, Length, cellsAcross, cellsAlong);
        var vertices = mesh.vertices;
        var colours = new Color[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            colours[i] = new Color(1f, 1f, 1f, shape(vertices[i].X / (Width / 2f), vertices[i].Z / (Length / 2f)));
        mesh.colors = colours;
        return mesh;
    }
}
