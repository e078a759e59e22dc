namespace Tamborin;

/// <summary>Hands a finished run's stars to the leaderboard manager, which turns them into points and submits them.</summary>
public sealed class LeaderboardResultRecorder : IRunResultRecorder
{
    public void Record(RunResult result) => RankManager.Instance.ApplyGameResultRankDelta(result.Stars);
}
