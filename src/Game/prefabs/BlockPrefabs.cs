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
        PrefabParts.Piece(body, "core", MeshPrimitives.Cube(), PlayPalette.Obstacle, Vector3.Zero, ObstacleSize);
        var spike = MeshPrimitives.Cube();
        for (int i = -1; i <= 1; i++)
            PrefabParts.Piece(body, "spike", spike, PlayPalette.ObstacleGlow, new Vector3(i * 0.45f, 0.6f, 0f), new Vector3(0.25f, 0.4f, 0.25f), new Vector3(0f, 45f, 45f));
        PrefabParts.Piece(body, "warn", MeshPrimitives.Quad(), PlayPalette.ObstacleGlow, new Vector3(0f, -0.48f, 0f), new Vector3(2.4f, 2.0f, 1f), new Vector3(90f, 0f, 0f));
        root.AddComponent<BlockItem>();
        return root;
    }

    public static GameObject BuildJumpPlatform()
    {
        var root = new GameObject("tiaotai");
        var body = PrefabParts.Child(root.transform, CarBoxCollider.TiaoTaiPrefix);
        PrefabParts.Box(body.gameObject, new Vector3(RoadSpan, 0.6f, 2f), new Vector3(0f, 0.3f, 0f));
        PrefabParts.Piece(body, "ramp", MeshPrimitives.Cube(), PlayPalette.JumpPad, new Vector3(0f, 0.15f, 0f), new Vector3(RoadSpan, 0.3f, 2f), new Vector3(-8f, 0f, 0f));
        var stripe = MeshPrimitives.Cube();
        for (int i = 0; i < 5; i++)
            PrefabParts.Piece(body, "chevron", stripe, PlayPalette.JumpStripe, new Vector3(-3.6f + i * 1.8f, 0.33f, 0f), new Vector3(0.6f, 0.05f, 1.4f), new Vector3(0f, 35f, 0f));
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
        PrefabParts.Piece(body, "veil", MeshPrimitives.Quad(), PlayPalette.TeleportVeil, new Vector3(0f, height / 2f, 0f), new Vector3(RoadSpan, height, 1f));
        root.AddComponent<BlockItem>();
        return root;
    }

    public static GameObject BuildCoin()
    {
        var root = new GameObject("Coin");
        // Raw road frame: −X is up, Y lies across the road.
        var body = PrefabParts.Child(root.transform, CarBoxCollider.CoinPrefix, new Vector3(-CoinLift, 0f, 0f));
        PrefabParts.Box(body.gameObject, CoinSize);
        PrefabParts.Piece(body, "disc", MeshPrimitives.Cylinder(0.4f, 0.12f, 20), PlayPalette.Coin, Vector3.Zero, Vector3.One, new Vector3(90f, 0f, 0f));
        PrefabParts.Piece(body, "rim", MeshPrimitives.Cylinder(0.48f, 0.06f, 20), PlayPalette.CoinRim, Vector3.Zero, Vector3.One, new Vector3(90f, 0f, 0f));
        return root;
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
