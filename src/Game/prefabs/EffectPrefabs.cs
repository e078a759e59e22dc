using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The finish door ("Block/Door"), the finish fireworks ("Effects/FinalEffect") and the teleport light sweep
/// ("Effects/pingzhangLight_1"). The door and the fireworks are placed with the raw road rotation, so their
/// parts hang under an upright child (X across, Y up).
/// </summary>
public static class EffectPrefabs
{
    public const float DoorHalfSpan = 5.6f;
    public const float DoorHeight = 8f;

    private static readonly Quaternion _upright = Mathf.Euler(0f, 0f, 90f);

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterPrefab(Consts.BlockDoor, BuildDoor);
        resources.RegisterPrefab(Consts.FinalEffect, BuildFinalEffect);
        resources.RegisterPrefab(Consts.ChuanSongEffect, BuildLightSweep);
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }

    private static void Box(Transform parent, string name, Vector3 position, Vector3 size, string colorKey)
    {
        var t = Child(parent, name, position);
        t.localScale = size;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cube();
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = ThemePalette.Get(colorKey);
        t.gameObject.AddComponent<Colorable>().colorKey = colorKey;
    }

    public static GameObject BuildDoor()
    {
        var root = new GameObject("Door");
        // The car's rule book tells the door apart by the name of the collider's object: it must start with "Door".
        var upright = Child(root.transform, "DoorUpright", Vector3.Zero);
        upright.localRotation = _upright;
        Box(upright, "pillarL", new Vector3(-DoorHalfSpan, DoorHeight / 2f, 0f), new Vector3(0.8f, DoorHeight, 0.8f), ThemePalette.EdgeKey);
        Box(upright, "pillarR", new Vector3(DoorHalfSpan, DoorHeight / 2f, 0f), new Vector3(0.8f, DoorHeight, 0.8f), ThemePalette.EdgeKey);
        Box(upright, "beam", new Vector3(0f, DoorHeight, 0f), new Vector3(2f * DoorHalfSpan + 0.8f, 0.8f, 0.8f), ThemePalette.EdgeKey);
        Box(upright, "banner", new Vector3(0f, DoorHeight - 1.4f, 0f), new Vector3(2f * DoorHalfSpan - 1f, 1.2f, 0.2f), ThemePalette.BlockKey);
        var trigger = upright.gameObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, DoorHeight / 2f, 0f);
        trigger.size = new Vector3(2f * DoorHalfSpan, DoorHeight, 1f);
        return root;
    }

    public static GameObject BuildFinalEffect()
    {
        var root = new GameObject("FinalEffect");
        var upright = Child(root.transform, "upright", Vector3.Zero);
        upright.localRotation = _upright;
        Firework(upright, "burstL", new Vector3(-6.5f, 0.5f, 0f), ThemePalette.EdgeKey, 1);
        Firework(upright, "burstR", new Vector3(6.5f, 0.5f, 0f), ThemePalette.BlockKey, 2);
        Firework(upright, "sparkle", new Vector3(0f, 9f, 0f), ThemePalette.FlashKey, 3);
        return root;
    }

    private static void Firework(Transform parent, string name, Vector3 position, string colorKey, int seed)
    {
        var t = Child(parent, name, position);
        // The emission cone points along local +Z: turn it to point up.
        t.localRotation = Mathf.Euler(-90f, 0f, 0f);
        var go = t.gameObject;
        var ps = go.AddComponent<ParticleSystem>();
        ps.randomSeed = seed;
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1.2f;
        ps.main.startLifetime = 1.1f;
        ps.main.startSpeed = 14f;
        ps.main.startSize = 0.45f;
        ps.main.gravityModifier = 0.6f;
        ps.main.startColor = ThemePalette.Get(colorKey).color;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new ParticleBurst(0f, 40)]);
        ps.shape.angle = 30f;
        ps.shape.radius = 0.3f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = ThemePalette.Get(colorKey);
    }

    /// <summary>
    /// How bright the sweep's bars glow (vertex alpha on the additive theme colour). The sweep fills a wide
    /// band of the picture as it passes the camera: at full strength that band flashes.
    /// </summary>
    public const float SweepGlow = 0.3f;

    /// <summary>Road between two bars at the default speed, and a little more (the sweep fits it to the run's speed).</summary>
    public const float SweepBarLength = ForwardEffect.PieceSpacing * 47f + ForwardEffect.BarOverlap;

    public static GameObject BuildLightSweep()
    {
        var root = new GameObject("pingzhangLight_1");
        for (int i = 0; i < ForwardEffect.PieceCount; i++)
        {
            // Placed upright each frame by the sweep: X across, Y up; the inner box lifts the bar off the road.
            var piece = Child(root.transform, "light_" + i, Vector3.Zero);
            float fade = 1f - i / (float)ForwardEffect.PieceCount;
            var glow = Child(piece, "glow", new Vector3(0f, 0.25f, 0f));
            // Each bar reaches the next one: a gapless ribbon passes a point once, bars with gaps would strobe.
            glow.localScale = new Vector3(RoadPrefabs.RoadWidth * (0.6f + 0.4f * fade), 0.18f, SweepBarLength);
            glow.gameObject.AddComponent<MeshFilter>().sharedMesh = PrefabParts.Dimmed(MeshPrimitives.Cube(), SweepGlow * (0.5f + 0.5f * fade));
            glow.gameObject.AddComponent<MeshRenderer>().sharedMaterial = ThemePalette.Get(ThemePalette.FlashKey);
            glow.gameObject.AddComponent<Colorable>().colorKey = ThemePalette.FlashKey;
        }
        root.AddComponent<ForwardEffect>();
        return root;
    }
}
