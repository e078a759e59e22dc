namespace Tamborin;

/// <summary>What the weekly tab shows: the current week or an archived one.</summary>
public sealed class WeekVersionView
{
    public WeekVersionSource source;
    public long expireTimestamp;
    public List<RankPlayerData> records = new();
    /// <summary>Index into the archived weeks; -1 when not an archived week.</summary>
    public int expiredIndex = -1;
}
