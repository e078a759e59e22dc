namespace Tamborin;

/// <summary>
/// Judges a score block's contact by how far the car's centre was from the block's centre, sideways, as a
/// fraction of the block's half-width, and turns a run's judgements into its accuracy. The points of a hit
/// stay those of the combo alone, so boards stay comparable with runs before judgements existed.
/// </summary>
public static class HitJudge
{
    /// <summary>Up to this fraction of the block's half-width off centre: Perfect (the car sits on the block).</summary>
    public const float PerfectFraction = 0.35f;
    /// <summary>Up to this fraction: Great (the car's centre is over the block); beyond, while touching: Good.</summary>
    public const float GreatFraction = 0.85f;

    public const double GreatWeight = 0.7;
    public const double GoodWeight = 0.4;

    /// <summary>The judgement of a contact with the car at <paramref name="carX"/> and the block at <paramref name="blockX"/>.</summary>
    public static Judgement Judge(float carX, float blockX, float blockHalfWidth)
    {
        float fraction = blockHalfWidth > 0f ? MathF.Abs(carX - blockX) / blockHalfWidth : 0f;
        if (fraction <= PerfectFraction) return Judgement.Perfect;
        return fraction <= GreatFraction ? Judgement.Great : Judgement.Good;
    }

    /// <summary>
    /// (Perfect + 0.7 Great + 0.4 Good) over the chart's score blocks, 0 to 1; a block missed or never reached
    /// counts 0. A chart without score blocks is 0.
    /// </summary>
    public static double Accuracy(int perfect, int great, int good, int scoreBlocks)
    {
        if (scoreBlocks <= 0) return 0;
        double earned = perfect + GreatWeight * great + GoodWeight * good;
        return Math.Clamp(earned / scoreBlocks, 0, 1);
    }
}
