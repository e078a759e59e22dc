namespace Tamborin.Server.Security;

/// <summary>Durable record of accepted nonces, so that a restarted server still refuses replays from before the restart.</summary>
internal interface INonceJournal
{
    /// <summary>Notes an accepted nonce (its key) with the request's time stamp; may be written a moment later.</summary>
    void Record(UInt128 key, long timestampSeconds);

    /// <summary>The recorded nonces whose time stamps are at or after <paramref name="sinceSeconds"/>.</summary>
    IEnumerable<(UInt128 Key, long TimestampSeconds)> Load(long sinceSeconds);
}
