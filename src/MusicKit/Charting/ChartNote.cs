namespace Tamborin.MusicKit.Charting;

/// <summary>One chart row: time in milliseconds, kind, and the lateral cell (0..512, 256 is the road's centre).</summary>
internal readonly record struct ChartNote(int TimeMs, BlockKind Kind, int PosX)
{
    public const int Centre = 256;
    /// <summary>Furthest lateral cell from the centre the car reaches comfortably.</summary>
    public const int Reach = 100;

    public double Time => TimeMs / 1000.0;
}
