using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Blurs each pixel along its screen motion between two frames, by the "Hidden/MotionBlur" shader with
/// "_BlurSize", "_PreviousVPMatrix" and "_CurrentIVPMatrix". <see cref="amount"/> 0 leaves the picture alone.
/// </summary>
public sealed class MotionBlurEffect : CameraEffect
{
    private Material? _material;
    private Matrix4x4? _previous;

    /// <summary>Blur strength (the shader's "_BlurSize").</summary>
    public float amount { get; set; }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _previous = null;
        if (attachedCamera is { } cam) cam.requiresDepthTexture = true;
    }

    /// <inheritdoc />
    public override Material? RenderImage(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var current = camera.viewProjectionMatrix;
        var previous = _previous ?? current;
        _previous = current;
        if (amount <= 0f) return null;
        if (_material is null)
        {
            var shader = Shader.Find("Hidden/MotionBlur");
            if (shader is null) return null;
            _material = new Material(shader);
        }
        _material.SetFloat("_BlurSize", amount);
        _material.SetMatrix("_PreviousVPMatrix", previous);
        _material.SetMatrix("_CurrentIVPMatrix", Matrix4x4.Invert(current, out var inv) ? inv : Matrix4x4.Identity);
        return _material;
    }
}
