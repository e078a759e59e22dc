namespace Tamborin;

/// <summary>The rows of one ended week, sorted by ranking.</summary>
public sealed class RankExpiredGroup
{
    public long expireTimestamp;
    public List<RankPlayerData> records = new();
}
