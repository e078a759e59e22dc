/*
 * ServerTimeManager goes from Unknown to Syncing, then Connected on an answer; CannotConnectServer
 * needs a run of failures before any sync, and the next query returns it to Syncing.
 */
namespace Tamborin;

public enum ServerConnectionStatus
{
    Unknown = 0,
    Syncing = 1,
    Connected = 2,
    CannotConnectServer = 3,
}
