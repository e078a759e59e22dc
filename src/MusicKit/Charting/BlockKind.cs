namespace Tamborin.MusicKit.Charting;

/// <summary>Note kinds as the chart's "type" column stores them.</summary>
internal enum BlockKind
{
    Normal = 1,
    Obstacle = 2,
    JumpPlatform = 3,
    TeleportDoor = 4,
}
