namespace Tamborin;

/// <summary>One note of a chart: song time in seconds, kind, and lateral offset from the road's centre.</summary>
public sealed class NoteData
{
    /// <summary>Chart lateral positions run 0 to 512 with the centre at this value.</summary>
    public const float CentrePosX = 256f;

    public float time;
    public BlockType type;
    public float pos_x;

    /// <summary>Chart cells: time in milliseconds, integer type, pos_x on the 0..512 scale; bad cells keep the defaults.</summary>
    public static NoteData FromRow(Dictionary<string, string> row)
    {
        var note = new NoteData();
        if (row.TryGetValue("time", out var t) && TableCells.TryNumber(t, out var ms)) note.time = (float)(ms / 1000.0);
        if (row.TryGetValue("pos_x", out var p) && TableCells.TryNumber(p, out var x)) note.pos_x = (float)(x - CentrePosX);
        if (row.TryGetValue("type", out var k) && TableCells.TryInt(k, out var kind)) note.type = (BlockType)kind;
        return note;
    }
}
