using System.Collections;
using System.Globalization;
using Tamborin.Engine;
using Tamborin.Manager;

namespace Tamborin.UI.Rank;

/// <summary>
/// Feeds the leaderboard badge: a new season when the weekly board's end differs from the one the player last
/// saw, a settled season with a score when an ended week holding the player is archived, and viewed when the
/// leaderboard screen shows. What the player has seen is kept in the save store, so a restart does not repeat it.
/// </summary>
public sealed class LeaderboardNotices : Behaviour
{
    public const string SeenSeasonKey = "RankSeenSeason";
    public const string SeenSettledKey = "RankSeenSettled";
    public const float CheckInterval = 1f;

    private long _announcedSeason;
    private long _announcedSettled;
    private Coroutine? _routine;

    protected override void OnEnable()
    {
        var rank = RankManager.Instance;
        rank.OnStateChanged -= OnState;
        rank.OnStateChanged += OnState;
        Check();
        _routine = StartCoroutine(Poll());
    }

    protected override void OnDisable()
    {
        if (RankManager.HasInstance) RankManager.Instance.OnStateChanged -= OnState;
        if (_routine is not null) StopCoroutine(_routine);
        _routine = null;
    }

    private void OnState(RankConnectState _) => Check();

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(CheckInterval);
            Check();
        }
    }

    /// <summary>Compares the boards with what the player has seen and raises the badge's marks.</summary>
    public void Check()
    {
        var rank = RankManager.Instance;
        var red = RedPointManager.Instance;
        long season = CurrentSeason(rank);
        if (season > 0 && season != Load(SeenSeasonKey) && season != _announcedSeason)
        {
            _announcedSeason = season;
            red.MarkLeaderboardNewSeasonOpened();
        }
        long settled = NewestSettledWithMe(rank);
        if (settled > 0 && settled > Load(SeenSettledKey) && settled != _announcedSettled)
        {
            _announcedSettled = settled;
            red.MarkLeaderboardSeasonSettledWithScore();
        }
    }

    /// <summary>The player looked at the leaderboard: remembers the season and settled week shown and clears the badge.</summary>
    public static void MarkViewed()
    {
        var rank = RankManager.Instance;
        long season = CurrentSeason(rank);
        if (season > 0) Store(SeenSeasonKey, season);
        long settled = NewestSettledWithMe(rank);
        if (settled > Load(SeenSettledKey)) Store(SeenSettledKey, settled);
        RedPointManager.Instance.MarkLeaderboardViewedByPlayer();
    }

    private static long CurrentSeason(RankManager rank)
    {
        foreach (var row in rank.weekSaveDatas)
            if (row.expireTimestamp > 0) return row.expireTimestamp;
        return 0;
    }

    private static long NewestSettledWithMe(RankManager rank)
    {
        var records = RecordDataManager.Instance;
        string myId = records?.RankUserId ?? "";
        string myName = records?.UserName ?? "";
        long newest = 0;
        foreach (var group in rank.weekExpiredGroups)
        {
            var mine = myId.Length > 0
                ? group.records.Find(r => r.userId == myId)
                : myName.Length > 0 ? group.records.Find(r => r.displayName == myName) : null;
            if (mine is not null && mine.score > 0) newest = Math.Max(newest, group.expireTimestamp);
        }
        return newest;
    }

    private static long Load(string key)
    {
        string text = RecordDataManager.Instance?.GetString(key, "") ?? "";
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
    }

    private static void Store(string key, long value) =>
        RecordDataManager.Instance?.Save(key, value.ToString(CultureInfo.InvariantCulture));
}
