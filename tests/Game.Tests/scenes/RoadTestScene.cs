using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin.Game.Tests.Scenes;

/// <summary>
/// Lays a road from a road script and a clip length, with the sky, the ground, a marker that rides the road
/// by song time and the game camera following it, so the road can be seen and measured without the car.
/// Teleport times switch the colour scheme and run the light sweep, as a teleport door does.
/// </summary>
public sealed class RoadTestScene : Behaviour
{
    public const float SkyDistance = 600f;
    public const float GroundSize = 4000f;
    /// <summary>How far under the marker the ground's anchor rides: a dive of the road stays above the ground.</summary>
    public const float GroundDepth = 60f;

    public MultiPathConnector connector = null!;
    public RoadMarker marker = null!;
    public CameraFollow cameraFollow = null!;
    public Camera camera = null!;
    public SceneColorManager colors = null!;
    public List<float> teleportTimes = new();
    public Transform groundAnchor = null!;

    private int _nextTeleport;

    /// <summary>Builds the scene in the active scene and starts the music (silent without a sound device).</summary>
    public static RoadTestScene Build(IReadOnlyList<CreateRoadData> script, float clipSeconds, IEnumerable<float>? teleportTimes = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        var resources = Runtime.Current.Resources;
        if (resources.TryLoad<GameObject>(RoadPrefabs.PathOf(RoadResType.Normal)) is null) GamePrefabs.RegisterTrack(resources);

        var data = GameDataManager.Instance;
        data.RoadDatas = new List<CreateRoadData>(script);
        data.createMountainTime.Clear();

        var root = new GameObject("RoadTestScene");
        root.SetActive(false);
        var scene = root.AddComponent<RoadTestScene>();
        if (teleportTimes is not null) scene.teleportTimes.AddRange(teleportTimes.OrderBy(t => t));

        var colorsGo = new GameObject("SceneColorManager");
        colorsGo.SetActive(false);
        scene.colors = colorsGo.AddComponent<SceneColorManager>();
        scene.colors.theme = ThemePalette.Theme;
        colorsGo.SetActive(true);
        scene.colors.Reset();

        var audio = AudioManager.Instance!;
        audio.bgmSource!.clip = AudioClip.Create("road-test", (int)(clipSeconds * 8000), 1, 8000);

        new GameObject("BlockGenerator").AddComponent<BlockGenerator>();
        var mainGo = new GameObject("GameMainScene");
        var main = mainGo.AddComponent<GameMainScene>();

        var roadGo = new GameObject("Road");
        scene.connector = roadGo.AddComponent<MultiPathConnector>();
        scene.connector.roadParent = roadGo.transform;
        main.connector = scene.connector;
        scene.connector.Init();

        var markerGo = new GameObject("Marker");
        var lateral = new GameObject("carMoveRoot").transform;
        lateral.SetParent(markerGo.transform, false);
        Glow(lateral, "body", new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 0.8f, 2.6f), ThemePalette.BlockKey);
        scene.marker = markerGo.AddComponent<RoadMarker>();
        scene.marker.connector = scene.connector;
        scene.marker.lateral = lateral;
        scene.marker.Place();

        var camGo = new GameObject("GameCamera");
        camGo.SetActive(false);
        camGo.tag = Camera.MainCameraTag;
        camGo.transform.SetParent(markerGo.transform, false);
        scene.camera = camGo.AddComponent<Camera>();
        scene.camera.fieldOfView = 60f;
        scene.camera.farClipPlane = 1500f;
        camGo.AddComponent<MotionBlur2>();
        scene.cameraFollow = camGo.AddComponent<CameraFollow>();
        scene.cameraFollow.lateralChild = lateral;
        scene.cameraFollow.followRotationOffset = new Vector3(12f, 0f, 0f);
        scene.cameraFollow.initialPositionOffset = new Vector3(0f, 14f, -22f);
        scene.cameraFollow.initialRotationOffset = new Vector3(28f, 0f, 0f);
        scene.cameraFollow.horizontalSmoothTime = 0.15f;
        camGo.SetActive(true);
        AddSky(camGo.transform, scene);

        var ground = new GameObject("Ground");
        var plane = ground.AddComponent<MeshFilter>();
        plane.sharedMesh = MeshPrimitives.Plane(GroundSize, GroundSize, 1, 1);
        ground.AddComponent<MeshRenderer>().sharedMaterial = ThemePalette.Get(ThemePalette.GroundKey);
        ground.AddComponent<Colorable>().colorKey = ThemePalette.GroundKey;
        scene.groundAnchor = new GameObject("GroundAnchor").transform;
        ground.AddComponent<MoveGround>().target = scene.groundAnchor;

        // In a window: fog late enough that the far road and the sky stay in view.
        if (Runtime.Current.Backend is RaylibBackend window)
        {
            window.Lighting.FogStart = 160f;
            window.Lighting.FogEnd = 1100f;
        }

        root.SetActive(true);
        // A fresh run whatever the last one left: the state may only reach Playing from Ready.
        data.GameState = GameState.Ready;
        data.GameState = GameState.Playing;
        scene.cameraFollow.StartTransition();
        audio.PlayBGM();
        return scene;
    }

    private static void Glow(Transform parent, string name, Vector3 position, Vector3 size, string key)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        t.localScale = size;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cube();
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = ThemePalette.Get(key);
        t.gameObject.AddComponent<Colorable>().colorKey = key;
    }

    // A far quad behind everything, dark at the top and glowing at the horizon, tinted by the scheme's sky colour.
    private static void AddSky(Transform cameraTransform, RoadTestScene scene)
    {
        var sky = new GameObject("Sky").transform;
        sky.SetParent(cameraTransform, false);
        sky.localPosition = new Vector3(0f, 0f, SkyDistance);
        // About the view's height at that distance, so the whole gradient is on screen.
        var mesh = MeshPrimitives.Quad(SkyDistance * 2.4f, SkyDistance * 1.5f);
        var verts = mesh.vertices;
        var colours = new Color[verts.Length];
        for (int i = 0; i < verts.Length; i++)
            colours[i] = verts[i].Y > 0f ? new Color(0.12f, 0.08f, 0.2f) : new Color(1f, 1f, 1f);
        mesh.colors = colours;
        sky.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        sky.gameObject.AddComponent<MeshRenderer>().sharedMaterial = ThemePalette.Get(ThemePalette.SkyKey);
        sky.gameObject.AddComponent<Colorable>().colorKey = ThemePalette.SkyKey;
        void Background(int scheme)
        {
            var c = ThemePalette.Get(ThemePalette.SkyKey, scheme).color;
            scene.camera.backgroundColor = new Color(c.r * 0.12f, c.g * 0.12f, c.b * 0.12f, 1f);
        }
        Background(0);
        scene.colors.OnSchemeChanged += Background;
    }

    protected override void Update()
    {
        groundAnchor.position = marker.transform.position - new Vector3(0f, GroundDepth, 0f);
        float now = marker.time;
        while (_nextTeleport < teleportTimes.Count && teleportTimes[_nextTeleport] <= now)
        {
            _nextTeleport++;
            colors.TriggerSceneColorChange(-1);
            var p = connector.GetPointDataAtTime(now);
            ObjectPool.Instance?.GetObject(Consts.ChuanSongEffect, p.position, p.rotation);
        }
    }
}
