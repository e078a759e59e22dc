/*
 * Hands a blur material the camera's previous view-projection matrix and the inverse of its
 * current one, from which the shader gets each pixel's motion. setIsOpen only sets the target
 * strength and, when opening, enables the component. RenderImage then eases the strength towards
 * the target on each call and switches the component off once a closing fade is nearly done.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Camera effect that blurs each pixel along its screen motion since the last frame, faded in and out by
/// <see cref="setIsOpen"/>. Starts switched off.
/// </summary>
public sealed class MotionBlur2 : CameraEffect
{
    public const string ShaderName = "Hidden/MotionBlur";
    public const float OpenBlurSize = 3f;

    public static MotionBlur2? s_instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    private static readonly RuntimeValue<MotionBlur2?> _instance = new((MotionBlur2?)null);

    public Shader? shader;
    private Material? _material;
    private Camera? _myCamera;
    public bool isOpen;
    public float blurSize;
    public float targetBlurSize;
    public Matrix4x4 previousVPMatrix = Matrix4x4.Identity;

    protected override void Awake()
    {
        s_instance = this;
        enabled = false;
    }

    protected override void OnEnable()
    {
        _myCamera = GetComponent<Camera>();
        if (_myCamera is null) return;
        _myCamera.requiresDepthTexture = true;
        // Restarts the history at the current view, so the first frame after a pause is not
        // blurred by the camera's movement while disabled.
        previousVPMatrix = _myCamera.viewProjectionMatrix;
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it is still this one, so a newer instance keeps its
        // place.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private Material? BlurMaterial()
    {
        if (_material is not null) return _material;
        shader ??= Shader.Find(ShaderName);
        if (shader is null || !shader.isSupported) return null;
        _material = new Material(shader) { name = "MotionBlur2" };
        return _material;
    }

    /// <summary>One frame of the effect: advances the fade and fills the blur pass's inputs.</summary>
    public override Material? RenderImage(Camera camera)
    {
        var material = BlurMaterial();
        if (material is null) return null;
        // Closes a tenth of the gap per call, not per second: opening from 0 gives 0.3, then 0.57.
        // Closing from 3 takes 33 calls to fall to 0.1.
        blurSize += (targetBlurSize - blurSize) * 0.1f;
        if (!isOpen && blurSize <= 0.1f) enabled = false;
        var current = camera.viewProjectionMatrix;
        material.SetFloat("_BlurSize", blurSize);
        material.SetMatrix("_PreviousVPMatrix", previousVPMatrix);
        material.SetMatrix("_CurrentIVPMatrix", Matrix4x4.Invert(current, out var inverse) ? inverse : Matrix4x4.Identity);
        // Stored only after the old matrix went to the material; earlier, both would describe the
        // same frame and show no motion.
        previousVPMatrix = current;
        return material;
    }

    public void setIsOpen(bool open)
    {
        isOpen = open;
        if (open)
        {
            enabled = true;
            targetBlurSize = OpenBlurSize;
        }
        else targetBlurSize = 0f;
    }
}
