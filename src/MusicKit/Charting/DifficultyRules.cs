using Tamborin.MusicKit.Catalogue;

namespace Tamborin.MusicKit.Charting;

/// <summary>The numbers that make a chart easy or hard.</summary>
internal sealed record DifficultyRules(
    double MaxPerSecond,
    int MaxInAnySecond,
    double TargetPerSecond,
    double MinGap,
    double ObstacleGap,
    double ObstaclesPerMinute,
    double ObstacleSpacing,
    double MinPerSecond)
{
    /// <summary>Lateral speed of a car that crosses the whole reach (two times <see cref="ChartNote.Reach"/>) in 0.25 s.</summary>
    public const double LateralSpeed = 2 * ChartNote.Reach / 0.25;
    /// <summary>Lateral clearance an obstacle keeps from where the car has to be.</summary>
    public const int ObstacleClearance = 60;
    /// <summary>Time around a score block in which an obstacle must keep its clearance.</summary>
    public const double ObstacleWindow = 0.5;
    /// <summary>Quiet time kept around jump platforms and teleport doors.</summary>
    public const double SpecialClearance = 0.6;
    public const double LeadIn = 2.0;

    public static DifficultyRules For(SongDifficulty d) => d switch
    {
        SongDifficulty.Easy => new(2.0, 2, 1.2, 0.45, 0.9, 6, 4, 0.25),
        SongDifficulty.Normal => new(3.5, 3, 2.1, 0.28, 0.5, 12, 2, 0.4),
        _ => new(5.0, 5, 3.2, 0.2, 0.4, 18, 1.2, 0.6),
    };
}
