/*
 * Maps linear progress to eased progress with pure functions that share no state. The short
 * Evaluate fills in defaults and forwards to the long one, which settles both endpoints and then
 * picks an inline formula or a private helper. Decelerating curves are often the accelerating
 * helper reflected as 1 - f(1 - t), while bounce starts from the Out shape and reflects the other
 * way. The InOut variants squeeze one shape into each half, so editing a helper changes its whole
 * family.
 */
namespace Tamborin.Engine;

/// <summary>The easing curves behind <see cref="Ease"/>, mapping progress t in [0, 1] to eased progress.</summary>
public static class EaseFunctions
{
    /// <summary>Default overshoot of the Back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Evaluates an ease with the default overshoot (Back) or amplitude (Elastic).</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot, 0f);

    /// <summary>
    /// Evaluates an ease. <paramref name="overshootOrAmplitude"/> is the Back overshoot or the Elastic amplitude
    /// (values below 1 count as 1 for Elastic); <paramref name="period"/> is the Elastic period (0 picks the default).
    /// Every ease returns exactly 0 at t = 0 and 1 at t = 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // The endpoints are settled first because some formulas miss them: InExpo would give
        // 2^-10, about 0.001, at t = 0. This also keeps the square roots below from going
        // negative. An unknown ease therefore throws only for t strictly between 0 and 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            // Reflection example: at t = 0.25 this gives 1 - 0.75² = 0.4375, where InQuad gives
            // 0.0625.
            case Ease.OutQuad: return 1f - InPow(1f - t, 2);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - InPow(1f - t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return InPow(t, 4);
            case Ease.OutQuart: return 1f - InPow(1f - t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return InPow(t, 5);
            case Ease.OutQuint: return 1f - InPow(1f - t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                // Both halves meet at 0.5: the first approaches 0.5 * 2^0, and the second starts
                // at 0.5 * (2 - 1).
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f))
                    : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return InBack(t, overshootOrAmplitude);
            case Ease.OutBack: return 1f - InBack(1f - t, overshootOrAmplitude);
            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, which also halves the pull-back, so the
                    // overshoot is enlarged first; the default becomes about 2.595.
                    float s = overshootOrAmplitude * 1.525f;
                    return t < 0.5f
                        ? 0.5f * InBack(2f * t, s)
                        : 1f - 0.5f * InBack(2f - 2f * t, s);
                }
            // A zero or negative period falls back to the default, which also keeps InElastic from
            // dividing by zero. InOutElastic uses a longer default of its own.
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
                {
                    float p = period > 0f ? period : 0.45f;
                    return t < 0.5f
                        ? 0.5f * InElastic(2f * t, overshootOrAmplitude, p)
                        : 1f - 0.5f * InElastic(2f - 2f * t, overshootOrAmplitude, p);
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? 0.5f * (1f - OutBounce(1f - 2f * t))
                    : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>
    /// Multiplies power - 1 times, so a power of 1 or less returns t unchanged.
    /// </summary>
    private static float InPow(float t, int power)
    {
        float r = t;
        for (int i = 1; i < power; i++) r *= t;
        return r;
    }

    // Written as two mirrored halves so that f(t) + f(1 - t) = 1 holds exactly in shape.
    private static float InOutPow(float t, int power) =>
        t < 0.5f ? 0.5f * InPow(2f * t, power) : 1f - 0.5f * InPow(2f - 2f * t, power);

    /// <summary>
    /// Negative until t = s / (s + 1), about 0.63 for the default overshoot; at t = 0.5 it is about
    /// -0.088. With s = 0 it is a plain cubic.
    /// </summary>
    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s;
        // The phase shift s is chosen so that amplitude * sin(2π * s / period) = 1, which makes
        // the curve arrive at 1 when t = 1. Asin needs an argument of at most 1, so smaller
        // amplitudes are raised to 1, where the shift is a quarter period.
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = period / 4f;
        }
        else
        {
            s = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        }
        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    /// <summary>
    /// Four parabolas with the same steepness, each touching 1 where it meets the next. The later
    /// ones are centred on their lowest point: the second dips to 0.75 at 1.5 / 2.75, and at its
    /// edges 7.5625 * (0.5 / 2.75)² adds the missing 0.25. Offsets and limits depend on each other,
    /// so changing one alone makes the curve jump.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }
        // The last arc dips to 0.984375 and is back at 1 exactly when t = 1.
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
