/*
 * Pins down the conventions of Mathf: angles in degrees, +Z as forward, left-handed turns, and a
 * smoothing step that does not overshoot. Rotations are judged by the vectors or angles they
 * produce, not by quaternion components, since q and −q are the same rotation.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests;

public class MathfTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw right: forward turns to +X
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch down: forward dips
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll: right turns up
    public void EulerFollowsTheLeftHandedConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var r = Vector3.Transform(new Vector3(vx, vy, vz), Mathf.Euler(x, y, z));
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
        Assert.Equal(ez, r.Z, 4);
    }

    /// <summary>
    /// The angles are expected back in 0 to 360, so 350 must not return as −10. The pitches stay
    /// clear of ±90, where yaw and roll can no longer be told apart.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 120f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = Mathf.ToEuler(Mathf.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheGivenDirection()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        var f = Vector3.Transform(Vector3.UnitZ, Mathf.LookRotation(dir));
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershoot()
    {
        float v = 0f, x = 0f;
        // The velocity is carried from call to call through v. The 600 steps cover 10 seconds,
        // over 30 times the smoothing time of 0.3.
        for (int i = 0; i < 600; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 3);
    }
}
