using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>
/// The player's car: the root (placed on the road by <see cref="CarController"/>), <c>carMoveRoot</c> (slid
/// sideways) holding the trigger with the rule book, the tilting model <c>carMeshObj</c> with its jump
/// animator, trails, speed lines, the hit burst, the hit flash on the road and the mountain grid that rides with the car.
/// </summary>
public static class CarPrefab
{
    public static readonly Vector3 ColliderSize = new(1.2f, 0.8f, 1.8f);
    /// <summary>Half the car's width: its reach across the road is the lateral limit plus this.</summary>
    public static float HalfWidth => ColliderSize.X / 2f;
    public const float JumpLength = 0.8f;
    public const float JumpHeight = 2.2f;
    /// <summary>Upright in the road frame, local X across the road to the right.</summary>
    public static readonly Vector3 ModelRotationOffset = new(0f, 0f, 90f);

    /// <summary>Builds the car inactive under <paramref name="parent"/>; the caller activates it once wired.</summary>
    public static CarController Build(Transform? parent)
    {
        var root = new GameObject("Car");
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);

        var moveRoot = PrefabParts.Child(root.transform, "carMoveRoot");
        var colliderObj = PrefabParts.Child(moveRoot, "carCollider", new Vector3(0f, ColliderSize.Y / 2f, 0f));
        PrefabParts.Box(colliderObj.gameObject, ColliderSize);
        var rules = colliderObj.gameObject.AddComponent<CarBoxCollider>();

        var meshObj = PrefabParts.Child(moveRoot, "carMeshObj");
        meshObj.localRotation = Mathf.Euler(CarController.RestPitch, 0f, 0f);
        // The model leans back by the rest pitch: it is authored leaning forward by the same angle.
        var model = PrefabParts.Child(meshObj, "model");
        model.localRotation = Mathf.Euler(-CarController.RestPitch, 0f, 0f);
        var cube = MeshPrimitives.Cube();
        PrefabParts.Piece(model, "body", cube, PlayPalette.CarBody, new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.35f, 1.9f));
        PrefabParts.Piece(model, "cabin", cube, PlayPalette.CarCabin, new Vector3(0f, 0.65f, -0.15f), new Vector3(0.85f, 0.3f, 0.9f));
        PrefabParts.Piece(model, "nose", cube, PlayPalette.CarGlow, new Vector3(0f, 0.3f, 0.97f), new Vector3(1.0f, 0.08f, 0.05f));
        PrefabParts.Piece(model, "underglow", MeshPrimitives.Quad(), PlayPalette.CarGlow, new Vector3(0f, 0.03f, 0f), new Vector3(1.6f, 2.4f, 1f), new Vector3(90f, 0f, 0f));
        var wheel = MeshPrimitives.Cylinder(0.22f, 0.2f, 16);
        foreach (var (x, z) in new[] { (-0.62f, 0.6f), (0.62f, 0.6f), (-0.62f, -0.6f), (0.62f, -0.6f) })
            PrefabParts.Piece(model, "wheel", wheel, PlayPalette.CarWheel, new Vector3(x, 0.22f, z), Vector3.One, new Vector3(0f, 0f, 90f));

        var animator = meshObj.gameObject.AddComponent<Animator>();
        var idle = animator.AddState(CarController.IdleState, 1f, loop: true, apply: _ => meshObj.localPosition = Vector3.Zero);
        var jump = animator.AddState(CarController.JumpState, JumpLength, loop: false,
            apply: t => meshObj.localPosition = new Vector3(0f, 4f * JumpHeight * t * (1f - t), 0f));
        jump.AddEvent(1f, rules.onJumpLuoDi);
        animator.AddTransition(CarController.JumpState, CarController.IdleState);
        animator.enabled = false;
        _ = idle;

        var trails = new List<GameObject>();
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            var t = PrefabParts.Child(moveRoot, "trail", new Vector3(x, 0.15f, -0.95f));
            var trail = t.gameObject.AddComponent<TrailRenderer>();
            trail.time = 0.35f;
            trail.startWidth = 0.25f;
            trail.endWidth = 0f;
            trail.startColor = PlayPalette.CarGlow.color;
            trail.endColor = new Color(PlayPalette.CarGlow.color.r, PlayPalette.CarGlow.color.g, PlayPalette.CarGlow.color.b, 0f);
            trail.sharedMaterial = PlayPalette.CarGlow;
            trails.Add(t.gameObject);
        }

        var speedLine = PrefabParts.Child(moveRoot, "speedLine", new Vector3(0f, 1.5f, 8f));
        speedLine.localRotation = Mathf.Euler(0f, 180f, 0f);
        PrefabParts.Stream(speedLine.gameObject, PlayPalette.SpeedLine, 60f, 0.35f, 40f, 0.08f).shape.radius = 4f;
        speedLine.gameObject.SetActive(false);
        var speedEffect = PrefabParts.Child(moveRoot, "speedEffect", new Vector3(0f, 0.2f, -1.2f));
        speedEffect.localRotation = Mathf.Euler(0f, 180f, 0f);
        PrefabParts.Stream(speedEffect.gameObject, PlayPalette.CarGlow, 40f, 0.3f, 6f, 0.2f);
        speedEffect.gameObject.SetActive(false);
        var hit = PrefabParts.Child(moveRoot, "hitEffect", new Vector3(0f, 0.5f, 1f));
        var hitPs = PrefabParts.Burst(hit.gameObject, PlayPalette.HitSpark, 12, 0.3f, 5f, 0.2f, playOnAwake: false);

        HitFlashPrefab.Build(root.transform, moveRoot);

        var gridMat = PlayPalette.NewGridMaterial();
        var grid = PrefabParts.Piece(root.transform, "lineGridEffect", MeshPrimitives.Plane(28f, 60f, 14, 30), gridMat,
            new Vector3(0f, -0.05f, 20f), Vector3.One);

        var car = root.AddComponent<CarController>();
        car.carAnimator = animator;
        car.carMoveRoot = moveRoot;
        car.carMeshObj = meshObj.gameObject;
        car.modelRotationOffset = ModelRotationOffset;
        car.trailObjects = [.. trails];
        car.speedLine = speedLine.gameObject;
        car.speedEffect = speedEffect.gameObject;
        car.hitEffectPs = hitPs;
        car.lineGridEffect = grid.gameObject;
        car.GridMaterial = gridMat;
        return car;
    }
}
