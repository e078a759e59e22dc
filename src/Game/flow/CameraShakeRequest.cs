namespace Tamborin;

/// <summary>A short camera shake standing in for a phone vibration: seconds and strength in 0..1.</summary>
public readonly record struct CameraShakeRequest(float Duration, float Strength);
