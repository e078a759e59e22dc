/*
 * Follows a vibration call to its effect on screen. VibrationManager.Vibrate turns milliseconds
 * and amplitude into a CameraShakeRequest raised through a static event, and CameraShake answers
 * by moving the camera's parent. The saved "VibrateOn" switch decides whether a request is raised
 * at all.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Flow;

public class VibrationTests
{
    /// <summary>
    /// Valid input is scaled: 40 ms becomes 0.04 s and amplitude 255 becomes strength 1. A duration
    /// of 0 or an amplitude of 0 replaces both values with 0.1 s and 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 40L, 255, 0.04f, 1f)]
    [InlineData(true, 0L, 100, 0.1f, 0.5f)] // a bad duration falls back to the default short shake
    [InlineData(true, 50L, 0, 0.1f, 0.5f)]
    public void VibrationBecomesAShakeRequest(bool on, long ms, int amplitude, float duration, float strength)
    {
        using var world = new TestWorld();
        RecordDataManager.Instance!.Save("VibrateOn", on);
        var got = new List<CameraShakeRequest>();
        VibrationManager.ShakeRequested += got.Add;
        try
        {
            VibrationManager.Vibrate(ms, amplitude);
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when the
            // call throws. The two got.Add delegates are equal because they share target and
            // method, so this removes the one added above.
            VibrationManager.ShakeRequested -= got.Add;
        }
        var request = Assert.Single(got);
        Assert.Equal(duration, request.Duration, 3);
        Assert.Equal(strength, request.Strength, 3);
        if (ms <= 0 || amplitude < 1) Assert.True(world.Log.Contains("[VibrationManager] Android 振动调用失败，退回 ", LogLevel.Warning));
    }

    [Fact]
    public void TheSwitchOffMeansNoShake()
    {
        using var world = new TestWorld();
        RecordDataManager.Instance!.Save("VibrateOn", false);
        int count = 0;
        Action<CameraShakeRequest> handler = _ => count++;
        VibrationManager.ShakeRequested += handler;
        try
        {
            VibrationManager.Vibrate(40, 255);
            // Invalid input must not reach the fallback shake either while the switch is off.
            VibrationManager.Vibrate(0, 0);
        }
        finally
        {
            VibrationManager.ShakeRequested -= handler;
        }
        Assert.Equal(0, count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVibrationShakesTheGameCameraOnlyWhileTheSwitchIsOn(bool on)
    {
        using var w = new Tamborin.Game.Tests.Play.PlayWorld(10f, [(5f, BlockType.Normal, 0)]);
        RecordDataManager.Instance!.Save("VibrateOn", on);
        w.Start();
        var shake = EngineObject.FindObjectOfType<CameraShake>()!;
        var lens = Camera.main!.transform;
        // The shake moves the parent and not the camera itself, so the camera's own local position
        // stays free for other use.
        Assert.Same(shake.transform, lens.parent);

        // 200 ms is a 0.2 s shake: still running after one frame and over after a further 0.3 s,
        // when the offset must be back at exactly zero.
        VibrationManager.Vibrate(200, 255);
        w.Host.Step();
        Assert.Equal(on, shake.IsShaking);
        Assert.Equal(on, shake.transform.localPosition != System.Numerics.Vector3.Zero);
        w.Host.RunSeconds(0.3f);
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector3.Zero, shake.transform.localPosition);
    }
}
