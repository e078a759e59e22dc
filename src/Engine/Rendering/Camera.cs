using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A perspective (or orthographic) view. Camera space is left-handed like the world: +Z forward from the
/// camera, Y up, X right. <see cref="projectionMatrix"/> maps camera space (row vectors, as System.Numerics)
/// to clip space with x, y in [−1, 1] and depth in [0, 1] after the divide. Screen points are pixels with the
/// origin at the bottom-left and z = distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;

    /// <summary>The tag that makes a camera <see cref="main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (1–179).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-3f, 179f);
    }

    /// <summary>Nearest drawn distance.</summary>
    public float nearClipPlane { get; set; } = 0.3f;
    /// <summary>Farthest drawn distance.</summary>
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>True when the game thinks in the physical camera model (focal length on a sensor).</summary>
    public bool usePhysicalProperties { get; set; }
    /// <summary>Sensor size in millimetres (width, height); the height sets the focal length ↔ field of view relation.</summary>
    public Vector2 sensorSize { get; set; } = new(36f, 24f);

    /// <summary>Focal length in millimetres: fov = 2·atan(sensorHeight / 2 / focalLength). Always kept in step with <see cref="fieldOfView"/>.</summary>
    public float focalLength
    {
        get => FieldOfViewToFocalLength(_fieldOfView, sensorSize.Y);
        set => fieldOfView = FocalLengthToFieldOfView(MathF.Max(value, 1e-4f), sensorSize.Y);
    }

    /// <summary>Clear colour.</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    /// <summary>Layers drawn (bit per <see cref="GameObject.layer"/>).</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Orthographic instead of perspective.</summary>
    public bool orthographic { get; set; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>The part of the screen drawn into, as fractions (0, 0, 1, 1 = whole screen).</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>True when an effect needs the depth picture of this camera.</summary>
    public bool requiresDepthTexture { get; set; }

    /// <summary>Width of the drawn area in pixels.</summary>
    public int pixelWidth => Math.Max(1, (int)MathF.Round(Screen.width * rect.width));
    /// <summary>Height of the drawn area in pixels.</summary>
    public int pixelHeight => Math.Max(1, (int)MathF.Round(Screen.height * rect.height));
    /// <summary>Width ÷ height of the drawn area.</summary>
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>Converts a focal length to a vertical field of view in degrees.</summary>
    public static float FocalLengthToFieldOfView(float focalLength, float sensorHeight = 24f) =>
        2f * MathF.Atan(sensorHeight * 0.5f / focalLength) * Mathf.Rad2Deg;

    /// <summary>Converts a vertical field of view in degrees to a focal length.</summary>
    public static float FieldOfViewToFocalLength(float fieldOfView, float sensorHeight = 24f) =>
        sensorHeight * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            // By index: read every frame, and a foreach through the read-only list boxes its enumerator.
            var cameras = Runtime.Current.RenderWorld.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
            return null;
        }
    }

    /// <summary>Every enabled camera.</summary>
    public static Camera[] allCameras => [.. Runtime.Current.RenderWorld.Cameras];

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => Runtime.Current.RenderWorld.Cameras.Count;

    /// <summary>World to camera space (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(cameraToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (left-handed, depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return new Matrix4x4(1f / w, 0, 0, 0, 0, 1f / h, 0, 0, 0, 0, 1f / (f - n), 0, 0, 0, -n / (f - n), 1);
            }
            float y = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad), x = y / aspect;
            return new Matrix4x4(x, 0, 0, 0, 0, y, 0, 0, 0, 0, f / (f - n), 1, 0, 0, -n * f / (f - n), 0);
        }
    }

    /// <summary>World to clip space: <see cref="worldToCameraMatrix"/> then <see cref="projectionMatrix"/>.</summary>
    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>A world point in viewport fractions (0–1 across the drawn area) and z = distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom-left) and z = distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(rect.x * Screen.width + v.X * pixelWidth, rect.y * Screen.height + v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at a viewport position and z = distance in front.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2f - 1f, ndcY = viewport.Y * 2f - 1f;
        Vector3 cam;
        if (orthographic) cam = new Vector3(ndcX * orthographicSize * aspect, ndcY * orthographicSize, viewport.Z);
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            cam = new Vector3(ndcX * t * aspect * viewport.Z, ndcY * t * viewport.Z, viewport.Z);
        }
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        return Vector3.Transform(cam, cameraToWorld);
    }

    /// <summary>The world point at a screen position (pixels) and z = distance in front.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3((screen.X - rect.x * Screen.width) / pixelWidth, (screen.Y - rect.y * Screen.height) / pixelHeight, screen.Z));

    /// <summary>The ray from the camera through a viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        var far = ViewportToWorldPoint(viewport with { Z = nearClipPlane + 1f });
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the camera through a screen position (pixels).</summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3((screen.X - rect.x * Screen.width) / pixelWidth, (screen.Y - rect.y * Screen.height) / pixelHeight, 0f));

    /// <summary>The enabled image effects on this camera's object, in component order.</summary>
    public CameraEffect[] GetEffects() => GetComponents<CameraEffect>().Where(e => e.isActiveAndEnabled).ToArray();

    /// <summary>
    /// The enabled effects on this camera's object, in component order, added to <paramref name="into"/> (which
    /// is cleared first): the per-frame form of <see cref="GetEffects()"/>, allocating nothing.
    /// </summary>
    internal void GetEffects(List<CameraEffect> into)
    {
        into.Clear();
        foreach (var c in gameObject.ComponentArray())
            if (c is CameraEffect { IsDestroyed: false, isActiveAndEnabled: true } e) into.Add(e);
    }

    /// <inheritdoc />
    protected override void OnEnable() => Runtime.Current.RenderWorld.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current.RenderWorld.Remove(this);
}
