using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Showcase;

/// <summary>Moves its object on a looping figure around a centre (the trail's comet).</summary>
internal sealed class Orbit : Behaviour
{
    public Vector3 Centre { get; set; }

    protected override void Update()
    {
        float t = Time.time;
        transform.position = Centre + new Vector3(3.5f * MathF.Sin(t * 2.2f), 1.6f + 0.8f * MathF.Sin(t * 3.1f), 2f * MathF.Sin(t * 1.3f));
    }
}
