namespace Tamborin;

/// <summary>
/// How many pooled objects of each kind a chart has out at once, so the pools can be filled before the run
/// plays. A pool that runs dry in play makes a new copy of its template there, in the middle of the frames.
/// </summary>
public static class PoolWarmUp
{
    /// <summary>Seconds a block is out: from its spawn ahead of its note until it is recycled or has shrunk away.</summary>
    public const float BlockSeconds = BlockGenerator.SpawnAdvanceSeconds + 1.2f;

    /// <summary>Seconds a hit's spark burst is out (it plays under half a second, then goes back by itself).</summary>
    public const float HitEffectSeconds = 1f;

    /// <summary>
    /// Objects each pool tag needs for the notes: blocks by type, a spark burst per score block, and one per
    /// coin of the rows after the song (they are taken within a second, so all their bursts are out together).
    /// </summary>
    public static Dictionary<string, int> Needs(IReadOnlyList<NoteData> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var needs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var type in Enum.GetValues<BlockType>())
        {
            var times = new List<float>();
            foreach (var note in notes)
                if (note.type == type) times.Add(note.time);
            if (times.Count == 0) continue;
            times.Sort();
            var tag = BlockGenerator.PoolTagOf(type);
            needs[tag] = Math.Max(needs.GetValueOrDefault(tag), MostWithin(times, BlockSeconds));
            if (type == BlockType.Normal) needs[CarBoxCollider.BlockHitEffect] = MostWithin(times, HitEffectSeconds);
        }
        needs[CarBoxCollider.CoinEffect] = BlockGenerator.CoinRowTimes.Count * BlockGenerator.CoinsPerRow;
        return needs;
    }

    /// <summary>The most sorted times that lie within any span of <paramref name="seconds"/> (ends included).</summary>
    public static int MostWithin(List<float> sorted, float seconds)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        int most = 0, first = 0;
        for (int last = 0; last < sorted.Count; last++)
        {
            while (sorted[last] - sorted[first] > seconds) first++;
            most = Math.Max(most, last - first + 1);
        }
        return most;
    }
}
