namespace Tamborin;

public enum RankType
{
    /// <summary>The all-time board.</summary>
    Nomarl = 0,
    Week = 1,
}
