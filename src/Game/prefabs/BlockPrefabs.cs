using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The pooled templates of the run: note blocks, obstacles, jump platforms, teleport doors, coins and the
/// short effects of hits. Each pooled object's first child carries its trigger and is named by the prefix the
/// car's rule book reads; blocks stand upright (X across the road, Y up), coins lie in the raw road frame.
/// </summary>
public static class BlockPrefabs
{
    /// <summary>Width of the road the platforms and doors span.</summary>
    public const float RoadSpan = 9.6f;
    public static readonly Vector3 ScoreBlockSize = new(1.4f, 0.5f, 1.0f);
    public static readonly Vector3 ObstacleSize = new(1.4f, 1.0f, 1.0f);
    public static readonly Vector3 CoinSize = new(0.8f, 0.8f, 0.8f);
    /// <summary>Height of a coin above the road; the raw road frame's −X points up.</summary>
    public const float CoinLift = 0.7f;
    /// <summary>How bright a note block's plate glows (vertex alpha on its additive colour).</summary>
    public const float HaloGlow = 0.25f;
    /// <summary>How bright the glowing shell around a note block's white core shines.</summary>
    public const float ShellGlow = 0.3f;

    /// <summary>Thickness of the lit edges of the calm looks ("Reduce flashes").</summary>
    public const float CalmEdge = 0.08f;
    /// <summary>How bright the calm obstacle's frame on the road glows: under a tenth of luminance over the road.</summary>
    public const float CalmFrameGlow = 0.35f;
    /// <summary>How bright the calm jump ramp glows, and its chevrons over it (each under a tenth of luminance over the road).</summary>
    public const float CalmRampGlow = 0.1f;
    public const float CalmChevronGlow = 0.2f;
    /// <summary>How bright the calm obstacle's spikes glow above its lit edges.</summary>
    public const float CalmSpikeGlow = 0.4f;
    private static readonly Vector3 _warnCentre = new(0f, -0.48f, 0f);
    private static readonly Vector3 _warnSize = new(2.4f, 0.02f, 2.0f);
    private static readonly Vector3 _chevronSize = new(0.6f, 0.05f, 1.4f);
    private static readonly Vector3 _spikeSize = new(0.25f, 0.4f, 0.25f);

    /// <summary>Registers every template of this file (the fireworks only when no other part provides them).</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterPrefab(Consts.BlockResString, BuildScoreBlock);
        resources.RegisterPrefab(Consts.BlockResString_1, BuildObstacle);
        resources.RegisterPrefab(Consts.TiaoTai, BuildJumpPlatform);
        resources.RegisterPrefab(Consts.ChuanSong, BuildTeleport);
        resources.RegisterPrefab(Consts.CoinRes, BuildCoin);
        resources.RegisterPrefab(CarBoxCollider.BlockHitEffect, BuildBlockHit);
        resources.RegisterPrefab(CarBoxCollider.CoinEffect, BuildCoinBurst);
    }

    public static GameObject BuildScoreBlock()
    {
        var root = new GameObject("block");
        var body = PrefabParts.Child(root.transform, CarBoxCollider.ScoreBlockPrefix);
        PrefabParts.Box(body.gameObject, ScoreBlockSize, new Vector3(0f, ScoreBlockSize.Y / 2f, 0f));
        var cube = MeshPrimitives.Cube();
        PrefabParts.Piece(body, "glow", PrefabParts.Dimmed(cube, ShellGlow), PlayPalette.ScoreBlock, new Vector3(0f, ScoreBlockSize.Y / 2f, 0f), ScoreBlockSize);
        PrefabParts.Piece(body, "core", cube, PlayPalette.ScoreCore, new Vector3(0f, ScoreBlockSize.Y / 2f, 0f), ScoreBlockSize * new Vector3(0.7f, 0.6f, 0.7f));
        // Every hit takes the block away just ahead of the car: at full glow its shell and plate, its widest
        // parts on screen, flashed that part of the picture at the rate of the notes. The white core stays bright.
        PrefabParts.Piece(body, "halo", PrefabParts.Dimmed(MeshPrimitives.Quad(), HaloGlow), PlayPalette.ScoreBlock, new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 1.6f, 1f), new Vector3(90f, 0f, 0f));
        var guide = PrefabParts.Piece(body, "guideFlag", MeshPrimitives.Cylinder(0.5f, 0.1f, 16), PlayPalette.Guide, new Vector3(0f, 1.6f, 0f), new Vector3(0.6f, 1f, 0.6f));
        guide.gameObject.SetActive(false);
        var item = root.AddComponent<BlockItem>();
        item.guideFlag = guide.gameObject;
        return root;
    }

    public static GameObject BuildObstacle()
    {
        var root = new GameObject("block_1");
        var body = PrefabParts.Child(root.transform, CarBoxCollider.DamageBlockPrefix);
        // The spawner lifts the body 0.5: the box sits centred on it.
        PrefabParts.Box(body.gameObject, ObstacleSize);
        var (look, calm) = Looks(root, body);
        var cube = MeshPrimitives.Cube();
        PrefabParts.Piece(look, "core", cube, PlayPalette.Obstacle, Vector3.Zero, ObstacleSize);
        PrefabParts.Piece(look, "warn", MeshPrimitives.Quad(), PlayPalette.ObstacleGlow, _warnCentre, new Vector3(_warnSize.X, _warnSize.Z, 1f), new Vector3(90f, 0f, 0f));
        // Calm: a dark block with glowing edges on a faint frame where the warning plate lies.
        PrefabParts.Piece(calm, "core", cube, PlayPalette.ObstacleDark, Vector3.Zero, ObstacleSize);
        PrefabParts.Edges(calm, "edge", cube, PlayPalette.ObstacleGlow, Vector3.Zero, ObstacleSize, CalmEdge);
        PrefabParts.Edges(calm, "warn", PrefabParts.Dimmed(cube, CalmFrameGlow), PlayPalette.ObstacleGlow, _warnCentre, _warnSize, CalmEdge, flat: true);
        var faintSpike = PrefabParts.Dimmed(cube, CalmSpikeGlow);
        for (int i = -1; i <= 1; i++)
        {
            var at = new Vector3(i * 0.45f, 0.6f, 0f);
            PrefabParts.Piece(look, "spike", cube, PlayPalette.ObstacleGlow, at, _spikeSize, new Vector3(0f, 45f, 45f));
            PrefabParts.Piece(calm, "spike", faintSpike, PlayPalette.ObstacleGlow, at, _spikeSize, new Vector3(0f, 45f, 45f));
        }
        root.AddComponent<BlockItem>();
        return root;
    }

    public static GameObject BuildJumpPlatform()
    {
        var root = new GameObject("tiaotai");
        var body = PrefabParts.Child(root.transform, CarBoxCollider.TiaoTaiPrefix);
        PrefabParts.Box(body.gameObject, new Vector3(RoadSpan, 0.6f, 2f), new Vector3(0f, 0.3f, 0f));
        var (look, calm) = Looks(root, body);
        var cube = MeshPrimitives.Cube();
        var rampSize = new Vector3(RoadSpan, 0.3f, 2f);
        PrefabParts.Piece(look, "ramp", cube, PlayPalette.JumpPad, new Vector3(0f, 0.15f, 0f), rampSize, new Vector3(-8f, 0f, 0f));
        // Calm: the ramp a faint glow that lets the car's light through, its edges lit, its chevrons a little
        // brighter. It spans the whole road: lit, it brightened the bottom of the picture each time it passed
        // under the camera, and drawn dark it hid the car's glow as it passed under the jumping car.
        var tilted = PrefabParts.Child(calm, "ramp", new Vector3(0f, 0.15f, 0f));
        tilted.localRotation = Mathf.Euler(-8f, 0f, 0f);
        PrefabParts.Piece(tilted, "fill", PrefabParts.Dimmed(cube, CalmRampGlow), PlayPalette.JumpPad, Vector3.Zero, rampSize);
        PrefabParts.Edges(tilted, "edge", cube, PlayPalette.JumpPad, Vector3.Zero, rampSize, CalmEdge);
        var faint = PrefabParts.Dimmed(cube, CalmChevronGlow);
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-3.6f + i * 1.8f, 0.33f, 0f);
            PrefabParts.Piece(look, "chevron", cube, PlayPalette.JumpStripe, at, _chevronSize, new Vector3(0f, 35f, 0f));
            PrefabParts.Piece(calm, "chevron", faint, PlayPalette.JumpPad, at, _chevronSize, new Vector3(0f, 35f, 0f));
        }
        root.AddComponent<BlockItem>();
        return root;
    }

    public static GameObject BuildTeleport()
    {
        var root = new GameObject("chuanSong");
        var body = PrefabParts.Child(root.transform, CarBoxCollider.ChuanSongPrefix);
        const float height = 6f;
        PrefabParts.Box(body.gameObject, new Vector3(RoadSpan, height, 0.6f), new Vector3(0f, height / 2f, 0f));
        var cube = MeshPrimitives.Cube();
        PrefabParts.Piece(body, "pillarL", cube, PlayPalette.Teleport, new Vector3(-RoadSpan / 2f, height / 2f, 0f), new Vector3(0.5f, height, 0.5f));
        PrefabParts.Piece(body, "pillarR", cube, PlayPalette.Teleport, new Vector3(RoadSpan / 2f, height / 2f, 0f), new Vector3(0.5f, height, 0.5f));
        PrefabParts.Piece(body, "lintel", cube, PlayPalette.Teleport, new Vector3(0f, height, 0f), new Vector3(RoadSpan + 0.5f, 0.5f, 0.5f));
        // The veil across the door fills the picture as the camera passes through it, over the car's glow too:
        // with "Reduce flashes" the door is its frame alone.
        var (look, _) = Looks(root, body);
        PrefabParts.Piece(look, "veil", MeshPrimitives.Quad(), PlayPalette.TeleportVeil, new Vector3(0f, height / 2f, 0f), new Vector3(RoadSpan, height, 1f));
        root.AddComponent<BlockItem>();
        return root;
    }

    public static GameObject BuildCoin()
    {
        var root = new GameObject("Coin");
        // Raw road frame: −X is up, Y lies across the road.
        var body = PrefabParts.Child(root.transform, CarBoxCollider.CoinPrefix, new Vector3(-CoinLift, 0f, 0f));
        PrefabParts.Box(body.gameObject, CoinSize);
        // Calm: a dark gold face inside the lit rim. The coin rows at the end of a song fill the road, and their
        // nearest row lit much of the picture as it came up under the camera.
        var (look, calm) = Looks(root, body);
        var disc = MeshPrimitives.Cylinder(0.4f, 0.12f, 20);
        PrefabParts.Piece(look, "disc", disc, PlayPalette.Coin, Vector3.Zero, Vector3.One, new Vector3(90f, 0f, 0f));
        PrefabParts.Piece(calm, "disc", disc, PlayPalette.CoinDark, Vector3.Zero, Vector3.One, new Vector3(90f, 0f, 0f));
        PrefabParts.Piece(body, "rim", MeshPrimitives.Cylinder(0.48f, 0.06f, 20), PlayPalette.CoinRim, Vector3.Zero, Vector3.One, new Vector3(90f, 0f, 0f));
        return root;
    }

    // Two groups under the body: the usual look, and the calm one "Reduce flashes" shows instead (see CalmLook).
    private static (Transform look, Transform calm) Looks(GameObject root, Transform body)
    {
        var chooser = root.AddComponent<CalmLook>();
        var look = PrefabParts.Child(body, "look");
        var calm = PrefabParts.Child(body, "calmLook");
        calm.gameObject.SetActive(false);
        chooser.bright = look.gameObject;
        chooser.calm = calm.gameObject;
        return (look, calm);
    }

    public static GameObject BuildBlockHit() => Effect("block_hit", CarBoxCollider.BlockHitEffect, PlayPalette.HitSpark, 24, 0.45f, 9f, 0.35f);

    public static GameObject BuildCoinBurst() => Effect("Boom_Coin", CarBoxCollider.CoinEffect, PlayPalette.CoinSpark, 16, 0.4f, 6f, 0.25f);

    private static GameObject Effect(string name, string poolKey, Material material, int count, float lifetime, float speed, float size)
    {
        var root = new GameObject(name);
        PrefabParts.Burst(root, material, count, lifetime, speed, size, playOnAwake: true);
        var back = root.AddComponent<ParticleSystemAutoReturn>();
        back.poolKey = poolKey;
        back.returnObject = root;
        return root;
    }
}
