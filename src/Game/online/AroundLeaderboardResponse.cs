/*
 * Carries the rows around the player; the list and its entries may be null.
 */
namespace Tamborin;

public sealed class AroundLeaderboardResponse
{
    public int code;
    public string? message;
    public List<AroundRecordDto?>? data;
}
