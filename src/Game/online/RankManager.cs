using System.Globalization;
using System.Text.Json;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The two online boards (all-time and weekly) in memory: first pages from the server with the
/// player's own row added, run results turned into points and saved with the profile, ended weeks
/// archived, the week to show and its settlement, and the countdown to the weekly reset.
/// </summary>
public sealed class RankManager : Singleton<RankManager>
{
    public const string totalLeaderboardCode = "tamborin";
    public const string weekLeaderboardCode = "tamborin_w";
    public const string RewardTimeKey = "RankGetRewardTimeKey";
    private const string DefaultName = "Player";
    private const int MaxExpiredGroups = 2;

    public int page = 1;
    public int pageSize = 100;
    public bool fetchOnlyOnceAfterConnected = true;

    private bool _fetchedTotalOnce;
    private bool _fetchedWeekOnce;
    private RankConnectState _state = RankConnectState.NeedFetch;

    public List<RankPlayerData> totalSaveDatas = new();
    public List<RankPlayerData> weekSaveDatas = new();
    /// <summary>Ended weeks, newest first, at most two.</summary>
    public List<RankExpiredGroup> weekExpiredGroups = new();

    /// <summary>The player's own record as last read from the server.</summary>
    public PlayerInfoData? InfoData { get; private set; }

    /// <summary>Called with the new state on every change.</summary>
    public Action<RankConnectState>? OnStateChanged;

    public RankConnectState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            if (value == RankConnectState.Connected) _retryDelay = 0f;
            OnStateChanged?.Invoke(value);
        }
    }

    /// <summary>Now in Unix milliseconds: the server clock when connected, else the device's UTC time.</summary>
    public static long NowUnixMillis
    {
        get
        {
            var clock = ServerTimeManager.Existing;
            if (clock is not null && clock.Status == ServerConnectionStatus.Connected) return clock.NowUnixSeconds * 1000;
            return OnlineTime.UtcNow.ToUnixTimeMilliseconds();
        }
    }

    /// <summary>Leaderboard points of a run: 1 star 2, 2 stars 5, 3 stars 10, anything else 0.</summary>
    public static int CalcStarBonus(int stars) => stars switch
    {
        1 => 2,
        2 => 5,
        3 => 10,
        _ => 0,
    };

    /// <summary>Called once at launch: reads the player's record.</summary>
    public void Init() => FetchSelf(null);

    public void TryFetchBoth(bool force)
    {
        TryFetch(RankType.Nomarl, force);
        TryFetch(RankType.Week, force);
    }

    public void TryFetch(RankType rankType, bool force)
    {
        bool week = rankType == RankType.Week;
        string code = week ? weekLeaderboardCode : totalLeaderboardCode;
        string tag = week ? "Weekly" : "Total";
        bool fetchedOnce = week ? _fetchedWeekOnce : _fetchedTotalOnce;
        if (!force && fetchOnlyOnceAfterConnected && fetchedOnce) return;
        if (week) _fetchedWeekOnce = true;
        else _fetchedTotalOnce = true;

        var client = VelloroApiClient.Instance;
        if (client is null) return;
        client.FetchLeaderboard(code, page, pageSize,
            answer =>
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RankManager] {0} OK: page={1} size={2} total={3}",
                    tag, answer.page, answer.pageSize, answer.total));
                if (week) _weekFailed = false;
                else _totalFailed = false;
                SaveLeaderboardToLocal(code, answer);
            },
            error =>
            {
                Debug.LogWarning("[RankManager] " + tag + " FAIL: " + error);
                State = RankConnectState.Disconnected;
                // A failed read does not count as the one fetch: opening the tab tries again, and so does a
                // retry that waits longer after each failure.
                if (week) (_fetchedWeekOnce, _weekFailed) = (false, true);
                else (_fetchedTotalOnce, _totalFailed) = (false, true);
                if (autoRetry) ScheduleRetry();
            });
    }

    /// <summary>Seconds before the first retry of a failed board read; each further failure doubles it up to the maximum.</summary>
    public const float FirstRetrySeconds = 2f;
    public const float MaxRetrySeconds = 60f;

    private float _retryDelay;
    private bool _weekFailed, _totalFailed;

    /// <summary>Retry a failed board read by itself, waiting longer each time (tests of the manual path turn it off).</summary>
    public bool autoRetry = true;
    private Sequence? _retry;

    /// <summary>Seconds the next retry waits (0 while connected).</summary>
    public float RetryDelay => _retryDelay;

    private void ScheduleRetry()
    {
        if (_retry is { } pending && pending.IsActive()) return;
        _retryDelay = _retryDelay <= 0f ? FirstRetrySeconds : MathF.Min(_retryDelay * 2f, MaxRetrySeconds);
        var seq = Tween.CreateSequence();
        seq.AppendInterval(_retryDelay);
        seq.AppendCallback(() =>
        {
            _retry = null;
            // A failed read cleared its board's fetched mark: read again just the boards that failed.
            if (!_fetchedWeekOnce) TryFetch(RankType.Week, true);
            if (!_fetchedTotalOnce) TryFetch(RankType.Nomarl, true);
        });
        seq.SetUpdate(true);
        _retry = seq;
    }

    /// <summary>Reads the player's own record; on success adds the own rows to both boards.</summary>
    public void FetchSelf(Action? onSuccess, Action? onError = null)
    {
        var client = VelloroApiClient.Instance;
        if (client is null) return;
        client.FetchPlayerInfo(
            data =>
            {
                InfoData = data;
                RefreshBucketsFromPlayerInfo();
                onSuccess?.Invoke();
            },
            error =>
            {
                // A new player has no record on the board yet: that is the normal start, not a fault.
                if (error == VelloroApiClient.NoStoredIdText) Debug.Log("[FetchPlayerInfo] " + error);
                else Debug.LogError("[FetchPlayerInfo] " + error);
                onError?.Invoke();
            });
    }

    /// <summary>Replaces a board's rows with an answer; ended weekly rows go to the archive.</summary>
    public void SaveLeaderboardToLocal(string code, LeaderboardResponse? answer)
    {
        if (answer?.list is null) return;
        List<RankPlayerData> target;
        if (code == totalLeaderboardCode) target = totalSaveDatas;
        else if (code == weekLeaderboardCode) target = weekSaveDatas;
        else
        {
            Debug.LogWarning("[RankManager] unknown leaderboardCode=" + code);
            return;
        }

        bool week = code == weekLeaderboardCode;
        long now = NowUnixMillis;
        target.Clear();
        foreach (var entry in answer.list)
        {
            if (entry is null) continue;
            var row = new RankPlayerData
            {
                leaderboardCode = code,
                userId = entry.playerId,
                ranking = entry.rank,
                displayName = entry.nickname,
                score = entry.score,
                avatarData = entry.headIcon,
                expireTimestamp = entry.expireTimestamp,
            };
            bool expired = row.expireTimestamp > 0 && row.expireTimestamp < now;
            if (expired && week) ArchiveWeekRecord(row);
            else if (!expired) target.Add(row);
        }
        SortByRanking(target);

        // The boards are here even when the own record is not (a player who has not finished a run yet has
        // none): the screen shows them rather than waiting for it forever.
        if (week) FetchSelf(() => State = RankConnectState.Connected, () => State = RankConnectState.Connected);
        // The all-time board back after a failure while the weekly one stands: the boards are whole again.
        else if (State == RankConnectState.Disconnected && _fetchedWeekOnce && !_weekFailed) State = RankConnectState.Connected;
    }

    /// <summary>Files an ended weekly row under its week; keeps the two newest weeks.</summary>
    public void ArchiveWeekRecord(RankPlayerData row)
    {
        if (row is null || row.expireTimestamp <= 0) return;
        var group = weekExpiredGroups.Find(g => g.expireTimestamp == row.expireTimestamp);
        if (group is null)
        {
            group = new RankExpiredGroup { expireTimestamp = row.expireTimestamp };
            weekExpiredGroups.Add(group);
        }

        var match = group.records.Find(r => !string.IsNullOrEmpty(row.userId) && r.userId == row.userId)
                    ?? group.records.Find(r => !string.IsNullOrEmpty(row.displayName) && r.displayName == row.displayName);
        if (match is null) group.records.Add(row);
        else
        {
            match.ranking = row.ranking;
            match.score = row.score;
            match.subScore = row.subScore;
            match.avatarData = row.avatarData;
            match.username = row.username;
            match.displayName = row.displayName;
            match.location = row.location;
            match.language = row.language;
            match.timezone = row.timezone;
            match.groupId = row.groupId;
            match.groupLogo = row.groupLogo;
            match.groupName = row.groupName;
            match.groupDescription = row.groupDescription;
            match.leaderboardCode = row.leaderboardCode;
            match.expireTimestamp = row.expireTimestamp;
        }

        SortByRanking(group.records);
        var newestFirst = weekExpiredGroups.OrderByDescending(g => g.expireTimestamp).ToList();
        weekExpiredGroups.Clear();
        weekExpiredGroups.AddRange(newestFirst);
        while (weekExpiredGroups.Count > MaxExpiredGroups) weekExpiredGroups.RemoveAt(weekExpiredGroups.Count - 1);
    }

    /// <summary>Adds the player's own row to a board that does not have it, from the last own-record read.</summary>
    public void RefreshBucketsFromPlayerInfo()
    {
        AddOwnRow(totalLeaderboardCode, totalSaveDatas, "score");
        AddOwnRow(weekLeaderboardCode, weekSaveDatas, "scoreweek");
    }

    /// <summary>Turns a finished run's stars into points on both boards and saves them.</summary>
    public void ApplyGameResultRankDelta(int stars)
    {
        // The demo's runs are the bot's and practice runs count for nothing.
        if (stars is < 1 or > 3 || !ResultGate.SendsToBoards) return;
        int bonus = CalcStarBonus(stars);
        var (myId, myName) = Me();
        long weekly = UpdateBucketAndGetNewScore(weekSaveDatas, myId, myName, bonus);
        long total = UpdateBucketAndGetNewScore(totalSaveDatas, myId, myName, bonus);

        var client = VelloroApiClient.Instance;
        if (client is null) return;
        client.UpdatePlayerInfo(myName, ToInt(total), ToInt(weekly),
            resp =>
            {
                VelloroApiClient.ParseJsonToUserData(resp);
                TryFetchBoth(true);
            },
            error => Debug.LogWarning("[RankManager] SubmitScores fail: " + error));
    }

    /// <summary>Sends the stored name and head icon, with the current scores when asked.</summary>
    public void SubmitProfile(bool includeScores)
    {
        var (myId, myName) = Me();
        int? total = null, weekly = null;
        if (includeScores)
        {
            if (FindMyRow(totalSaveDatas, myId, myName) is { } t) total = ToInt(t.score);
            if (FindMyRow(weekSaveDatas, myId, myName) is { } w) weekly = ToInt(w.score);
        }
        var client = VelloroApiClient.Instance;
        if (client is null) return;
        client.UpdatePlayerInfo(myName, total, weekly,
            resp =>
            {
                VelloroApiClient.ParseJsonToUserData(resp);
                TryFetchBoth(true);
            },
            error => Debug.LogWarning("[RankManager] SubmitProfile fail: " + error));
    }

    /// <summary>Stores a new name (trimmed) and head icon when given, then <see cref="SubmitProfile(bool)"/>.</summary>
    public void SubmitProfile(string? newName, string? newHeadKey, bool includeScores)
    {
        var records = RecordDataManager.Instance;
        if (records is not null)
        {
            string name = newName?.Trim() ?? "";
            if (name.Length > 0) records.UserName = name;
            if (!string.IsNullOrEmpty(newHeadKey)) records.UserHead = newHeadKey;
        }
        SubmitProfile(includeScores);
    }

    /// <summary>
    /// Time left until the week turns, Monday 12:00 in the device's time zone, by the server clock.
    /// False, with every output 0, while the server clock is not connected.
    /// </summary>
    public bool TryGetWeeklyResetRemain(out long totalSeconds, out int days, out int hours, out int minutes, out int seconds)
    {
        totalSeconds = 0;
        days = hours = minutes = seconds = 0;
        var clock = ServerTimeManager.Existing;
        if (clock is null || clock.Status != ServerConnectionStatus.Connected) return false;

        var nowUtc = DateTimeOffset.FromUnixTimeSeconds(clock.NowUnixSeconds);
        // The server turns the week in its own zone and says when: count to that. A server that does not say
        // leaves the count to Monday 12:00 in this device's zone.
        if (clock.NextWeekStartMs > 0)
        {
            var next = DateTimeOffset.FromUnixTimeMilliseconds(clock.NextWeekStartMs);
            // Past it (the clock was not asked again since): the week after, and so on.
            while (next <= nowUtc) next = next.AddDays(7);
            return Remain(next - nowUtc, out totalSeconds, out days, out hours, out minutes, out seconds);
        }
        var zone = OnlineTime.LocalZone;
        var now = TimeZoneInfo.ConvertTime(nowUtc, zone).DateTime;
        var noon = now.Date.AddHours(12);
        int toMonday = (8 - (int)now.DayOfWeek) % 7;
        var reset = toMonday == 0 ? (now < noon ? noon : noon.AddDays(7)) : noon.AddDays(toMonday);

        // Measured between instants, so a daylight-saving change in between does not shift the reset.
        return Remain(ToUtc(reset, zone) - nowUtc, out totalSeconds, out days, out hours, out minutes, out seconds);
    }

    private static bool Remain(TimeSpan remain, out long totalSeconds, out int days, out int hours, out int minutes, out int seconds)
    {
        if (remain < TimeSpan.Zero) remain = TimeSpan.Zero;
        totalSeconds = (long)remain.TotalSeconds;
        days = remain.Days;
        hours = remain.Hours;
        minutes = remain.Minutes;
        seconds = remain.Seconds;
        return true;
    }

    /// <summary>The ended week the player took part in and has not been shown yet, else the current week.</summary>
    public WeekVersionView GetWeekVersionToDisplay()
    {
        long settled = GetSettledExpireTimestamp();
        var (myId, myName) = StoredIdentity();
        for (int i = weekExpiredGroups.Count - 1; i >= 0; i--)
        {
            var group = weekExpiredGroups[i];
            if (group.expireTimestamp <= settled) continue;
            bool mine = group.records.Exists(r =>
                (myId.Length > 0 && r.userId == myId) || (myName.Length > 0 && r.displayName == myName));
            if (mine)
                return new WeekVersionView { source = WeekVersionSource.Expired, expireTimestamp = group.expireTimestamp, records = group.records, expiredIndex = i };
        }
        if (weekSaveDatas.Count > 0)
            return new WeekVersionView { source = WeekVersionSource.Current, expireTimestamp = weekSaveDatas[0].expireTimestamp, records = weekSaveDatas, expiredIndex = -1 };
        if (weekExpiredGroups.Count > 0)
            return new WeekVersionView { source = WeekVersionSource.Expired, expireTimestamp = weekExpiredGroups[0].expireTimestamp, records = weekExpiredGroups[0].records, expiredIndex = 0 };
        return new WeekVersionView { source = WeekVersionSource.Current, expireTimestamp = 0, expiredIndex = -1 };
    }

    public List<RankPlayerData> GetWeekDisplayRecords() => GetWeekVersionToDisplay().records ?? new List<RankPlayerData>();

    /// <summary>Marks the shown ended week as settled; false when the current week is shown.</summary>
    public bool SettleCurrentDisplayWeek()
    {
        var view = GetWeekVersionToDisplay();
        return view.source == WeekVersionSource.Expired && SettleWeeklyTo(view.expireTimestamp);
    }

    public bool SettleWeeklyTo(long expireTimestamp)
    {
        if (expireTimestamp <= 0 || GetSettledExpireTimestamp() >= expireTimestamp) return false;
        RecordDataManager.Instance?.Save(RewardTimeKey, expireTimestamp.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public long GetSettledExpireTimestamp()
    {
        string text = RecordDataManager.Instance?.GetString(RewardTimeKey, "") ?? "";
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    protected override void OnRelease()
    {
        OnStateChanged = null;
    }

    private void AddOwnRow(string code, List<RankPlayerData> board, string scoreKey)
    {
        var info = InfoData;
        if (info is null) return;
        string myId = info.userId ?? "";
        string myName = !string.IsNullOrEmpty(info.displayName) ? info.displayName : info.username ?? "";
        if (myId.Length == 0 && myName.Length == 0) return;

        long myScore = 0;
        if (info.metadata is not null && info.metadata.TryGetValue(scoreKey, out var value))
            long.TryParse(MetadataText(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out myScore);
        if (myId.Length > 0 && board.Exists(r => r.userId == myId)) return;

        board.Add(new RankPlayerData
        {
            leaderboardCode = code,
            userId = info.userId,
            username = info.username,
            displayName = myName,
            avatarData = info.avatarData,
            location = info.location,
            language = info.language,
            timezone = info.timezone,
            ranking = 0,
            score = myScore,
            expireTimestamp = code == weekLeaderboardCode && board.Count > 0 ? board[0].expireTimestamp : 0,
        });
    }

    // The player's row: by id when there is one (never by a name another player may share), else by name.
    private static RankPlayerData? FindMyRow(List<RankPlayerData> board, string myId, string myName)
    {
        if (myId.Length > 0) return board.Find(r => r.userId == myId);
        if (myName.Length > 0) return board.Find(r => r.displayName == myName);
        return null;
    }

    private static long UpdateBucketAndGetNewScore(List<RankPlayerData> board, string myId, string myName, int bonus)
    {
        var row = FindMyRow(board, myId, myName);
        if (row is null)
        {
            row = new RankPlayerData { userId = myId, displayName = myName, ranking = 0, score = 0 };
            board.Add(row);
        }
        row.score += bonus;
        return row.score;
    }

    private static (string id, string name) StoredIdentity()
    {
        var records = RecordDataManager.Instance;
        return (records?.RankUserId ?? "", records?.UserName ?? "");
    }

    private static (string id, string name) Me()
    {
        var (id, name) = StoredIdentity();
        return (id, string.IsNullOrEmpty(name) ? DefaultName : name);
    }

    private static string? MetadataText(object? value) => value switch
    {
        null => null,
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString(),
        JsonElement e => e.GetRawText(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private static int ToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static void SortByRanking(List<RankPlayerData> rows)
    {
        // Stable, so rows of equal ranking keep the server's order.
        var sorted = rows.OrderBy(r => r.ranking).ToList();
        rows.Clear();
        rows.AddRange(sorted);
    }

    private static DateTimeOffset ToUtc(DateTime localWallClock, TimeZoneInfo zone)
    {
        var wall = DateTime.SpecifyKind(localWallClock, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(wall)) wall = wall.AddHours(1); // a noon skipped by a clock change
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(wall, zone), TimeSpan.Zero);
    }
}
