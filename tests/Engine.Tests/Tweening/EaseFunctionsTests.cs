/*
 * Checks EaseFunctions in two ways: a sweep over each member of Ease for properties of the whole
 * curve, and single points with known values. The sweep takes its cases from the enum, so a new
 * ease is picked up without an edit here, but its rise is checked only once it is added to
 * _monotone.
 */
namespace Tamborin.Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Eases that must not fall and must stay within 0..1. The Back, Elastic and Bounce families
    /// are left out because they overshoot or turn back on the way.
    /// </summary>
    private static readonly HashSet<Ease> _monotone =
    [
        Ease.Linear,
        Ease.InSine, Ease.OutSine, Ease.InOutSine,
        Ease.InQuad, Ease.OutQuad, Ease.InOutQuad,
        Ease.InCubic, Ease.OutCubic, Ease.InOutCubic,
        Ease.InQuart, Ease.OutQuart, Ease.InOutQuart,
        Ease.InQuint, Ease.OutQuint, Ease.InOutQuint,
        Ease.InExpo, Ease.OutExpo, Ease.InOutExpo,
        Ease.InCirc, Ease.OutCirc, Ease.InOutCirc,
    ];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EaseHasItsDefiningProperties(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));

        string name = ease.ToString();
        const int steps = 200;
        float min = float.MaxValue, max = float.MinValue, previous = 0f;
        for (int i = 1; i < steps; i++)
        {
            float t = i / (float)steps;
            float v = EaseFunctions.Evaluate(ease, t);
            Assert.True(float.IsFinite(v), $"{ease} at {t}");
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            // The small allowance absorbs float rounding where a curve is almost flat.
            if (_monotone.Contains(ease)) Assert.True(v >= previous - 1e-6f, $"{ease} falls at {t}: {previous} -> {v}");
            previous = v;
            // These curves are symmetric about (0.5, 0.5), so f(t) + f(1 - t) = 1; for Linear, 0.3
            // + 0.7.
            if (name.StartsWith("InOut", StringComparison.Ordinal) || ease == Ease.Linear)
                Assert.Equal(1f, v + EaseFunctions.Evaluate(ease, 1f - t), 4);
        }

        if (_monotone.Contains(ease))
        {
            Assert.InRange(min, 0f, 1f);
            Assert.InRange(max, 0f, 1f);
        }
        if (ease == Ease.OutBack) Assert.True(max > 1.05f, $"OutBack peaks at {max}");
        if (ease == Ease.InBack) Assert.True(min < -0.05f, $"InBack dips to {min}");
        if (ease == Ease.InOutBack) Assert.True(min < -0.05f && max > 1.05f);
        if (name.EndsWith("Bounce", StringComparison.Ordinal)) Assert.InRange(min, -1e-6f, 1f + 1e-6f);
    }

    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void BackOvershootIsAdjustable()
    {
        // With overshoot s, InBack reaches its minimum at t = 2s / (3(s + 1)).
        float s = 3f;
        float tMin = 2f * s / (3f * (s + 1f));
        // For s = 3, tMin is 6 / 12 = 0.5 and the value is 0.25 * (2 - 3) = -0.25.
        float expected = tMin * tMin * ((s + 1f) * tMin - s);
        Assert.Equal(expected, EaseFunctions.Evaluate(Ease.InBack, tMin, s, 0f), 4);
        // The default overshoot must dip less at the same point, which proves that the argument is
        // used.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, tMin, s, 0f) < EaseFunctions.Evaluate(Ease.InBack, tMin));
    }

    [Fact]
    public void OutOfRangeProgressIsClamped()
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.OutBack, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InElastic, 1.5f));
    }
}
