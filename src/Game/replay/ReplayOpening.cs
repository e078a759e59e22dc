namespace Tamborin;

/// <summary>What opening a replay file came to: the replay and the song to play it over, or the reason it cannot be played.</summary>
public sealed record ReplayOpening(Replay? Replay, int SongId, string? Problem)
{
    public bool Ok => Replay is not null && Problem is null;
}
