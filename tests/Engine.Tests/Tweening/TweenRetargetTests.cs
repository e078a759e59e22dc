/*
 * Checks Tweener.Retarget, which gives an existing tween a new end so that one tween can be kept
 * instead of creating one per change. The main test drives two objects through the same targets,
 * one with a fresh tween per change and one with a kept tween, and compares them after each frame.
 * The others cover when the new start is read, callbacks that fire again, and the states in which
 * the call is refused.
 */
namespace Tamborin.Engine.Tests.Tweening;

public sealed class TweenRetargetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Targets per frame: mid-flight changes, a target held past the end, a change back, a jump right after the
    // end, and several changes in a row (what a steering player or the bot does).
    private static readonly float[] _targets =
    [
        1f, 1f, 1f, 1.5f, 1.5f, -0.75f, -0.75f, -0.75f, -0.75f, -0.75f, -0.75f, -0.75f, -0.75f, 2f, 0.3f, 0.31f, 0.32f,
        0.32f, 0.32f, 0.32f, 0.32f, 0.32f, 0.32f, 0.32f, 0.32f, -2f, -2f, -1.9f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1.25f,
    ];

    [Theory]
    [InlineData(1f / 60f, 0.1f)]
    [InlineData(1f / 144f, 0.1f)]
    [InlineData(1f / 30f, 0.25f)]
    public void RetargetedSlideMovesBitForBitLikeAFreshSlidePerTarget(float step, float duration)
    {
        _host.FixedStep = step;
        var fresh = new GameObject("fresh").transform;
        var kept = new GameObject("kept").transform;
        Tween? freshSlide = null;
        Tweener<float>? keptSlide = null;
        float freshTarget = float.NaN, keptTarget = float.NaN;
        int changes = 0;
        // Three passes also cover the jump from the last target back to the first, 1.25 to 1.
        for (int frame = 0; frame < _targets.Length * 3; frame++)
        {
            float target = _targets[frame % _targets.Length];
            // The old way: a new tween whenever the target changes.
            if (!Mathf.Approximately(fresh.localPosition.X, target)
                && !(freshSlide is { } f && f.IsActive() && Mathf.Approximately(freshTarget, target)))
            {
                // Without the kill, the old tween would go on writing X alongside the new one.
                freshSlide?.Kill();
                freshTarget = target;
                freshSlide = fresh.DOLocalMoveX(target, duration).SetEase(Ease.Linear);
                changes++;
            }
            // The kept way: one tween, retargeted.
            if (!Mathf.Approximately(kept.localPosition.X, target)
                && !(keptSlide is { } k && !k.IsComplete() && Mathf.Approximately(keptTarget, target)))
            {
                keptTarget = target;
                // A tween that killed itself on arrival could not be retargeted. Since this one
                // stays active when finished, the condition above asks IsComplete where the fresh
                // one asks IsActive.
                if (keptSlide is null) keptSlide = kept.DOLocalMoveX(target, duration).SetEase(Ease.Linear).SetAutoKill(false);
                else keptSlide.Retarget(target);
            }
            _host.Step();
            // No tolerance is given on purpose: any difference in rounding between the two ways
            // must fail.
            Assert.Equal(fresh.localPosition.X, kept.localPosition.X);
        }
        // Guards the test itself: equal positions mean little if the targets caused hardly any new
        // slides.
        Assert.True(changes > 10);
        Assert.True(keptSlide!.IsActive());
    }

    [Fact]
    public void RetargetStartsFromTheValueAsItIsWhenNextReachedAndFiresCallbacksAgain()
    {
        var t = new GameObject("t").transform;
        int completed = 0;
        var slide = t.DOLocalMoveX(1f, 0.1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        _host.RunSeconds(0.2f);
        Assert.Equal(1f, t.localPosition.X);
        Assert.Equal(1, completed);

        slide.Retarget(3f);
        // Moved by someone else before the tween runs again: that is the new start.
        t.localPosition = new System.Numerics.Vector3(2f, 0f, 0f);
        Assert.False(slide.IsComplete());
        _host.RunSeconds(0.05f);
        // Halfway from 2 to 3 is 2.5. A start read at the Retarget call would be 1 and give 2,
        // outside this range.
        Assert.InRange(t.localPosition.X, 2.4f, 2.6f);
        _host.RunSeconds(0.1f);
        Assert.Equal(3f, t.localPosition.X);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void RetargetOfAKilledOrNestedTweenIsRefused()
    {
        var t = new GameObject("t").transform;
        var killed = t.DOLocalMoveX(1f, 0.1f);
        killed.Kill();
        Assert.Throws<InvalidOperationException>(() => killed.Retarget(2f));

        var nested = t.DOLocalMoveY(1f, 0.1f);
        // Appending hands the tween to the sequence, whose timeline relies on it staying as it was
        // built.
        Tween.CreateSequence().Append(nested);
        Assert.Throws<InvalidOperationException>(() => nested.Retarget(2f));
    }
}
