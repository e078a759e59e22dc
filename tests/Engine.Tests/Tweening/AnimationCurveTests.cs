/*
 * Checks AnimationCurve on small hand-built curves whose values can be worked out from the line or
 * polynomial their keys describe. Each test makes its own curve and evaluates it between, on or
 * outside the keys, so no state is shared.
 */
namespace Tamborin.Engine.Tests.Tweening;

public class AnimationCurveTests
{
    [Fact]
    public void LinearCurveIsAStraightLine()
    {
        // The slope is (10 - 2) / (4 - 0) = 2, so the value at time t is 2 + 2t.
        var c = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(2f, c.Evaluate(0f), 5);
        Assert.Equal(4f, c.Evaluate(1f), 5);
        Assert.Equal(6f, c.Evaluate(2f), 5);
        Assert.Equal(10f, c.Evaluate(4f), 5);
    }

    [Fact]
    public void HoldsEndValuesOutsideItsKeys()
    {
        var c = new AnimationCurve(new Keyframe(1f, 3f), new Keyframe(2f, 5f));
        Assert.Equal(3f, c.Evaluate(-10f));
        Assert.Equal(5f, c.Evaluate(10f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void FlatTangentsGiveASmoothStep()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // 0.125 is exact in binary, so the sum never rounds and the ninth pass tests t = 1 itself.
        for (float t = 0f; t <= 1f; t += 0.125f)
            Assert.Equal(Mathf.SmoothStep(0f, 1f, t), c.Evaluate(t), 5);
    }

    [Fact]
    public void HermiteUsesTheTangents()
    {
        // y = t^3 on [0, 1]: slope 0 at 0, slope 3 at 1; Hermite reproduces cubics exactly.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 3f, 0f));
        Assert.Equal(0.125f, c.Evaluate(0.5f), 5);
        Assert.Equal(0.421875f, c.Evaluate(0.75f), 5);
    }

    [Fact]
    public void KeysAreKeptInTimeOrder()
    {
        var c = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        int i = c.AddKey(0.5f, 7f);
        Assert.Equal(1, i);
        Assert.Equal([0f, 0.5f, 1f], c.keys.Select(k => k.time).ToArray());
        Assert.Equal(7f, c.Evaluate(0.5f), 5);
    }
}
