/*
 * RankManager starts at NeedFetch; a failed board read gives Disconnected, and a weekly read gives
 * Connected once the own-record read ends, even in error.
 */
namespace Tamborin;

public enum RankConnectState
{
    Connected = 0,
    Disconnected = 1,
    NeedFetch = 2,
}
