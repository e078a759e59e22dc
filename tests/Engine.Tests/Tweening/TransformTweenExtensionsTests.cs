/*
 * Checks the Transform tween shortcuts inside a running frame loop instead of on a bare manager.
 * Each test has its own HeadlessHost, which steps the frames and whose runtime holds the tweens,
 * and disposes of it at the end. Tests start shortcuts on new objects, run frames, then read the
 * transforms back.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Tweening;

public sealed class TransformTweenExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ShortcutsDriveTheTransformInTheFrameLoop()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        // The target is in world space. Under a parent at x = 10 it is local (0, 4, 0), so local X
        // must stay 0 while Y rises.
        t.DOMove(new Vector3(10f, 4f, 0f), 1f).SetEase(Ease.Linear);
        t.DOScale(2f, 1f).SetEase(Ease.Linear);
        t.DOLocalRotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        _host.RunSeconds(0.5f);
        Assert.Equal(2f, t.position.Y, 2);
        Assert.Equal(0f, t.localPosition.X, 3);
        Assert.Equal(1.5f, t.localScale.X, 2);
        Assert.Equal(45f, t.localEulerAngles.Y, 1);
        // Now 1.1 s have run, past the end, so position and scale can be compared exactly.
        _host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(10f, 4f, 0f), t.position);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(90f, t.localEulerAngles.Y, 2);
    }

    [Fact]
    public void TimeScaleZeroFreezesShortcutsUnlessUnscaled()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        b.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        try
        {
            _host.RunSeconds(0.5f);
            Assert.Equal(0f, a.localPosition.X);
            Assert.Equal(0.5f, b.localPosition.X, 2);
        }
        finally
        {
            // The scale is set through a static property, so it is put back even when an assertion
            // fails.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void KillByTargetAndDestroyEndTheTweens()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b");
        var ta = a.DOLocalMoveY(1f, 1f);
        int killed = 0;
        var tb = b.transform.DOLocalMoveY(1f, 1f).OnKill(() => killed++);
        _host.Step();
        // DOKill finds the tween through the transform it drives and returns how many it ended.
        Assert.Equal(1, a.DOKill());
        Assert.False(ta.IsActive());
        EngineObject.Destroy(b);
        // The tween must end through the frame loop, without a kill call, and report it once.
        _host.Step(2);
        Assert.False(tb.IsActive());
        Assert.Equal(1, killed);
        Assert.Equal(0, _host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void PunchAndShakeEndWhereTheyStarted()
    {
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1f, 2f, 3f);
        t.DOPunchScale(new Vector3(0.3f), 0.5f);
        t.DOShakePosition(0.5f, new Vector3(0.2f), seed: 7);
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            _host.Step();
            // Both must be away from rest in the same frame. Without this check, tweens that never
            // moved anything would pass the final comparison.
            moved |= t.localPosition != new Vector3(1f, 2f, 3f) && t.localScale != Vector3.One;
        }
        Assert.True(moved);
        _host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.localPosition);
    }
}
