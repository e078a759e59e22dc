/*
 * Checks a single tween through its life, from start value and delay over loops, control calls and
 * callbacks to its kill, and how TweenManager copes when tweens are added, killed or throw during
 * an update. Tests create tweens on the shared _m field, move time by hand with Step or Update,
 * and read what the setter wrote. The test framework creates a new instance per test, so _m and _x
 * start fresh each time.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Tweening;

public class TweenerTests
{
    private readonly TweenManager _m = new();
    private float _x;

    /// <summary>
    /// The start is not passed in: the tween reads _x when it starts, so a test sets _x beforehand
    /// to choose it.
    /// </summary>
    private Tweener<float> Float(float end, float duration) =>
        _m.To(() => _x, v => _x = v, end, duration).SetEase(Ease.Linear);

    private void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) _m.Update(dt, dt);
    }

    [Fact]
    public void FloatTweenReachesItsEndAndIsKilled()
    {
        _x = 2f;
        bool completed = false, killed = false;
        var t = Float(10f, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        Step(0.25f);
        // A quarter of the way from 2 to 10: 2 + 8 * 0.25 = 4.
        Assert.Equal(4f, _x, 4);
        Step(0.5f);
        Assert.Equal(8f, _x, 4);
        Assert.True(t.IsPlaying());
        // Time is now 1.25, past the end; the value must be exactly 10 and not run beyond it.
        Step(0.5f);
        Assert.Equal(10f, _x);
        Assert.True(completed);
        Assert.True(killed);
        Assert.False(t.IsActive());
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void SixtyFramesOfASixtiethReachTheEnd()
    {
        var t = Float(1f, 1f);
        // Sixty float additions of 1/60 need not give exactly 1, yet the tween must finish in the
        // sixtieth frame and not one later.
        Step(1f / 60f, 60);
        Assert.Equal(1f, _x);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var t = Float(10f, 1f).SetDelay(0.5f);
        Step(0.25f);
        Assert.False(t.HasStarted());
        _x = 6f; // changed during the delay
        Step(0.5f); // 0.25 past the delay
        // A quarter of the way from the changed start: 6 + 4 * 0.25 = 7.
        Assert.Equal(7f, _x, 4);
        Assert.Equal(6f, t.StartValue);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    public void LoopsFollowTheirType(LoopType type, float at, float expected)
    {
        Float(10f, 1f).SetLoops(3, type);
        // Yoyo at 1.25 is a quarter of the way back, 7.5, and at 2.25 it runs forward again, 2.5.
        // Incremental starts each cycle where the last one ended, so 2.5 gives 20 + 5 = 25.
        Step(at);
        Assert.Equal(expected, _x, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 10f)]
    [InlineData(LoopType.Incremental, 30f)]
    public void FinishedLoopsLandOnTheLastCycleEnd(LoopType type, float expected)
    {
        int steps = 0;
        var t = Float(10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++);
        Step(0.1f, 40);
        Assert.Equal(type == LoopType.Yoyo ? 10f : expected, _x, 3);
        Assert.False(t.IsActive());
        // Three cycles give two step callbacks, because the end of the last cycle is reported as
        // completion instead.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void YoyoWithEvenLoopsEndsAtTheStart()
    {
        Float(10f, 1f).SetLoops(2, LoopType.Yoyo);
        Step(0.3f, 10);
        Assert.Equal(0f, _x, 4);
    }

    [Fact]
    public void InfiniteLoopsNeverComplete()
    {
        var t = Float(10f, 1f).SetLoops(-1);
        Step(0.25f, 50);
        Step(0.125f);
        Assert.True(t.IsPlaying());
        Assert.Equal(float.PositiveInfinity, t.Duration());
        // The steps add up to 12.625 s: twelve full cycles and 0.625 of the next, hence 6.25.
        Assert.Equal(12, t.CompletedLoops);
        Assert.Equal(6.25f, _x, 3);
    }

    [Fact]
    public void RelativeEndIsAnOffset()
    {
        _x = 5f;
        Float(3f, 1f).SetRelative();
        Step(1f);
        Assert.Equal(8f, _x);
    }

    [Fact]
    public void FromJumpsAtOnceAndReturnsToTheCurrentValue()
    {
        _x = 1f;
        // From without a value swaps the ends: the tween starts at 9 and returns to 1, the value
        // it found. The jump to 9 does not wait for the delay.
        Float(9f, 1f).From().SetDelay(1f);
        Assert.Equal(9f, _x);
        // One second goes to the delay, so the tween is halfway from 9 to 1.
        Step(1.5f);
        Assert.Equal(5f, _x, 4);
        Step(0.5f);
        Assert.Equal(1f, _x);
    }

    [Fact]
    public void FromAGivenValue()
    {
        _x = 100f;
        // With a value given, 10 stays the end and the current 100 is dropped.
        Float(10f, 1f).From(0f);
        Assert.Equal(0f, _x);
        Step(0.5f);
        Assert.Equal(5f, _x, 4);
    }

    [Fact]
    public void ScaledTweenFreezesWhileUnscaledAdvances()
    {
        float y = 0f;
        var scaled = Float(1f, 1f);
        var unscaled = _m.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _m.Update(0f, 0.5f);
        Assert.Equal(0f, _x);
        Assert.Equal(0.5f, y, 4);
        _m.Update(0f, 0.5f);
        Assert.Equal(1f, y);
        Assert.False(unscaled.IsActive());
        Assert.True(scaled.IsPlaying());
        // The arguments are reversed here: only scaled time passes, so the frozen tween moves on
        // from where it stood.
        _m.Update(0.5f, 0f);
        Assert.Equal(0.5f, _x, 4);
    }

    [Fact]
    public void KillWithAndWithoutCompleting()
    {
        int completes = 0;
        var a = Float(10f, 1f).OnComplete(() => completes++);
        Step(0.5f);
        a.Kill();
        // A plain kill leaves the value where it was and does not count as completing.
        Assert.Equal(5f, _x, 4);
        Assert.Equal(0, completes);
        Step(0.5f);
        Assert.Equal(5f, _x, 4);

        var b = Float(20f, 1f).OnComplete(() => completes++);
        Step(0.1f);
        // Completing first writes the end value and fires OnComplete, although only a tenth of the
        // time has passed.
        b.Kill(complete: true);
        Assert.Equal(20f, _x);
        Assert.Equal(1, completes);
        Assert.False(b.IsActive());
    }

    [Fact]
    public void CompleteSkipsTheDelayAndKeepsANonAutoKilledTween()
    {
        var t = Float(10f, 1f).SetDelay(5f).SetAutoKill(false);
        // Called before any update, so the tween must read its start here and skip the 5 s delay.
        t.Complete();
        Assert.Equal(10f, _x);
        Step(0.1f);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        Assert.False(t.IsPlaying());
        // With the delay included, the half second below would be spent waiting and _x would stay
        // 0.
        t.Restart(includeDelay: false);
        Assert.Equal(0f, _x);
        Step(0.5f);
        Assert.Equal(5f, _x, 4);
    }

    [Fact]
    public void PausePlayAndGoto()
    {
        var t = Float(10f, 2f);
        Step(0.5f);
        t.Pause();
        Step(1f);
        Assert.Equal(2.5f, _x, 4);
        Assert.False(t.IsPlaying());
        t.Play();
        Step(0.5f);
        Assert.Equal(5f, _x, 4);
        Assert.Equal(1f, t.Elapsed(), 4);
        Assert.Equal(0.5f, t.ElapsedPercentage(), 4);

        // The tween covers 5 per second, so position 0.4 gives 2, written at once without an
        // update.
        t.Goto(0.4f);
        Assert.Equal(2f, _x, 4);
        Step(1f);
        Assert.Equal(2f, _x, 4); // Goto without andPlay pauses
        t.Goto(1.8f, andPlay: true);
        // Position 1.9 of 2 gives 9.5, which shows that time runs on from the place jumped to.
        Step(0.1f);
        Assert.Equal(9.5f, _x, 4);
    }

    [Fact]
    public void KillByIdAndByTarget()
    {
        var owner = new object();
        var a = Float(1f, 1f).SetId("fade");
        var b = Float(1f, 1f).SetTarget(owner);
        var c = Float(1f, 1f).SetId(7);
        Assert.True(_m.IsTweening("fade"));
        Assert.Equal(1, _m.Kill("fade"));
        // The same method matches by id or by target and returns how many tweens it killed.
        Assert.Equal(1, _m.Kill(owner));
        Assert.Equal(1, _m.Kill(7));
        Assert.False(a.IsActive() || b.IsActive() || c.IsActive());
        // Killed tweens no longer match, so a second call finds none.
        Assert.Equal(0, _m.Kill("fade"));
    }

    [Fact]
    public void KillingAnotherTweenFromACallbackIsSafe()
    {
        float y = 0f, z = 0f;
        Tweener<float>? victim = null;
        var killer = Float(1f, 0.5f).OnComplete(() => victim!.Kill());
        victim = _m.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        var bystander = _m.To(() => z, v => z = v, 1f, 1f).SetEase(Ease.Linear);
        // The killer was created first and is updated first, so its callback runs before the
        // victim's turn.
        Step(0.5f);
        Assert.False(victim.IsActive());
        Assert.Equal(0f, y); // killed before its turn in the same frame
        // The tween after the killed one must still get its turn in this update, neither skipped
        // nor updated twice.
        Assert.Equal(0.5f, z, 4);
        Step(0.25f);
        Assert.Equal(0.75f, z, 4);
        Assert.Equal(1, _m.ActiveCount);
        Assert.False(killer.IsActive());
    }

    [Fact]
    public void KillingItselfFromOnUpdateStopsAtOnce()
    {
        int updates = 0, completes = 0;
        Tweener<float>? t = null;
        t = Float(1f, 1f).OnUpdate(() => { updates++; t!.Kill(); }).OnComplete(() => completes++);
        // The step is longer than the tween, so it would also complete in this update; the kill
        // from OnUpdate has to prevent that.
        Step(2f);
        Step(2f);
        Assert.Equal(1, updates);
        Assert.Equal(0, completes);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void TweenCreatedInACallbackStartsNextUpdate()
    {
        float y = 0f;
        Tweener<float>? child = null;
        Float(1f, 0.5f).OnComplete(() => child = _m.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        Step(0.5f);
        Assert.NotNull(child);
        // A tween added during an update waits for the next one, so it does not use up time that
        // passed before it existed.
        Assert.False(child.HasStarted());
        Assert.Equal(0f, y);
        Step(0.25f);
        Assert.Equal(0.25f, y, 4);
    }

    [Fact]
    public void AThrowingCallbackDropsOnlyItsTween()
    {
        var sink = new MemoryLogSink();
        Debug.AddLocalSink(sink);
        try
        {
            float y = 0f;
            var bad = Float(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            var good = _m.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
            // The bad tween comes first, so the good one moves only if the manager catches the
            // exception and carries on.
            Step(0.5f);
            Assert.False(bad.IsActive());
            Assert.Equal(0.5f, y, 4);
            Assert.True(good.IsPlaying());
            Assert.True(sink.Contains("boom", LogLevel.Error));
        }
        finally
        {
            // Removed even when an assertion fails, so the sink does not outlive this test.
            Debug.RemoveLocalSink(sink);
        }
    }

    [Fact]
    public void ZeroDurationCompletesOnItsFirstFrame()
    {
        int completes = 0;
        Float(4f, 0f).OnComplete(() => completes++);
        // A step of no time is enough: a tween without length is finished as soon as it is
        // reached.
        Step(0f);
        Assert.Equal(4f, _x);
        Assert.Equal(1, completes);
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void CallbacksFireInOrder()
    {
        var log = new List<string>();
        Float(1f, 0.5f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // The steps end at 0.4, 0.8 and 1.2, so the first cycle ends in the second step and the
        // last in the third.
        Step(0.4f, 3);
        Assert.Equal(["start", "step", "complete", "kill"], log);
    }

    [Fact]
    public void EveryValueTypeInterpolates()
    {
        int i = 0;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var v4 = Vector4.Zero;
        var c = Color.black;
        var q = Quaternion.Identity;
        _m.To(() => i, v => i = v, 10, 1f).SetEase(Ease.Linear);
        _m.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        _m.To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        _m.To(() => v4, v => v4 = v, new Vector4(2f), 1f).SetEase(Ease.Linear);
        _m.To(() => c, v => c = v, Color.white, 1f).SetEase(Ease.Linear);
        _m.To(() => q, v => q = v, Mathf.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        Step(0.25f);
        // A quarter of 10 is 2.5, and rounding either way is accepted.
        Assert.True(i is 2 or 3);
        Assert.Equal(new Vector2(0.5f, 1f), v2);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), v3);
        Assert.Equal(new Vector4(0.5f), v4);
        Assert.Equal(0.25f, c.g, 4);
        Assert.Equal(1f, c.a); // black and white are both opaque
        Assert.Equal(22.5f, Mathf.ToEuler(q).Y, 2);
    }

    [Fact]
    public void UnsupportedTypeFailsClearly()
    {
        string s = "";
        // The type is refused when the tween is created, not at its first update, and the message
        // names it.
        var e = Assert.Throws<NotSupportedException>(() => _m.To(() => s, v => s = v, "x", 1f));
        Assert.Contains("String", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Float(1f, -1f));
        // Zero loops has no meaning, while -1 asks for endless ones.
        Assert.Throws<ArgumentOutOfRangeException>(() => Float(1f, 1f).SetLoops(0));
    }

    [Fact]
    public void AlphaTweenLeavesTheOtherChannels()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 1f);
        _m.ToAlpha(() => c, v => c = v, 0f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        // The tween must read the colour again for each write and replace only its alpha, or this
        // change would be lost.
        c.r = 0.9f; // someone else changes the colour mid-tween
        Step(0.25f);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0.25f).ToString(), c.ToString());
    }

    [Theory]
    [InlineData(RotateMode.Fast, 350f, 30f, 10f)]            // shortest way: through 0
    [InlineData(RotateMode.FastBeyond360, 0f, 360f, 180f)]   // a full turn
    public void EulerTweenTurnsAsAsked(RotateMode mode, float startY, float endY, float halfwayY)
    {
        var q = Mathf.Euler(0f, startY, 0f);
        // From 350 to 30 the short way is 40 degrees, so halfway is 370, which is 10.
        var t = _m.ToEuler(() => q, v => q = v, new Vector3(0f, endY, 0f), 1f, mode).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(halfwayY, Mathf.ToEuler(q).Y, 1);
        Step(0.5f);
        // Both sides are wrapped because 360 and 0 are the same heading.
        Assert.Equal(Mathf.Repeat(endY, 360f), Mathf.ToEuler(q).Y % 360f, 1);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void PunchReturnsToTheStart()
    {
        var p = new Vector3(1f, 1f, 1f);
        float maxX = 0f;
        _m.Punch(() => p, v => { p = v; maxX = MathF.Max(maxX, v.X); }, new Vector3(0.5f, 0f, 0f), 1f, vibrato: 4);
        // One frame more than the duration needs, so rounding in the summed time cannot leave the
        // punch unfinished.
        Step(1f / 60f, 61);
        Assert.Equal(new Vector3(1f, 1f, 1f), p);
        // The final value equals the first, so only the peak shows that the punch moved at all.
        Assert.True(maxX > 1.2f, $"peak {maxX}");
    }

    [Fact]
    public void CurveEaseShapesProgress()
    {
        // Replaces the linear ease set by Float. The curve reaches 1 at half time, so the value is
        // already at its end there.
        Float(10f, 1f).SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));
        Step(0.5f);
        Assert.Equal(10f, _x, 4);
    }

    [Fact]
    public void CapacityCanBeExceeded()
    {
        // The capacity is a size to start with, not a limit: ten tweens must fit after asking for
        // two.
        _m.SetTweensCapacity(2, 1);
        for (int i = 0; i < 10; i++) Float(1f, 1f);
        Step(0.5f);
        Assert.Equal(10, _m.ActiveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _m.SetTweensCapacity(-1, 0));
    }

    [Fact]
    public void ClearKillsWithoutCallbacks()
    {
        bool called = false;
        var t = Float(1f, 1f).OnComplete(() => called = true).OnKill(() => called = true);
        _m.Clear();
        Step(2f);
        Assert.False(t.IsActive());
        // Unlike Kill, Clear does not even fire OnKill.
        Assert.False(called);
        Assert.Equal(0f, _x);
    }

    [Fact]
    public void ClearFromInsideACallbackIsSafe()
    {
        float y = 0f;
        Float(1f, 0.5f).OnComplete(() => _m.Clear());
        _m.To(() => y, v => y = v, 1f, 1f);
        // The clear happens in the middle of this update, so the second tween must not be written
        // even in the same frame.
        Step(0.5f);
        Step(0.5f);
        Assert.Equal(0, _m.ActiveCount);
        Assert.Equal(0f, y);
    }

    [Fact]
    public void RelativeEulerTurnGoesAllTheWayRound()
    {
        var q = Quaternion.Identity;
        float maxY = 0f;
        // Turns of 0 and 360 degrees are the same rotation, so blending rotations would not move
        // at all; the angles themselves must be tweened.
        _m.ToEuler(() => q, v => { q = v; maxY = MathF.Max(maxY, Mathf.ToEuler(v).Y); }, new Vector3(0f, 360f, 0f), 1f)
            .SetRelative().SetEase(Ease.Linear);
        Step(0.1f, 11);
        // At 0.9 s the angle is 324, so a full turn must show a heading above 300.
        Assert.True(maxY > 300f, $"max {maxY}");
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)), 4);
    }
}
