using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Showcase;

/// <summary>Swings the camera from side to side (shows the motion blur).</summary>
internal sealed class CameraSway : Behaviour
{
    protected override void Update()
    {
        float t = Time.time;
        transform.position = new Vector3(2.5f * MathF.Sin(t * 3f), 5f, -10f);
        transform.rotation = Mathf.Euler(14f, 8f * MathF.Cos(t * 3f), 0f);
    }
}
