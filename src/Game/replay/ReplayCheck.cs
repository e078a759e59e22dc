namespace Tamborin;

/// <summary>The verdict of a re-simulated replay, as the run report gives it.</summary>
public sealed record ReplayCheck(int RecordedScore, int SimulatedScore, bool Matches)
{
    public static ReplayCheck Of(ReplayPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return new ReplayCheck(player.Replay.Header.result.score, player.Simulated?.score ?? 0, player.Matches);
    }
}
