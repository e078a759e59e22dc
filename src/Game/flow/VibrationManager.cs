using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Vibration on the desktop: a short camera shake request that the game scene's camera honours,
/// skipped when the player's vibration switch is off. Bad arguments or a failing listener fall back
/// to the default short shake.
/// </summary>
public static class VibrationManager
{
    /// <summary>The default short vibration: what a plain phone buzz feels like.</summary>
    public static readonly CameraShakeRequest DefaultShake = new(0.1f, 0.5f);

    public const int MaxAmplitude = 255;

    /// <summary>Raised for every vibration; the camera code subscribes.</summary>
    public static event Action<CameraShakeRequest>? ShakeRequested
    {
        add => _shakeRequested.Value += value;
        remove => _shakeRequested.Value -= value;
    }

    private static readonly RuntimeValue<Action<CameraShakeRequest>?> _shakeRequested = new((Action<CameraShakeRequest>?)null);

    public static void Vibrate(long milliseconds, int amplitude)
    {
        var store = RecordDataManager.Instance;
        if (store is null || !store.GetBool(RecordDataManager.VibrateOnKey, true)) return;
        try
        {
            if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "duration must be positive");
            if (amplitude is < 1 or > MaxAmplitude) throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "amplitude must be 1 to 255");
            _shakeRequested.Value?.Invoke(new CameraShakeRequest(milliseconds / 1000f, amplitude / (float)MaxAmplitude));
        }
        catch (Exception e)
        {
            Debug.LogWarning("[VibrationManager] Android 振动调用失败，退回 默认短震动: " + e.Message);
            DefaultVibrate();
        }
    }

    /// <summary>A camera shake of the given length and strength, honouring the vibration switch like a vibration.</summary>
    public static void Shake(CameraShakeRequest request)
    {
        var store = RecordDataManager.Instance;
        if (store is null || !store.GetBool(RecordDataManager.VibrateOnKey, true)) return;
        _shakeRequested.Value?.Invoke(request);
    }

    private static void DefaultVibrate()
    {
        try
        {
            _shakeRequested.Value?.Invoke(DefaultShake);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[VibrationManager] 默认短震动失败: " + e.Message);
        }
    }
}
