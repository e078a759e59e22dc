using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;

namespace Tamborin;

/// <summary>
/// Builds the "GameScene": the scene root with the spawner and the run's wiring, the road connector, the car
/// with its camera rig (the camera's parent rides with the car), the ground and the scene colours. The root is
/// activated last, so the run is wired in the documented order: road, blocks, car.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";
    public static readonly Vector3 FollowOffset = new(0f, 4.6f, -9.5f);
    public static readonly Vector3 FollowEuler = new(14f, 0f, 0f);
    public static readonly Vector3 IntroOffset = new(0f, 11f, -18f);
    public static readonly Vector3 IntroEuler = new(28f, 0f, 0f);

    /// <summary>Registers the scene and every template a run takes from the pool.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GamePrefabs.RegisterTrack(runtime.Resources);
        BlockPrefabs.Register(runtime.Resources);
        SceneManager.RegisterScene(SceneName, Build);
    }

    public static void Build(Scene scene)
    {
        var colours = new GameObject("SceneColorManager");
        colours.SetActive(false);
        var colourManager = colours.AddComponent<SceneColorManager>();
        colourManager.theme = ThemePalette.Theme;
        colours.SetActive(true);

        var root = new GameObject("GameMainScene");
        root.SetActive(false);
        root.AddComponent<BlockGenerator>();
        var main = root.AddComponent<GameMainScene>();

        var road = new GameObject("Road");
        var connector = road.AddComponent<MultiPathConnector>();
        connector.roadParent = road.transform;

        var car = CarPrefab.Build(null);
        BuildCameraRig(car);

        var ground = new GameObject("Ground");
        PrefabParts.Piece(ground.transform, "plane", MeshPrimitives.Plane(600f, 600f, 1, 1), PlayPalette.Ground, Vector3.Zero, Vector3.One);
        ground.AddComponent<MoveGround>().target = car.transform;

        main.connector = connector;
        main.carController = car;
        car.gameObject.SetActive(true);
        root.SetActive(true);
    }

    private static void BuildCameraRig(CarController car)
    {
        var rig = PrefabParts.Child(car.transform, "cameraRig");
        var followObj = PrefabParts.Child(rig, "CameraFollow");
        followObj.gameObject.SetActive(false);
        var follow = followObj.gameObject.AddComponent<CameraFollow>();
        follow.lateralChild = car.carMoveRoot;
        follow.initialPositionOffset = IntroOffset;
        follow.initialRotationOffset = IntroEuler;
        follow.followPositionOffset = FollowOffset;
        follow.followRotationOffset = FollowEuler;
        follow.horizontalSmoothTime = 0.08f;
        var shake = PrefabParts.Child(followObj, "shake");
        shake.gameObject.AddComponent<CameraShake>();
        var lens = PrefabParts.Child(shake, "MainCamera");
        lens.gameObject.tag = Camera.MainCameraTag;
        var camera = lens.gameObject.AddComponent<Camera>();
        camera.usePhysicalProperties = true;
        camera.focalLength = 30f;
        camera.farClipPlane = 600f;
        camera.backgroundColor = PlayPalette.Hex(0x0B0620);
        camera.clearFlags = CameraClearFlags.SolidColor;
        followObj.gameObject.SetActive(true);
    }
}
