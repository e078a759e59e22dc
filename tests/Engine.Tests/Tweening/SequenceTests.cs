/*
 * Checks how a Sequence lays tweens, callbacks and gaps on one timeline and plays them. Each test
 * builds a sequence on its TweenManager, moves time by hand, then reads the fields the tweens
 * write and the log the callbacks fill. The test framework creates a new instance per test, so
 * fields and log start empty. A sequence must be fully built before the first update reaches it,
 * since it refuses changes after that.
 */
namespace Tamborin.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenManager _m = new();
    private readonly List<string> _log = [];
    private float _a, _b, _c;

    /// <summary>
    /// Linear ease keeps the value proportional to time, so expected values can be worked out by
    /// hand.
    /// </summary>
    private Tweener<float> A(float end, float duration) => _m.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> B(float end, float duration) => _m.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> C(float end, float duration) => _m.To(() => _c, v => _c = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Passes dt as both scaled and unscaled time, so tweens of either kind advance alike.
    /// </summary>
    private void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) _m.Update(dt, dt);
    }

    [Fact]
    public void AppendedTweensRunBackToBackAndJoinedOnesAlongside()
    {
        // Append puts B at 1, where A ends. Join starts C together with B, so C runs 1..1.5 and
        // the length stays 2.
        var s = _m.Sequence().Append(A(10f, 1f)).Append(B(10f, 1f)).Join(C(10f, 0.5f));
        Assert.Equal(2f, s.Duration());
        Assert.Equal(1, _m.ActiveCount); // nested tweens belong to the sequence

        Step(0.5f);
        Assert.Equal((5f, 0f, 0f), (_a, _b, _c));
        // At 1.25 both B and C are 0.25 s in: a quarter of B's length, but half of C's.
        Step(0.75f);
        Assert.Equal(10f, _a);
        Assert.Equal(2.5f, _b, 4);
        Assert.Equal(5f, _c, 4);
        Step(0.75f);
        Assert.Equal((10f, 10f, 10f), (_a, _b, _c));
        Assert.False(s.IsActive());
    }

    [Fact]
    public void SameValueTweenedTwiceStartsWhereTheFirstEnded()
    {
        // The second tween reads its start value when it is reached, after the first has landed.
        _m.Sequence().Append(A(10f, 1f)).Append(A(0f, 1f));
        Step(1.5f);
        // Had the second tween read its start while being built, it would run from 0 to 0 and this
        // would be 0.
        Assert.Equal(5f, _a, 4);
        Step(0.5f);
        Assert.Equal(0f, _a);
    }

    [Fact]
    public void LargeStepFiresCallbacksOnceInOrderWithJumpedTweensAtTheirEnds()
    {
        var s = _m.Sequence()
            .AppendCallback(() => _log.Add($"begin a={_a}"))
            .Append(A(10f, 0.5f).OnComplete(() => _log.Add("a done")))
            .AppendCallback(() => _log.Add($"mid a={_a} b={_b}"))
            .Append(B(10f, 0.5f))
            .AppendCallback(() => _log.Add($"end b={_b}"))
            .Append(C(10f, 1f))
            .OnComplete(() => _log.Add("complete"));
        // One step crosses the callbacks at 0, 0.5 and 1 and ends 0.25 s into C. Each callback
        // must see the tweens before it finished and those after it untouched.
        Step(1.25f);
        Assert.Equal(["begin a=0", "a done", "mid a=10 b=0", "end b=10"], _log);
        Assert.Equal(2.5f, _c, 4);
        Step(5f);
        // A further step after the end shows that completion is not reported twice.
        Step(5f);
        Assert.Equal(["begin a=0", "a done", "mid a=10 b=0", "end b=10", "complete"], _log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void PrependInsertAndIntervals()
    {
        // The order of calls matters: each prepend shifts what is already there, so A moves from 0
        // to 0.5 and then to 1. The insert comes later and counts from the final start.
        _m.Sequence()
            .Append(A(10f, 1f))
            .PrependInterval(0.5f)
            .Prepend(B(10f, 0.5f))          // B: 0..0.5, interval 0.5..1, A: 1..2
            .Insert(0.25f, C(10f, 0.5f))    // C: 0.25..0.75
            .AppendInterval(1f)
            .InsertCallback(2.5f, () => _log.Add("late"));
        Step(0.5f);
        Assert.Equal((0f, 10f, 5f), (_a, _b, _c));
        Step(1f);
        Assert.Equal(5f, _a, 4);
        Assert.Equal(10f, _c);
        // This step stops at 2.4, just before the callback at 2.5, and the next one crosses it.
        Step(0.9f);
        Assert.Empty(_log);
        Step(0.2f);
        Assert.Equal(["late"], _log);
    }

    [Fact]
    public void RestartLoopsReplayCallbacksEachCycle()
    {
        int begins = 0, ends = 0, steps = 0;
        var s = _m.Sequence()
            .AppendCallback(() => begins++)
            .Append(A(10f, 1f))
            .AppendCallback(() => ends++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        Step(0.5f, 5); // 2.5 s: in the third cycle
        Assert.Equal(3, begins);
        Assert.Equal(2, ends);
        // Cycles ended at 1 and 2 only. The opening callback has run at 0, 1 and 2, so it is one
        // ahead.
        Assert.Equal(2, steps);
        Assert.Equal(5f, _a, 4);
        Step(1f);
        Assert.Equal(3, ends);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void YoyoSequencePlaysItsItemsBackwards()
    {
        _m.Sequence().Append(A(10f, 1f)).Append(B(10f, 1f)).SetLoops(2, LoopType.Yoyo);
        // The second cycle runs back from 2, so time 2.5 is position 1.5: A still at its end, B
        // halfway. At 3.5 the position is 0.5, with B back at its start.
        Step(2.5f);
        Assert.Equal(10f, _a);
        Assert.Equal(5f, _b, 4);
        Step(1f);
        Assert.Equal(5f, _a, 4);
        Assert.Equal(0f, _b);
        Step(1f);
        Assert.Equal((0f, 0f), (_a, _b));
    }

    [Fact]
    public void NestedTweenSettingsApplyInsideTheSequence()
    {
        // A fills 0.5 + 2 * 1 = 2.5 s of the timeline, so B starts at 2.5. At 1.75 A is 0.25 s
        // into its way back, hence 7.5.
        _m.Sequence().Append(A(10f, 1f).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)).Append(B(1f, 1f));
        Step(0.75f);
        Assert.Equal(2.5f, _a, 4);
        Step(1f);
        Assert.Equal(7.5f, _a, 4);
        Assert.Equal(0f, _b);
        Step(0.5f);
        Assert.Equal(2.5f, _a, 4);
        Assert.Equal(0f, _b);
        Step(0.5f);
        Assert.Equal(0f, _a);
        Assert.Equal(0.25f, _b, 4);
    }

    [Fact]
    public void SequencesNest()
    {
        var inner = _m.Sequence().Append(A(10f, 1f)).AppendCallback(() => _log.Add("inner"));
        _m.Sequence().Append(B(10f, 1f)).Append(inner).AppendCallback(() => _log.Add("outer"));
        Step(1.5f);
        Assert.Equal(10f, _b);
        Assert.Equal(5f, _a, 4);
        // Both callbacks lie at 2, the end of the inner sequence; the inner one must fire before
        // the outer timeline goes on.
        Step(1f);
        Assert.Equal(["inner", "outer"], _log);
    }

    [Fact]
    public void KillingTheSequenceFromItsOwnCallbackStopsIt()
    {
        Sequence? s = null;
        // The lambda captures the variable, which is assigned by the time a step runs the
        // callback.
        s = _m.Sequence()
            .Append(A(10f, 1f))
            .AppendCallback(() => s!.Kill())
            .Append(B(10f, 1f))
            .AppendCallback(() => _log.Add("never"));
        // The step is long enough to cross the whole timeline, so B stays at 0 only if the kill
        // takes effect in the middle of an update.
        Step(3f);
        Assert.Equal(10f, _a);
        Assert.Equal(0f, _b);
        Assert.Empty(_log);
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void KillWithCompleteFinishesEverything()
    {
        var s = _m.Sequence().Append(A(10f, 1f)).Append(B(10f, 1f)).AppendCallback(() => _log.Add("cb"));
        Step(0.2f);
        // Completing also runs the callbacks not yet reached, not just the tweens.
        s.Kill(complete: true);
        Assert.Equal((10f, 10f), (_a, _b));
        Assert.Equal(["cb"], _log);
    }

    [Fact]
    public void UnscaledSequenceRunsWhileTimeIsFrozen()
    {
        var s = _m.DelayedCall(1f, () => _log.Add("real"), ignoreTimeScale: true);
        _m.DelayedCall(1f, () => _log.Add("scaled"));
        // The first argument is scaled time, the second real time: 1.2 s of real time pass while
        // scaled time stands still.
        _m.Update(0f, 0.6f);
        _m.Update(0f, 0.6f);
        Assert.Equal(["real"], _log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void ASequenceCannotChangeOnceStartedOrTakeAStartedTween()
    {
        var s = _m.Sequence().Append(A(1f, 1f));
        var running = B(1f, 1f);
        Step(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.Append(C(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => _m.Sequence().Append(running));
        var t = C(1f, 1f);
        var other = _m.Sequence().Append(t);
        // A tween can belong to one sequence only, and t is already held by the other one.
        Assert.Throws<InvalidOperationException>(() => _m.Sequence().Append(t));
        Assert.Throws<InvalidOperationException>(() => other.Append(other));
        Assert.Throws<ArgumentOutOfRangeException>(() => other.Insert(-1f, A(1f, 1f)));
    }

    [Fact]
    public void InfiniteNestedLoopsPlayOnce()
    {
        var s = _m.Sequence().Append(A(10f, 1f).SetLoops(-1)).Append(B(10f, 1f));
        // An endless tween would leave B no start time, so inside a sequence it counts as a single
        // cycle of 1 s.
        Assert.Equal(2f, s.Duration());
        Step(1.5f);
        Assert.Equal(10f, _a);
        Assert.Equal(5f, _b, 4);
    }

    [Fact]
    public void CallbackOnlySequenceLoopsAtOnce()
    {
        int calls = 0;
        var s = _m.Sequence().AppendCallback(() => calls++).SetLoops(3);
        // The sequence has no length, so all three cycles finish in one update even with no time
        // passing.
        Step(0f);
        Assert.Equal(3, calls);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void RestartRewindsNestedTweensAndReplaysCallbacks()
    {
        var s = _m.Sequence()
            .Append(A(10f, 1f))
            .Append(B(10f, 1f))
            .InsertCallback(0f, () => _log.Add("zero"))
            .SetAutoKill(false);
        Step(1.5f);
        s.Restart();
        // The rewind writes the start values at once, without waiting for an update; the callback
        // at 0 fires again only with the next step.
        Assert.Equal((0f, 0f), (_a, _b));
        Step(0.5f);
        Assert.Equal(5f, _a, 4);
        Assert.Equal(["zero", "zero"], _log);
        s.Goto(1.5f);
        Assert.Equal((10f, 5f), (_a, _b));
        Assert.Equal(2, _log.Count); // Goto fires nothing
    }
}
