using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Scenes;

/// <summary>
/// Stands in for the car in the road test scene: rides the road upright at the music's time and sways its
/// lateral child across the road, so the camera's sideways follow can be seen.
/// </summary>
public sealed class RoadMarker : Behaviour
{
    public MultiPathConnector? connector;
    public Transform? lateral;
    /// <summary>Half the sideways sway, in world units (the car reaches ±2).</summary>
    public float swayAmplitude = 2f;
    public float swayPeriod = 4f;
    /// <summary>The clock; the music position of the audio manager when not set.</summary>
    public Func<float>? songTime;

    /// <summary>Song time of the last placement.</summary>
    public float time { get; private set; }

    protected override void LateUpdate() => Place();

    /// <summary>Puts the marker on the road at the current song time.</summary>
    public void Place()
    {
        if (connector is null) return;
        time = songTime?.Invoke() ?? (AudioManager.Existing?.bgmSource?.time ?? 0f);
        var p = connector.GetPointDataAtTime(time);
        transform.SetPositionAndRotation(p.position, p.rotation * Mathf.Euler(0f, 0f, 90f));
        if (lateral is not null)
            lateral.localPosition = new Vector3(swayAmplitude * MathF.Sin(time / swayPeriod * MathF.Tau), 0f, 0f);
    }
}
