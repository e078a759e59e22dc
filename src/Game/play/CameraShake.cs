using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The desktop's vibration: shakes its own object (a holder between the follow camera and the lens) for the
/// requested time, stronger for stronger requests. Nothing else moves this object, so the shake never fights
/// the camera follow or the fever zoom.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Offset in units at full strength.</summary>
    public float maxOffset = 0.25f;

    private readonly Random _random = new(7);
    private float _remaining;
    private float _duration;
    private float _strength;

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => _remaining > 0f;

    protected override void OnEnable() => VibrationManager.ShakeRequested += OnShake;

    protected override void OnDisable()
    {
        VibrationManager.ShakeRequested -= OnShake;
        _remaining = 0f;
        transform.localPosition = Vector3.Zero;
    }

    private void OnShake(CameraShakeRequest request)
    {
        // A new request replaces a weaker running one and never shortens a running one.
        _strength = _remaining > 0f ? MathF.Max(_strength, request.Strength) : request.Strength;
        _remaining = MathF.Max(_remaining, request.Duration);
        _duration = MathF.Max(_remaining, 1e-3f);
    }

    protected override void LateUpdate()
    {
        if (_remaining <= 0f) return;
        _remaining -= Time.unscaledDeltaTime;
        if (_remaining <= 0f)
        {
            transform.localPosition = Vector3.Zero;
            return;
        }
        float a = maxOffset * _strength * (_remaining / _duration);
        transform.localPosition = new Vector3(((float)_random.NextDouble() * 2f - 1f) * a, ((float)_random.NextDouble() * 2f - 1f) * a, 0f);
    }
}
