namespace Tamborin;

/// <summary>One road-script step: from this whole second of song time the road turns, climbs or falls and carries a decoration.</summary>
public sealed class CreateRoadData
{
    public int time;
    public TerrainDirection direction;
    public TerrainSlope slope;
    public RoadResType resType;

    /// <summary>Null when the time is not an integer (the row is skipped). Script texts compare exactly.</summary>
    public static CreateRoadData? FromRaw(RawNoteData raw)
    {
        if (!TableCells.TryInt(raw.time, out var ms)) return null;
        return new CreateRoadData
        {
            time = ms / 1000,
            direction = raw.type switch
            {
                "L1" => TerrainDirection.LeftSmall,
                "L2" => TerrainDirection.LeftBig,
                "R1" => TerrainDirection.RightSmall,
                "R2" => TerrainDirection.RightBig,
                _ => TerrainDirection.Straight,
            },
            slope = raw.grade switch
            {
                "down" => TerrainSlope.Down,
                "up" => TerrainSlope.Up,
                _ => TerrainSlope.Flat,
            },
            resType = raw.decor is >= 1 and <= 3 ? (RoadResType)raw.decor : RoadResType.Normal,
        };
    }
}
