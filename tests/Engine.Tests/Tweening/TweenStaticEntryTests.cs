/*
 * Checks that the static entry points on Tween act on TweenManager.Current, whether a test has set
 * it or it comes from the running host.
 */
namespace Tamborin.Engine.Tests.Tweening;

public class TweenStaticEntryTests
{
    [Fact]
    public void StaticFactoriesAddToTheCurrentManager()
    {
        var mine = new TweenManager();
        // Set for this test's context only: runtimes running beside it keep their own managers.
        TweenManager.Current = mine;
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetId("static");
        var s = Tween.CreateSequence().AppendInterval(1f);
        Assert.Equal(2, mine.ActiveCount);
        mine.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, x, 4);
        // Only the tween carries this id, so the sequence is left for KillAll to count.
        Assert.Equal(1, Tween.KillAllOf("static"));
        Assert.False(t.IsActive());
        Assert.Equal(1, Tween.KillAll());
        Assert.False(s.IsActive());
    }

    [Fact]
    public void WithoutAnOverrideTheRunningRuntimesManagerIsCurrent()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Runtime.Tweens, TweenManager.Current);
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        // Thirty frames at the host's default step last about 0.5 s, half of the tween.
        host.Step(30);
        Assert.Equal(0.5f, x, 2);
    }
}
