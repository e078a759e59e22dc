using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Showcase;

/// <summary>Lays the road's bones along the curve each frame; the far end sways slowly, so the strip is re-bent live.</summary>
internal sealed class RoadBender : Behaviour
{
    private Transform[] _bones = [];
    private float _start, _span;

    public void Init(Transform[] bones, float start, float span)
    {
        _bones = bones;
        _start = start;
        _span = span;
        Pose(0f);
    }

    protected override void Update() => Pose(Time.time);

    private void Pose(float time)
    {
        float length = _span * (_bones.Length - 1);
        for (int i = 0; i < _bones.Length; i++)
        {
            float s = _start + i * _span;
            var at = Point(s, time, length);
            var ahead = Point(s + 0.5f, time, length) - Point(s - 0.5f, time, length);
            _bones[i].position = at;
            _bones[i].rotation = Mathf.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
        }
    }

    private Vector3 Point(float s, float time, float length)
    {
        // Near the camera the road keeps still (the cubes stand beside it); farther out it waves.
        float far = Math.Clamp((s - _start) / length, 0f, 1f);
        return ShowcaseScene.Centre(s) + new Vector3(6f * far * far * MathF.Sin(time * 0.8f), 0f, 0f);
    }
}
