/*
 * Exercises RankManager's boards, saves, weekly archive and countdown, either against a FakeServer
 * whose handler picks the answer or with rows put straight into the manager's lists. Tests that
 * touch the manager build an OnlineFixture first, since it brings up the runtime and the device
 * clock, and call UseServer before anything that sends a request. Answers arrive while simulated
 * frames run, so those tests wait in RunUntil for a state, a log line or a request count before
 * asserting. Where server time matters, ServerTimeManager.FetchOverride supplies it without a
 * server.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class RankManagerTests
{
    /// <summary>
    /// The moment the expiry tests count from; handing it to the fixture makes the device clock
    /// agree with the timestamps derived from it.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2026, 12, 30, 10, 0, 0, TimeSpan.Zero);
    private static readonly long _nowMs = _now.ToUnixTimeMilliseconds();
    /// <summary>
    /// One day in milliseconds (24 * 60 * 60 * 1000), the unit of the expireTimestamp values it is
    /// added to.
    /// </summary>
    private const long Day = 86_400_000;

    /// <summary>
    /// An expire of 0 marks a row without an end: the all-time board keeps such a row and the
    /// weekly archive refuses it.
    /// </summary>
    private static RankPlayerData Row(string id, string name, int rank, long score, long expire = 0) =>
        new() { userId = id, displayName = name, ranking = rank, score = score, expireTimestamp = expire };

    /// <summary>
    /// The rows go out in the order given, so a test can pass them unsorted and see the manager
    /// sort them.
    /// </summary>
    private static LeaderboardResponse Answer(params LeaderboardEntryDto[] rows) => new() { list = rows.ToList(), page = 1, pageSize = 100, total = rows.Length };

    private static LeaderboardEntryDto Entry(string id, string name, int rank, long score, long expire = 0) =>
        new() { playerId = id, nickname = name, rank = rank, score = score, expireTimestamp = expire };

    /// <summary>
    /// Only 1 to 3 stars earn a bonus; the values just outside, 0 and 4, and a negative count give
    /// 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void StarBonus(int stars, int bonus) => Assert.Equal(bonus, RankManager.CalcStarBonus(stars));

    /// <summary>
    /// The cases without a bonus come first and take the early return below; for them the test
    /// proves that nothing was sent, for the others what was sent.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    public void ARunAddsItsBonusToBothOwnRowsAndSubmitsTheNewTotals(int stars, int bonus)
    {
        using var fx = new OnlineFixture(_now);
        // A save gets the player's id back; any other path gets an empty page, which is enough for
        // the board refresh to succeed.
        using var server = new FakeServer(r => FakeServer.Json(r.Path.EndsWith("/save", StringComparison.Ordinal)
            ? "{\"code\":0,\"data\":{\"userId\":\"u1\"}}" : "{\"code\":0,\"data\":{\"records\":[],\"page\":1,\"pageSize\":100,\"total\":0}}"));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "u1";
        fx.Records.UserName = "Me";
        var rank = RankManager.Instance;
        // The rows are held by reference: the refresh after a successful save replaces the board lists.
        RankPlayerData other = Row("u2", "Me", 1, 500), mineTotal = Row("u1", "Old name", 2, 40), mineWeek = Row("u1", "Old name", 1, 7);
        // Two rows share the name "Me" but not the id, and the player's own rows carry an outdated
        // name, so only a match on the id can pick the right ones.
        rank.totalSaveDatas.AddRange([other, mineTotal]);
        rank.weekSaveDatas.AddRange([mineWeek]);
        // Counted after the client and the manager exist, so routines they started themselves are
        // not taken for a request.
        int routinesBefore = fx.Host.Runtime.RoutineCount;

        rank.ApplyGameResultRankDelta(stars);

        // The bonus is added before any answer arrives, as no frame has run yet: with 3 stars the
        // total goes from 40 to 50 and the week from 7 to 17.
        Assert.Equal(40 + bonus, mineTotal.score);
        Assert.Equal(500, other.score); // same name, other id: not mine
        Assert.Equal(7 + bonus, mineWeek.score);
        if (bonus == 0)
        {
            // Every request runs in a routine of the client: none started and none pending means none was sent.
            Assert.Equal(routinesBefore, fx.Host.Runtime.RoutineCount);
            Assert.Equal(0, fx.Client.PendingRequests);
            Assert.Empty(server.Requests);
            return;
        }
        // Waits for the two board answers that the save's answer asks for; then every request is in.
        Assert.True(fx.RunUntil(() => fx.Log.Contains("[RankManager] Total OK", LogLevel.Info) && fx.Log.Contains("[RankManager] Weekly OK", LogLevel.Info)));
        // The save and the two board reads (other reads, such as the own record's, may come between them).
        static string[] BoardsRead(FakeServer s) =>
            s.Requests.Skip(1).Where(r => r.Query.Contains('=')).Select(r => r.Query.Split('&')[0].Split('=')[1]).Take(2).Order().ToArray();
        // The save is the first request of all, because the boards are read only once it has
        // succeeded.
        var save = server.Requests.First();
        var body = JsonPath.Parse(save.BodyText)!;
        Assert.Equal("u1", (string?)body["userId"]);
        Assert.Equal("Me", (string?)body["displayName"]);
        // Compared as text, so the key names, their order and the plain number form are all
        // pinned; 3 stars give {"score":50,"scoreweek":17}.
        Assert.Equal($"{{\"score\":{40 + bonus},\"scoreweek\":{7 + bonus}}}", body["metadata"]!.ToJsonString());
        // A successful save refreshes both boards (both in flight at once, so they may arrive in either order).
        Assert.Equal(["tamborin", "tamborin_w"], BoardsRead(server));
    }

    /// <summary>
    /// Follows a player without a stored id from the first bonus to connected boards: local rows at
    /// once, a save without id, the server's id stored, then boards and own record merged.
    /// </summary>
    [Fact]
    public void ANewPlayersFirstRunSavesWithoutIdStoresTheServersIdAndConnects()
    {
        using var fx = new OnlineFixture(_now);
        // Only the "top" row of the weekly page carries this end; the player's own weekly row has
        // to borrow it from there.
        long weekEnd = _nowMs + 5 * Day;
        // The arms are tried in order: the two exact paths, then the weekly board by its query,
        // and whatever is left gets the all-time page. The weekly arm must come before the last
        // one or both boards would look the same.
        using var server = new FakeServer(r => FakeServer.Json(r.Path switch
        {
            "/api/tamborin/player/save" => "{\"code\":0,\"message\":\"ok\",\"data\":{\"userId\":\"u-new\",\"status\":\"created\"}}",
            "/api/tamborin/player/getById/u-new" => "{\"code\":0,\"data\":{\"userId\":\"u-new\",\"username\":\"Newbie\",\"displayName\":\"Newbie\",\"metadata\":{\"score\":10,\"scoreweek\":10}}}",
            _ when r.Query.StartsWith("leaderboardCode=tamborin_w", StringComparison.Ordinal) =>
                $"{{\"code\":0,\"data\":{{\"records\":[{{\"userId\":\"top\",\"username\":\"Top\",\"ranking\":1,\"score\":99,\"expireTimestamp\":{weekEnd}}}],\"page\":1,\"pageSize\":100,\"total\":1}}}}",
            _ => "{\"code\":0,\"data\":{\"records\":[{\"userId\":\"u-new\",\"username\":\"Newbie\",\"ranking\":1,\"score\":10}],\"page\":1,\"pageSize\":100,\"total\":1}}",
        }));
        fx.UseServer(server.BaseUrl);
        fx.Records.UserName = "Newbie";
        var rank = RankManager.Instance;
        var states = new List<RankConnectState>();
        // Subscribed before the run is applied, so that no state change is missed.
        rank.OnStateChanged += states.Add;

        rank.ApplyGameResultRankDelta(3);
        // Single also shows that the run created exactly one row on a board that was empty; this
        // happens locally, before any frame is stepped.
        var week = Assert.Single(rank.weekSaveDatas);
        // The provisional row has an empty id and rank 0, since the server has given neither yet;
        // 3 stars make its score 10.
        Assert.Equal(("", "Newbie", 0, 10L), (week.userId, week.displayName, week.ranking, week.score));
        Assert.Equal(10, Assert.Single(rank.totalSaveDatas).score);

        Assert.True(fx.RunUntil(() => rank.State == RankConnectState.Connected));
        var save = JsonPath.Parse(server.Requests.First().BodyText)!;
        // Without a stored id the body has no usable userId, which lets the server create the
        // player.
        Assert.Null(save["userId"]);
        Assert.Equal("{\"score\":10,\"scoreweek\":10}", save["metadata"]!.ToJsonString());
        Assert.Equal("u-new", fx.Records.RankUserId);
        // Connecting is reported once, although the save, both boards and the own record each
        // bring an answer.
        Assert.Equal([RankConnectState.Connected], states);

        // The weekly page lacks the player: the own row from the record comes last, unranked, with the week's end.
        Assert.Equal(new string?[] { "top", "u-new" }, rank.weekSaveDatas.Select(r => r.userId).ToArray());
        // Rank 0 means unranked; the score 10 is the record's scoreweek, and the end is the one
        // taken from the "top" row.
        Assert.Equal((0, 10L, weekEnd), (rank.weekSaveDatas[1].ranking, rank.weekSaveDatas[1].score, rank.weekSaveDatas[1].expireTimestamp));
        // The all-time page has the player already: no second row.
        Assert.Equal("u-new", Assert.Single(rank.totalSaveDatas).userId);
    }

    /// <summary>
    /// An empty id means there is no record to ask for, while "u-gone" is asked for and answered
    /// with 404. Neither may keep the boards from connecting.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("u-gone")]
    public void TheBoardsConnectWhenTheOwnRecordCannotBeRead(string storedId)
    {
        using var fx = new OnlineFixture(_now);
        // Both boards get the same page. Its row has no expireTimestamp, so the weekly board
        // treats it as current and does not archive it.
        using var server = new FakeServer(r => r.Path.Contains("/player/getById/", StringComparison.Ordinal)
            ? new FakeAnswer(404, "{\"code\":404,\"message\":\"not found\"}", "Not Found")
            : FakeServer.Json("{\"code\":0,\"data\":{\"records\":[{\"userId\":\"top\",\"username\":\"Top\",\"ranking\":1,\"score\":99}],\"page\":1,\"pageSize\":100,\"total\":1}}"));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = storedId;
        var rank = RankManager.Instance;
        rank.TryFetchBoth(true);
        // The two boards are in flight at once and may arrive in either order; the weekly one connects.
        Assert.True(fx.RunUntil(() => rank.State == RankConnectState.Connected && rank.totalSaveDatas.Count > 0));
        Assert.Equal("top", Assert.Single(rank.weekSaveDatas).userId);
        Assert.Equal("top", Assert.Single(rank.totalSaveDatas).userId);
        // The own record stays null, and the Single checks above show that no own row was made up
        // for the player either.
        Assert.Null(rank.InfoData);
        // A stored id the server does not know is a fault; no id yet is a new player's normal start.
        Assert.True(fx.Log.Contains("[FetchPlayerInfo] ", storedId.Length == 0 ? LogLevel.Info : LogLevel.Error));
    }

    [Fact]
    public void AFailedFirstReadIsRetriedWithALongerWaitEachTimeUntilTheBoardsConnect()
    {
        using var fx = new OnlineFixture(_now);
        int boardReads = 0;
        using var server = new FakeServer(r =>
        {
            // Record reads are answered before the counter, so only board reads use up the three
            // failures.
            if (r.Path.Contains("/player/getById/", StringComparison.Ordinal)) return new FakeAnswer(404, "{\"code\":404}", "Not Found");
            // The first three board reads fail: the server is still coming up.
            return Interlocked.Increment(ref boardReads) <= 3
                ? new FakeAnswer(503, "busy", "Service Unavailable")
                : FakeServer.Json("{\"code\":0,\"data\":{\"records\":[{\"userId\":\"top\",\"username\":\"Top\",\"ranking\":1,\"score\":99}],\"page\":1,\"pageSize\":100,\"total\":1}}");
        });
        fx.UseServer(server.BaseUrl);
        var rank = RankManager.Instance;
        // This call reads two boards and so uses two of the three failures; the third can only
        // fall to a retry, which means one retry alone may not be enough.
        rank.TryFetchBoth(false);
        // RunUntil checks its condition before it steps a frame, so the delay below is read before
        // a retry can start and lengthen it.
        Assert.True(fx.RunUntil(() => rank.State == RankConnectState.Disconnected));
        Assert.Equal(RankManager.FirstRetrySeconds, rank.RetryDelay);
        // No tab is opened and nothing else asks: the retries alone connect the boards.
        Assert.True(fx.RunUntil(() => rank.State == RankConnectState.Connected && rank.totalSaveDatas.Count > 0, 20f),
            string.Join("\n", fx.Log.Entries.Select(e => e.Message)) + $"\nreads {boardReads} state {rank.State} retry {rank.RetryDelay} t {Time.unscaledTime}");
        Assert.Equal("top", Assert.Single(rank.weekSaveDatas).userId);
        // Connecting clears the wait, so a later failure starts again from the first delay.
        Assert.Equal(0f, rank.RetryDelay);
    }

    [Fact]
    public void AFailedSaveKeepsTheBonusAndTheNextSaveSendsTheSum()
    {
        using var fx = new OnlineFixture(_now);
        // The server's handler captures this variable, so changing it later changes the answers
        // from then on.
        bool fail = true;
        using var server = new FakeServer(_ => fail ? new FakeAnswer(503, "busy", "Service Unavailable") : FakeServer.Json("{\"code\":0,\"data\":{\"userId\":\"u1\"}}"));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "u1";
        var rank = RankManager.Instance;
        // Two stars add 5 points and the one star further down adds 2; the failed save must not
        // take the 5 back, hence the sum of 7.
        rank.ApplyGameResultRankDelta(2);
        // Waiting for the warning makes sure the first save is over before the server is switched
        // to success; the text also pins that status line and body reach the log.
        Assert.True(fx.RunUntil(() => fx.Log.Contains("[RankManager] SubmitScores fail: 503:HTTP/1.1 503 Service Unavailable\nbusy", LogLevel.Warning)));
        fail = false;
        rank.ApplyGameResultRankDelta(1);
        Assert.True(fx.RunUntil(() => server.Requests.Count >= 2));
        // The second request is already the second save: the failed one asked for no board refresh
        // in between.
        Assert.Equal("{\"score\":7,\"scoreweek\":7}", JsonPath.Parse(server.Requests.ElementAt(1).BodyText)!["metadata"]!.ToJsonString());
    }

    /// <summary>
    /// Walks one manager through several answers in a row; each step relies on the archive that the
    /// previous one left behind.
    /// </summary>
    [Fact]
    public void EndedRowsAreDroppedFromTheAllTimeBoardAndArchivedFromTheWeeklyOne()
    {
        using var fx = new OnlineFixture(_now);
        var rank = RankManager.Instance;
        // "old" ended one millisecond ago and is dropped. "b" is sent before "a" but ranks behind
        // it, so the kept rows come out sorted by rank, not in the order received.
        rank.SaveLeaderboardToLocal("tamborin", Answer(Entry("b", "B", 2, 50), Entry("old", "Old", 1, 90, _nowMs - 1), Entry("a", "A", 1, 60)));
        Assert.Equal(new string?[] { "a", "b" }, rank.totalSaveDatas.Select(r => r.userId).ToArray());
        // Ended rows of the all-time board are discarded, not moved to the weekly archive.
        Assert.Empty(rank.weekExpiredGroups);

        // The three ended weeks lie 1, 8 and 15 days back, and one week is still running until
        // tomorrow.
        long current = _nowMs + Day, weekA = _nowMs - Day, weekB = weekA - 7 * Day, weekC = weekB - 7 * Day;
        // Rows of three weeks are mixed in one answer. The running one stays on the board, the
        // others are grouped by their end, newest group first, and sorted by rank within a group.
        rank.SaveLeaderboardToLocal("tamborin_w", Answer(
            Entry("x", "X", 1, 30, current), Entry("b2", "B2", 2, 20, weekB), Entry("a2", "A2", 2, 25, weekA),
            Entry("a1", "A1", 1, 40, weekA), Entry("b1", "B1", 1, 45, weekB)));
        Assert.Equal("x", Assert.Single(rank.weekSaveDatas).userId);
        Assert.Equal([weekA, weekB], rank.weekExpiredGroups.Select(g => g.expireTimestamp).ToArray());
        Assert.Equal(new string?[] { "a1", "a2" }, rank.weekExpiredGroups[0].records.Select(r => r.userId).ToArray());

        // The same week again updates its rows in place; a third ended week pushes out the oldest.
        rank.SaveLeaderboardToLocal("tamborin_w", Answer(Entry("a2", "A2", 1, 70, weekA), Entry("a1", "A1", 3, 40, weekA), Entry("c1", "C1", 1, 5, weekC)));
        // This answer holds ended rows only, so the running week's list is emptied; "x" from the
        // previous answer does not linger.
        Assert.Empty(rank.weekSaveDatas);
        // The archive keeps two weeks. weekC is the oldest of the three, so it is the newcomer
        // itself that goes.
        Assert.Equal([weekA, weekB], rank.weekExpiredGroups.Select(g => g.expireTimestamp).ToArray());
        // The new ranks (a2 from 2 to 1, a1 from 1 to 3) reorder the group, and its count stays 2
        // because rows are matched by id instead of appended.
        Assert.Equal(new string?[] { "a2", "a1" }, rank.weekExpiredGroups[0].records.Select(r => r.userId).ToArray());
        Assert.Equal(70, rank.weekExpiredGroups[0].records[0].score);
        Assert.Equal(2, rank.weekExpiredGroups[0].records.Count);

        // One millisecond short of a week after weekA, which is almost six days ahead of the
        // clock. ArchiveWeekRecord files it all the same: it goes by the row's end alone and does
        // not ask whether that has passed.
        long weekD = weekA + 7 * Day - 1;
        rank.ArchiveWeekRecord(Row("d1", "D1", 1, 1, weekD));
        // Now the newcomer is the newest, so weekB drops out as the oldest.
        Assert.Equal([weekD, weekA], rank.weekExpiredGroups.Select(g => g.expireTimestamp).ToArray());
        // A row without an end belongs to no week and is not archived.
        rank.ArchiveWeekRecord(Row("z", "Z", 1, 1, 0));
        Assert.Equal(2, rank.weekExpiredGroups.Count);
    }

    [Fact]
    public void AnUnknownBoardOrAnAnswerWithoutAListIsIgnored()
    {
        using var fx = new OnlineFixture(_now);
        var rank = RankManager.Instance;
        rank.totalSaveDatas.Add(Row("a", "A", 1, 1));
        // A null list is not an empty board: the row already held must survive it.
        rank.SaveLeaderboardToLocal("tamborin", new LeaderboardResponse { list = null });
        // An unknown code is logged as a warning and reaches neither board.
        rank.SaveLeaderboardToLocal("other", Answer(Entry("z", "Z", 1, 1)));
        Assert.Equal("a", Assert.Single(rank.totalSaveDatas).userId);
        Assert.True(fx.Log.Contains("[RankManager] unknown leaderboardCode=other", LogLevel.Warning));
    }

    /// <summary>
    /// Steps through the choice of the week to show: ended weeks with the player in them, oldest
    /// unsettled first, and the running week only when those are settled.
    /// </summary>
    [Fact]
    public void AnEndedWeekThePlayerTookPartInIsShownUntilSettledThenTheCurrentWeek()
    {
        using var fx = new OnlineFixture(_now);
        fx.Records.RankUserId = "me";
        var rank = RankManager.Instance;
        long weekA = _nowMs - Day, weekB = weekA - 7 * Day;
        // The groups are added newest first, the order the archive keeps, so weekA has index 0 and
        // weekB index 1.
        rank.weekExpiredGroups.Add(new RankExpiredGroup { expireTimestamp = weekA, records = [Row("me", "Me", 3, 9, weekA)] });
        rank.weekExpiredGroups.Add(new RankExpiredGroup { expireTimestamp = weekB, records = [Row("me", "Me", 1, 50, weekB)] });
        rank.weekSaveDatas.Add(Row("x", "X", 1, 30, _nowMs + Day));

        var view = rank.GetWeekVersionToDisplay();
        // weekB is chosen although weekA is newer, because it is the oldest ended week the player
        // has not settled; expiredIndex points into weekExpiredGroups.
        Assert.Equal((WeekVersionSource.Expired, weekB, 1), (view.source, view.expireTimestamp, view.expiredIndex));
        Assert.True(rank.SettleCurrentDisplayWeek());
        Assert.Equal(weekB, rank.GetSettledExpireTimestamp());
        // The settled end is kept in the records as plain decimal text, so it can be read back
        // from there.
        Assert.Equal(weekB.ToString(CultureInfo.InvariantCulture), fx.Records.GetString("RankGetRewardTimeKey", ""));

        view = rank.GetWeekVersionToDisplay();
        Assert.Equal((WeekVersionSource.Expired, weekA, 0), (view.source, view.expireTimestamp, view.expiredIndex));
        Assert.True(rank.SettleCurrentDisplayWeek());

        view = rank.GetWeekVersionToDisplay();
        // With both ended weeks settled the view falls to the running week: its end comes from the
        // current rows, and -1 says that no archived group is meant.
        Assert.Equal((WeekVersionSource.Current, _nowMs + Day, -1), (view.source, view.expireTimestamp, view.expiredIndex));
        Assert.Same(rank.weekSaveDatas, rank.GetWeekDisplayRecords());
        // A running week cannot be settled, and the settled mark only moves forward: weekB lies
        // before weekA, and 0 is no week at all.
        Assert.False(rank.SettleCurrentDisplayWeek());
        Assert.False(rank.SettleWeeklyTo(weekB));
        Assert.False(rank.SettleWeeklyTo(0));
        Assert.Equal(weekA, rank.GetSettledExpireTimestamp());
    }

    [Fact]
    public void WeekViewWithoutTheFirstChoices()
    {
        using var fx = new OnlineFixture(_now);
        fx.Records.RankUserId = "me";
        // Text that is not a number reads as 0, which means nothing settled yet, and does not
        // throw.
        fx.Records.Save("RankGetRewardTimeKey", "not a number");
        var rank = RankManager.Instance;
        Assert.Equal(0, rank.GetSettledExpireTimestamp());

        // With neither archived nor current rows there is still a view: the current week with end
        // 0 and an empty list.
        var empty = rank.GetWeekVersionToDisplay();
        Assert.Equal((WeekVersionSource.Current, 0L, -1), (empty.source, empty.expireTimestamp, empty.expiredIndex));
        Assert.Empty(rank.GetWeekDisplayRecords());

        // An archived week without the player, and no current rows: the newest archived week.
        long weekA = _nowMs - Day;
        rank.weekExpiredGroups.Add(new RankExpiredGroup { expireTimestamp = weekA, records = [Row("x", "X", 1, 9, weekA)] });
        var view = rank.GetWeekVersionToDisplay();
        Assert.Equal((WeekVersionSource.Expired, weekA, 0), (view.source, view.expireTimestamp, view.expiredIndex));
        // Settling it is allowed: the view is of an ended week.
        Assert.True(rank.SettleCurrentDisplayWeek());
    }

    /// <summary>
    /// The week turns at Monday 12:00 in the local zone, and exactly at noon the count is a full
    /// week, not 0. Tuesday 13:30:15 is 91815 seconds after the turn, so 604800 - 91815 = 512985
    /// seconds remain, or 5 days, 22 hours, 29 minutes and 45 seconds.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 28, 11, 59, 0, 60, 0, 0, 1, 0)]       // Monday 11:59
    [InlineData(2026, 12, 28, 12, 0, 0, 604800, 7, 0, 0, 0)]    // Monday 12:00: a whole week
    [InlineData(2026, 12, 27, 12, 0, 0, 86400, 1, 0, 0, 0)]     // Sunday noon
    [InlineData(2026, 12, 29, 13, 30, 15, 512985, 5, 22, 29, 45)] // Tuesday afternoon
    [InlineData(2026, 12, 26, 0, 0, 1, 215999, 2, 11, 59, 59)]  // Saturday just after midnight
    public void TheWeekTurnsOnMondayNoonLocalTime(int y, int mo, int d, int h, int mi, int s,
        long total, int days, int hours, int minutes, int seconds)
    {
        var zone = ManualTimeProvider.FixedZone(8);
        var localNow = new DateTimeOffset(y, mo, d, h, mi, s, TimeSpan.FromHours(8));
        // The device clock is a day off; only the server clock counts.
        using var fx = new OnlineFixture(localNow.AddDays(1), zone);
        // The override answers within the call, so the clock is connected as soon as Instance is
        // read and no frame has to run.
        ServerTimeManager.FetchOverride = (ok, _) => ok(new ServerTimeDto { unixTimeSecond = localNow.ToUnixTimeSeconds() });
        Assert.Equal(ServerConnectionStatus.Connected, ServerTimeManager.Instance!.Status);

        Assert.True(RankManager.Instance.TryGetWeeklyResetRemain(out var t, out var dd, out var hh, out var mm, out var ss));
        Assert.Equal((total, days, hours, minutes, seconds), (t, dd, hh, mm, ss));
    }

    /// <summary>
    /// The first value 0 does not mean a turn right now but selects the 90 minute case below. For a
    /// turn one hour past, a week is added: 604800 - 3600 = 601200 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 5400)]        // the server says: 90 minutes to its week's turn
    [InlineData(-3600, 601200)]  // a turn already past (no clock answer since): the one a week later
    public void TheCountdownGoesToTheServersOwnWeekTurnWhenItSaysWhen(long turnFromNowSeconds, long expected)
    {
        // A device 8 hours east of a server whose week turns at a time the device's own rule would not give.
        var zone = ManualTimeProvider.FixedZone(8);
        // This is Wednesday 18:00 on the device. The Monday noon rule would give 410400 seconds,
        // which matches neither expected value, so a pass proves that the server's turn was used.
        var now = new DateTimeOffset(2026, 12, 30, 10, 0, 0, TimeSpan.Zero);
        using var fx = new OnlineFixture(now, zone);
        // The turn is in milliseconds while the clock answer is in seconds: 5400 seconds become
        // 5400000.
        long turn = now.ToUnixTimeMilliseconds() + (turnFromNowSeconds == 0 ? 5400_000 : turnFromNowSeconds * 1000);
        ServerTimeManager.FetchOverride = (ok, _) => ok(new ServerTimeDto { unixTimeSecond = now.ToUnixTimeSeconds(), nextWeekStartMs = turn });
        Assert.Equal(ServerConnectionStatus.Connected, ServerTimeManager.Instance!.Status);
        Assert.True(RankManager.Instance.TryGetWeeklyResetRemain(out var total, out _, out _, out _, out _));
        Assert.Equal(expected, total);
    }

    [Fact]
    public void NoCountdownWhileTheServerClockIsNotConnected()
    {
        using var fx = new OnlineFixture(_now);
        // The method reports false and sets all its out values to 0, so a caller that ignores the
        // result shows no stale time.
        Assert.False(RankManager.Instance.TryGetWeeklyResetRemain(out var t, out var d, out var h, out var m, out var s));
        Assert.Equal((0L, 0, 0, 0, 0), (t, d, h, m, s));

        // A failed clock answer leaves the status at Syncing, and there is no fallback to the
        // device clock for the countdown.
        ServerTimeManager.FetchOverride = (_, fail) => fail("down");
        Assert.Equal(ServerConnectionStatus.Syncing, ServerTimeManager.Instance!.Status);
        Assert.False(RankManager.Instance.TryGetWeeklyResetRemain(out t, out d, out h, out m, out s));
        Assert.Equal((0L, 0, 0, 0, 0), (t, d, h, m, s));
    }

    [Fact]
    public void ExpiryIsJudgedByTheServerClockOnceConnected()
    {
        using var fx = new OnlineFixture(_now);
        // The device clock says a week later than the server.
        ServerTimeManager.FetchOverride = (ok, _) => ok(new ServerTimeDto { unixTimeSecond = _now.AddDays(-7).ToUnixTimeSeconds() });
        // Reading Instance is what matters here, not its value: it lets the manager take the
        // server's time before the row below is judged.
        _ = ServerTimeManager.Instance;
        Assert.Equal(_now.AddDays(-7).ToUnixTimeMilliseconds(), RankManager.NowUnixMillis);
        var rank = RankManager.Instance;
        // By the device this row ended yesterday; by the server's clock, seven days behind, it
        // still has six days to go and stays on the board.
        rank.SaveLeaderboardToLocal("tamborin_w", Answer(Entry("x", "X", 1, 1, _nowMs - Day)));
        Assert.Single(rank.weekSaveDatas);
        Assert.Empty(rank.weekExpiredGroups);
    }

    [Fact]
    public void BoardsAreFetchedOnceUnlessForcedAFailureDisconnectsAndDoesNotCountAsTheFetch()
    {
        using var fx = new OnlineFixture(_now);
        using var server = new FakeServer(_ => new FakeAnswer(500, "x", "Internal Server Error"));
        fx.UseServer(server.BaseUrl);
        var rank = RankManager.Instance;
        var states = new List<RankConnectState>();
        rank.OnStateChanged += states.Add;

        // Without this the manager's own retries would add requests and upset the exact counts
        // below.
        rank.autoRetry = false;
        rank.TryFetch(RankType.Week, false);
        rank.TryFetch(RankType.Week, false); // fetched once already (in flight)
        Assert.True(fx.RunUntil(() => rank.State == RankConnectState.Disconnected));
        rank.TryFetch(RankType.Week, false); // a failed fetch does not count as the one: asked again, it reads again
        // The server counts a request before the client has handled its answer, so the wait also
        // covers the two FAIL log lines; otherwise the next fetch could come while this one is
        // still in flight.
        Assert.True(fx.RunUntil(() => server.Requests.Count == 2 && fx.Log.Entries.Count(e => e.Message.Contains(" FAIL: ", StringComparison.Ordinal)) == 2));
        // Both boards may be read again, the weekly one because its fetches failed and the
        // all-time one because it was never asked, which brings the count from 2 to 4.
        rank.TryFetchBoth(false);
        Assert.True(fx.RunUntil(() => server.Requests.Count == 4 && fx.Log.Entries.Count(e => e.Message.Contains(" FAIL: ", StringComparison.Ordinal)) == 4));
        // Further frames give a stray request the chance to show up before the count is checked
        // again.
        fx.Host.Step(10);
        Assert.Equal(4, server.Requests.Count);
        Assert.True(fx.Log.Contains("[RankManager] Weekly FAIL: NetworkError 500: HTTP/1.1 500 Internal Server Error\nx", LogLevel.Warning));
        Assert.True(fx.Log.Contains("[RankManager] Total FAIL: ", LogLevel.Warning));
        // Four reads failed but the state changed only once, and only a change raises the event.
        Assert.Equal([RankConnectState.Disconnected], states);
    }

    [Fact]
    public void OwnRowsComeFromTheRecordWhenTheBoardLacksThem()
    {
        using var fx = new OnlineFixture(_now);
        // The record is awkward on purpose: an empty displayName, a score sent as text and a
        // weekly score that is no number.
        using var server = new FakeServer(_ => FakeServer.Json(
            "{\"code\":0,\"data\":{\"userId\":\"me\",\"username\":\"me_u\",\"displayName\":\"\",\"avatarData\":\"H3\",\"metadata\":{\"score\":\"12\",\"scoreweek\":\"lots\"}}}"));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "me";
        var rank = RankManager.Instance;
        rank.totalSaveDatas.Add(Row("a", "A", 1, 100));
        rank.weekSaveDatas.Add(Row("a", "A", 1, 50, _nowMs + Day));
        bool done = false;
        // The callback tells when the record has been merged into both boards, so the test waits
        // for it and not for a request count.
        rank.FetchSelf(() => done = true);
        Assert.True(fx.RunUntil(() => done));

        var total = rank.totalSaveDatas[^1];
        // The empty displayName falls back to the username, the text "12" is read as 12, and the
        // added row is unranked and has no end.
        Assert.Equal(("me", "me_u", "me_u", "H3", 0, 12L, 0L), (total.userId, total.username, total.displayName, total.avatarData, total.ranking, total.score, total.expireTimestamp));
        var week = rank.weekSaveDatas[^1];
        // The unreadable weekly score counts as 0 and still gives a row, whose end is taken over
        // from the row already on the weekly board.
        Assert.Equal((0L, _nowMs + Day), (week.score, week.expireTimestamp));

        done = false;
        rank.FetchSelf(() => done = true);
        Assert.True(fx.RunUntil(() => done));
        // The second read finds the player's row by id and adds no other: "a" and "me" make 2.
        Assert.Equal(2, rank.totalSaveDatas.Count);
        Assert.Equal("me", rank.InfoData!.userId);
    }

    [Fact]
    public void AFailedOwnRecordReadIsLoggedAndChangesNothing()
    {
        using var fx = new OnlineFixture(_now);
        // With no stored id the read stops before any request, so the log line is there without a
        // frame being run; it is information, not an error.
        RankManager.Instance.Init();
        Assert.True(fx.Log.Contains("[FetchPlayerInfo] RankUserId 为空，无法获取玩家信息", LogLevel.Info));
        Assert.False(fx.Log.Contains("[FetchPlayerInfo] RankUserId 为空，无法获取玩家信息", LogLevel.Error));
        Assert.Null(RankManager.Instance.InfoData);
    }

    [Fact]
    public void ProfileSubmissionStoresTheNewNameAndSendsOnlyTheScoresItHas()
    {
        using var fx = new OnlineFixture(_now);
        using var server = new FakeServer(r => FakeServer.Json(r.Path.EndsWith("/save", StringComparison.Ordinal)
            ? "{\"code\":0,\"data\":{\"userId\":\"me\"}}" : "{\"code\":0,\"data\":{\"records\":[],\"page\":1,\"pageSize\":100,\"total\":0}}"));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "me";
        var rank = RankManager.Instance;
        // Only the all-time board has a row of the player, so the save must leave scoreweek out
        // instead of sending 0.
        rank.totalSaveDatas.Add(Row("me", "Me", 4, 77));

        // The name is trimmed, and name and icon are stored locally right away, before the server
        // has answered.
        rank.SubmitProfile("  New Name ", "Tamborin_Rank_HeadIcon9", true);
        Assert.Equal("New Name", fx.Records.UserName);
        Assert.Equal("Tamborin_Rank_HeadIcon9", fx.Records.UserHead);
        Assert.True(fx.RunUntil(() => !server.Requests.IsEmpty));
        var body = JsonPath.Parse(server.Requests.First().BodyText)!;
        Assert.Equal("New Name", (string?)body["displayName"]);
        Assert.Equal("Tamborin_Rank_HeadIcon9", (string?)body["avatarData"]);
        Assert.Equal("{\"score\":77}", body["metadata"]!.ToJsonString());

        // An empty name leaves the stored one in use, and with the flag false the metadata goes
        // out as an empty object.
        rank.SubmitProfile("", null, false);
        // The first save's success may trigger board reads in between, so only requests to the
        // save path are counted, and the last of them is examined.
        Assert.True(fx.RunUntil(() => server.Requests.Count(r => r.Path.EndsWith("/save", StringComparison.Ordinal)) == 2));
        var second = JsonPath.Parse(server.Requests.Last(r => r.Path.EndsWith("/save", StringComparison.Ordinal)).BodyText)!;
        Assert.Equal("New Name", (string?)second["displayName"]);
        Assert.Equal("{}", second["metadata"]!.ToJsonString());
    }
}
