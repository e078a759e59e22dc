/*
 * Runs the same saves against different server setups and compares what clients can read
 * afterwards. PlayAsync plays the fixed _saves list, AnswersAsync collects the pages,
 * around-records and players as raw JSON, and ByName swaps player ids for numbers where two
 * separate stores are compared. Pair holds two instances that share settings and one manual clock,
 * or a single embedded server as the reference. Tests that lose, stop or roll back Redis compare
 * the answers with those taken before, or with a further instance that ranks from PostgreSQL
 * without Redis boards. Each test creates its own SharedBackends, and the servers are disposed
 * before it.
 */
using System.Net;
using System.Text.Json;

namespace Tamborin.Server.Tests;

/// <summary>
/// Several server instances on one PostgreSQL database and one Redis server, as behind one address: the
/// same answers from every instance and the same as the embedded SQLite server's on the same saves,
/// replays refused across instances, and boards that come back from PostgreSQL after Redis loses them.
/// </summary>
public class DistributedServerTests
{
    private const string Save = "/api/tamborin/player/save";
    private const string Around = "/api/tamborin/standardLeaderboard/getAroundRecords";

    // (player, total score, weekly score, milliseconds on the clock before the save): ties reached in the same
    // millisecond, an unchanged score that keeps its time, a lower score that replaces a higher one.
    private static readonly (int Player, int? Score, int? Week, int AdvanceMs)[] _saves =
    [
        (0, 100, 10, 0), (1, 100, 10, 0), (2, 50, 20, 5), (3, 200, 5, 5), (1, 100, 30, 5), (4, 100, 30, 0),
        (0, 150, 10, 5), (5, 0, 0, 5), (6, 100, null, 5), (7, null, 30, 5), (2, 40, 20, 5), (3, 200, 31, 5),
    ];

    [DistributedFact]
    public async Task TwoInstancesAnswerAlikeAndAsTheEmbeddedServerDoesOnTheSameSaves()
    {
        await using var backends = await SharedBackends.CreateAsync();
        // Declared after the backends, so both instances stop before the backends are disposed.
        await using var pair = await Pair.StartAsync(backends.Configure());
        var (clock, a, b) = (pair.Clock, pair.A, pair.B);
        await using var embedded = await Pair.StartEmbeddedAsync();
        var (sqliteClock, sqlite) = (embedded.Clock, embedded.A);

        // The saves alternate between the two instances, while the embedded server takes the whole
        // list alone. Each clock advances by the same steps, so times and ties match.
        var ids = await PlayAsync([a, b], clock);
        var sqliteIds = await PlayAsync([sqlite], sqliteClock);

        var fromA = await AnswersAsync(a, ids);
        // Both instances read the same players, so their answers are compared as raw text, ids
        // included.
        Assert.Equal(fromA, await AnswersAsync(b, ids));
        // The embedded server gave its players other ids, so both sides go through ByName first.
        Assert.Equal(ByName(await AnswersAsync(sqlite, sqliteIds), sqliteIds), ByName(fromA, ids));
    }

    /// <summary>
    /// Covers the setup with players in PostgreSQL but no boards in Redis. Other tests here use
    /// that setup as their reference ranking, so it is itself held against the embedded server.
    /// </summary>
    [DistributedFact]
    public async Task PostgresWithLocalBoardsRanksAsTheEmbeddedServerDoes()
    {
        await using var backends = await SharedBackends.CreateAsync();
        var clock = ManualTimeProvider.WithRealRunningTime(TestServer.DefaultStart);
        await using var postgres = await TestServer.StartAsync(backends.Configure(redisBoards: false), clock: clock);
        await using var embedded = await Pair.StartEmbeddedAsync();
        var (sqliteClock, sqlite) = (embedded.Clock, embedded.A);

        var ids = await PlayAsync([postgres], clock);
        var sqliteIds = await PlayAsync([sqlite], sqliteClock);

        Assert.Equal(ByName(await AnswersAsync(sqlite, sqliteIds), sqliteIds), ByName(await AnswersAsync(postgres, ids), ids));
    }

    [DistributedFact]
    public async Task ARequestAcceptedByOneInstanceIsAReplayToTheOther()
    {
        await using var backends = await SharedBackends.CreateAsync();
        await using var pair = await Pair.StartAsync(backends.Configure());
        var (clock, a, b) = (pair.Clock, pair.A, pair.B);
        var request = new SignedRequest(HttpMethod.Post, Save, JsonSerializer.Serialize(TestServer.SaveBody("Alice", "dev-a", 10, 1)))
        {
            // Nonce and timestamp are fixed on the request so that all three sends are exact
            // copies; with a fresh nonce the later ones would be new requests.
            Nonce = Guid.NewGuid().ToString("D"),
            Timestamp = clock.GetUtcNow().ToUnixTimeSeconds(),
        };

        using var first = await a.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using var replay = await b.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        // The message shows that the refusal came from the replay check and not from another cause
        // of a 401, such as a bad signature.
        Assert.Contains("replay rule", (await TestServer.ReadJsonAsync(replay)).GetProperty("message").GetString());
        // The instance that accepted the request must refuse the copy as well.
        using var again = await a.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        // The refused copy saved nothing: one player on the board.
        Assert.Equal(1, (await b.GetRecordsAsync("tamborin")).GetProperty("total").GetInt32());
    }

    [DistributedFact]
    public async Task BoardsLostInRedisAreRebuiltFromPostgresAndMatch()
    {
        await using var backends = await SharedBackends.CreateAsync();
        await using var pair = await Pair.StartAsync(backends.Configure());
        var (clock, a, b) = (pair.Clock, pair.A, pair.B);
        var ids = await PlayAsync([a, b], clock);
        // Taken before the loss, as the answers both instances must give again.
        var before = await AnswersAsync(a, ids);

        // More than zero deleted keys proves that there were boards to lose.
        Assert.True(await backends.DeleteRedisKeysAsync() > 0);
        // The first read after the loss goes to B and must bring the boards back; A then has to
        // agree.
        Assert.Equal(before, await AnswersAsync(b, ids));
        Assert.Equal(before, await AnswersAsync(a, ids));
        // The three keys are the board's ranking under the bare name, its ":rows" and its ":built"
        // marker.
        Assert.Equal(3, await backends.CountRedisKeysAsync("board:{tamborin:0}*"));

        // A save that reaches Redis before any read finds the board gone: its one row must not pass for the whole board.
        await backends.DeleteRedisKeysAsync();
        // Raises player 3 from 200 to 210 in total and lowers the weekly score from 31 to 1, so
        // both boards change.
        await a.SaveAsync("Player3", "dev-3", score: 210, week: 1, userId: ids[3]);
        // PostgreSQL's own ranking of the same rows is what both instances must show.
        await using var ranker = await TestServer.StartAsync(backends.Configure(redisBoards: false), clock: clock);
        var expected = await AnswersAsync(ranker, ids);
        // Guards the comparisons below: if the save had changed nothing, stale boards would pass.
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, await AnswersAsync(b, ids));
        Assert.Equal(expected, await AnswersAsync(a, ids));
    }

    [DistributedFact]
    public async Task AfterARedisRestartBothInstancesShowTheBoardsAgainFromPostgres()
    {
        await using var backends = await SharedBackends.CreateAsync();
        // Uses a Redis server of its own, because this test stops it and must not disturb tests on
        // the shared one.
        await using var redis = await OwnRedisServer.StartAsync();
        await using var pair = await Pair.StartAsync(backends.Configure(more: o => o.Redis = redis.Configuration));
        var ids = await PlayAsync([pair.A, pair.B], pair.Clock);
        var before = await AnswersAsync(pair.A, ids);

        // With Redis down, a board request must fail openly with 503 and a retry hint of one
        // second, not with an empty or partial board.
        redis.Stop();
        using (var down = await pair.A.SendAsync(new SignedRequest(HttpMethod.Get,
                   "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin")))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
            Assert.Equal("1", down.Headers.GetValues("Retry-After").Single());
            Assert.Contains("storage unavailable", (await TestServer.ReadJsonAsync(down)).GetProperty("message").GetString());
        }
        await redis.RestartAsync();

        // The instances reconnect on their own; until then a request fails rather than answering from a half board.
        foreach (var server in new[] { pair.A, pair.B })
            Assert.Equal(before, await WhenReachableAsync(() => AnswersAsync(server, ids)));
        // Nonces went with the restart, the new ones are shared again.
        var request = new SignedRequest(HttpMethod.Get, "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin")
        {
            Nonce = Guid.NewGuid().ToString("D"),
        };
        // Signed reads use up a nonce too: A accepts this GET, and B must refuse the same one.
        using var first = await pair.A.SendAsync(request);
        using var replay = await pair.B.SendAsync(request);
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Unauthorized), (first.StatusCode, replay.StatusCode));
    }

    [DistributedFact]
    public async Task ARedisBackFromAnOlderSnapshotIsBroughtUpToPostgres()
    {
        await using var backends = await SharedBackends.CreateAsync();
        await using var redis = await OwnRedisServer.StartAsync();
        await using var pair = await Pair.StartAsync(backends.Configure(more: o => o.Redis = redis.Configuration));
        var ids = await PlayAsync([pair.A, pair.B], pair.Clock);
        // The answers are dropped; the call is there so that the boards have been read before the
        // snapshot is taken.
        await AnswersAsync(pair.A, ids);
        await redis.SnapshotAsync();
        // Saved after the snapshot: a restart from it has these players' old rows, marked as built.
        await pair.A.SaveAsync("Player5", "dev-5", score: 999, week: 99, userId: ids[5]);
        // Player 0 drops from 150 to 1 and player 5 rises from 0 to 999, so rows from the snapshot
        // would be wrong at both ends of the board.
        await pair.B.SaveAsync("Player0", "dev-0", score: 1, userId: ids[0]);
        // The reference ranks from PostgreSQL with no Redis boards, so the rollback below cannot
        // affect it.
        await using var ranker = await TestServer.StartAsync(backends.Configure(redisBoards: false), clock: pair.Clock);
        var expected = await AnswersAsync(ranker, ids);

        redis.Stop();
        await redis.RestartAsync();

        // The comparison sits inside the retry here, unlike in the restart test: a board from the
        // snapshot may be readable before it is brought up to date, so a wrong answer is tried
        // again until the time limit.
        foreach (var server in new[] { pair.A, pair.B })
            await WhenReachableAsync(async () => Assert.Equal(expected, await AnswersAsync(server, ids)));
    }

    [DistributedFact]
    public async Task ABoardMissingInRedisAtStartIsCopiedBeforeTheFirstRequest()
    {
        await using var backends = await SharedBackends.CreateAsync();
        var clock = ManualTimeProvider.WithRealRunningTime(TestServer.DefaultStart);
        // Declared outside the block because the first server must be stopped before the keys are
        // deleted, while its ids and answers are needed afterwards.
        Dictionary<string, string> before;
        List<string> ids;
        await using (var first = await TestServer.StartAsync(backends.Configure(), clock: clock))
        {
            ids = await PlayAsync([first], clock);
            before = await AnswersAsync(first, ids);
        }
        await backends.DeleteRedisKeysAsync();

        await using var restarted = await TestServer.StartAsync(backends.Configure(), clock: clock);
        // Checked before any request is sent, so the marker must come from the start-up itself and
        // not from a first read.
        Assert.Equal(1, await backends.CountRedisKeysAsync("board:{tamborin:0}:built"));
        Assert.Equal(before, await AnswersAsync(restarted, ids));
    }

    [DistributedFact]
    public async Task SavesOfOnePlayerRacingOnTwoInstancesLeaveTheBoardAtTheLastCommittedScore()
    {
        await using var backends = await SharedBackends.CreateAsync();
        await using var pair = await Pair.StartAsync(backends.Configure());
        var (clock, a, b) = (pair.Clock, pair.A, pair.B);
        var alice = await a.SaveAsync("Alice", "dev-a", score: 1);
        await b.SaveAsync("Bob", "dev-b", score: 500);

        // Forty saves run at once, with scores from 14 (2 * 7) to 287 (41 * 7), all different.
        // Even numbers go to A and odd ones to B, so the two instances really compete for one
        // player.
        await Task.WhenAll(Enumerable.Range(2, 40).Select(score =>
            (score % 2 == 0 ? a : b).SaveAsync("Alice", "dev-a", score: score * 7 % 1000, userId: alice)));

        // Which save commits last is not known in advance, so the expected score is read from the
        // stored player.
        var stored = (await a.GetPlayerAsync(alice)).GetProperty("metadata").GetProperty("score").GetInt64();
        foreach (var server in new[] { a, b })
        {
            var records = (await server.GetRecordsAsync("tamborin")).GetProperty("records").EnumerateArray().ToList();
            // Alice and Bob: the race must not leave a second row for Alice.
            Assert.Equal(2, records.Count);
            Assert.Equal(stored, records.Single(r => r.GetProperty("userId").GetString() == alice).GetProperty("score").GetInt64());
        }
    }

    [DistributedFact]
    public async Task TheWeekTurnsAtTheSameInstantAsOnTheEmbeddedServer()
    {
        var weekEnd = new DateTimeOffset(2026, 3, 16, 12, 0, 0, TimeSpan.Zero);
        await using var backends = await SharedBackends.CreateAsync();
        await using var pair = await Pair.StartAsync(backends.Configure());
        var (clock, a, b) = (pair.Clock, pair.A, pair.B);
        await using var embedded = await Pair.StartEmbeddedAsync();
        var (sqliteClock, sqlite) = (embedded.Clock, embedded.A);
        var ids = await PlayAsync([a, b], clock);
        var sqliteIds = await PlayAsync([sqlite], sqliteClock);

        // One millisecond before the boundary, exactly on it, and an hour after the following one.
        // The middle instant shows whether the boundary itself already belongs to the new week.
        foreach (var now in new[] { weekEnd.AddMilliseconds(-1), weekEnd, weekEnd.AddDays(7).AddHours(1) })
        {
            clock.Set(now);
            sqliteClock.Set(now);
            var expected = await WeekAsync(sqlite, sqliteIds);
            Assert.Equal(expected, await WeekAsync(a, ids));
            Assert.Equal(expected, await WeekAsync(b, ids));
        }
        // After the turn the new week starts empty on both and takes new saves apart from the ended one.
        clock.Set(weekEnd.AddMinutes(1));
        sqliteClock.Set(weekEnd.AddMinutes(1));
        // Saved through B and read through A below, so the new week's board must be shared as
        // well.
        await b.SaveAsync("Player0", "dev-0", week: 3, userId: ids[0]);
        await sqlite.SaveAsync("Player0", "dev-0", week: 3, userId: sqliteIds[0]);
        Assert.Equal(await WeekAsync(sqlite, sqliteIds), await WeekAsync(a, ids));

        // A week leaves Redis a day after it stopped being the ended week shown beside the current one; the
        // all-time board stays.
        var newWeek = "board:{tamborin_w:" + weekEnd.AddDays(7).ToUnixTimeMilliseconds() + "}";
        // The new week ends 7 days after weekEnd, is shown as the ended week until day 14, and is
        // kept one day more, hence 15. With the clock one minute past weekEnd, that leaves 14
        // days, 23 hours and 59 minutes.
        var left = weekEnd.AddDays(15) - clock.GetUtcNow();
        var (set, rows, built, allTime) = (await backends.Redis.KeyTimeToLiveAsync(backends.KeyPrefix + newWeek),
            await backends.Redis.KeyTimeToLiveAsync(backends.KeyPrefix + newWeek + ":rows"),
            await backends.Redis.KeyTimeToLiveAsync(backends.KeyPrefix + newWeek + ":built"),
            await backends.Redis.KeyTimeToLiveAsync(backends.KeyPrefix + "board:{tamborin:0}"));
        // Redis counts down in real time while the expected value comes from the test's clock, so
        // up to 30 seconds may have passed since the save.
        Assert.InRange(rows!.Value, left - TimeSpan.FromSeconds(30), left);
        // The marker expires first, then the rows, then the ranking, so a board that has partly
        // expired is no longer marked as built. A missing expiry reads as null, and a comparison
        // with null is false, so that fails here too.
        Assert.True(built < rows && rows < set, $"built {built}, rows {rows}, set {set}");
        // A null time to live is how a key without an expiry reads.
        Assert.Null(allTime);
    }

    [DistributedFact]
    public async Task TheRateLimitCountsRequestsToEveryInstance()
    {
        await using var backends = await SharedBackends.CreateAsync();
        // Three permits against four alternating requests: each instance sees just two, so the
        // fourth can be refused only if the count is shared.
        await using var pair = await Pair.StartAsync(backends.Configure(more: o => o.RateLimitPermits = 3));
        var (a, b) = (pair.A, pair.B);

        var statuses = new List<HttpStatusCode>();
        foreach (var server in new[] { a, b, a, b })
        {
            using var response = await server.Http.GetAsync("/api/tamborin/config");
            statuses.Add(response.StatusCode);
            // A wait of zero seconds would invite the client to retry at once and be refused
            // again.
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.True(int.Parse(response.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture) >= 1);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // The clock is never counted.
        using var time = await b.Http.GetAsync("/api/system/time");
        Assert.Equal(HttpStatusCode.OK, time.StatusCode);
    }

    /// <summary>
    /// Lets a check without a result use the retry loop below by returning a dummy value.
    /// </summary>
    private static Task WhenReachableAsync(Func<Task> check) => WhenReachableAsync(async () =>
    {
        await check();
        return true;
    });

    /// <summary>
    /// Repeats the read every 100 ms while it fails with an assertion or an HTTP error. Other
    /// exceptions pass straight through. After 20 seconds the filter no longer matches, so the last
    /// failure reaches the test with its own message.
    /// </summary>
    private static async Task<T> WhenReachableAsync<T>(Func<Task<T>> read)
    {
        // Uses the real clock, because reconnecting takes real time and the servers' manual clock
        // does not measure it.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try
            {
                return await read();
            }
            catch (Exception ex) when (DateTime.UtcNow < until && ex is Xunit.Sdk.XunitException or HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>Runs the saves, each on the next server in turn; the players' ids by index.</summary>
    private static async Task<List<string>> PlayAsync(TestServer[] servers, ManualTimeProvider clock)
    {
        // Starts with eight nulls rather than an empty list, so that each player's id can be set
        // by index in any order.
        var ids = new List<string?>(new string?[8]);
        for (var i = 0; i < _saves.Length; i++)
        {
            var (player, score, week, advance) = _saves[i];
            // The clock moves before the save, so an advance of 0 gives two saves the same
            // millisecond and makes a tie on time possible.
            clock.Advance(TimeSpan.FromMilliseconds(advance));
            // A player's first save passes a null id and receives the new one; later saves pass it
            // back and update that player. With two servers, player 1 is created on the second
            // (save 1) and updated on the first (save 4), so updates also cross instances.
            ids[player] = await servers[i % servers.Length].SaveAsync("Player" + player, "dev-" + player, score, week, ids[player]);
        }
        // No id is null by now, since _saves contains each player from 0 to 7.
        return [.. ids.Select(id => id!)];
    }

    /// <summary>Every answer a client can read about these players, by request.</summary>
    private static async Task<Dictionary<string, string>> AnswersAsync(TestServer server, List<string> ids)
    {
        var answers = new Dictionary<string, string>();
        foreach (var code in new[] { "tamborin", "tamborin_w" })
        {
            // One page that holds all rows, then pages of three: eight players would fill them
            // with 3, 3 and 2 rows. Page 9 lies past the end and must also be answered alike.
            foreach (var (page, size) in new[] { (1, 100), (1, 3), (2, 3), (3, 3), (9, 3) })
                answers[$"{code} page {page}/{size}"] = (await server.GetRecordsAsync(code, page, size)).GetRawText();
            foreach (var id in ids)
            {
                using var response = await server.PostAsync(Around, new { leaderboardCode = code, userId = id });
                // The key uses the player's index instead of the id, so that dictionaries from
                // different stores have the same keys.
                answers[$"{code} around {ids.IndexOf(id)}"] = (await TestServer.ReadJsonAsync(response)).GetRawText();
            }
        }
        foreach (var id in ids)
        {
            var player = await server.GetPlayerAsync(id);
            // Takes just the metadata and the username from the player's answer, so differences in
            // its other fields go unnoticed here.
            answers[$"player {ids.IndexOf(id)}"] = player.GetProperty("metadata").GetRawText() + player.GetProperty("username").GetRawText();
        }
        return answers;
    }

    /// <summary>
    /// Joins the announced next week start and the weekly page into one text, so a difference in
    /// either fails the comparison. The text is wrapped in a one-entry dictionary because ByName
    /// works on dictionaries.
    /// </summary>
    private static async Task<string> WeekAsync(TestServer server, List<string> ids)
    {
        using var time = await server.Http.GetAsync("/api/system/time");
        var next = (await TestServer.ReadJsonAsync(time)).GetProperty("nextWeekStartMs").GetInt64();
        var page = (await server.GetRecordsAsync("tamborin_w")).GetRawText();
        return ByName(new Dictionary<string, string> { ["week"] = $"{next} {page}" }, ids)["week"];
    }

    /// <summary>The answers with player ids replaced by player numbers: two stores give their players different ids.</summary>
    private static Dictionary<string, string> ByName(Dictionary<string, string> answers, List<string> ids) =>
        answers.ToDictionary(pair => pair.Key,
            pair => ids.Select((id, i) => (id, i)).Aggregate(pair.Value, (text, p) => text.Replace(p.id, "player-" + p.i, StringComparison.Ordinal)));

    /// <summary>Two instances on one deployment's settings with one clock (or one embedded server alone), stopped together.</summary>
    private sealed class Pair : IAsyncDisposable
    {
        private readonly TestServer? _b;

        private Pair(ManualTimeProvider clock, TestServer a, TestServer? b)
        {
            (Clock, A, _b) = (clock, a, b);
        }

        public ManualTimeProvider Clock { get; }
        public TestServer A { get; }
        /// <summary>
        /// Throws for an embedded pair, so a test that asks for a second server there fails with a
        /// clear message.
        /// </summary>
        public TestServer B => _b ?? throw new InvalidOperationException("an embedded server runs alone");

        public static async Task<Pair> StartAsync(Action<ServerOptions> configure)
        {
            var clock = ManualTimeProvider.WithRealRunningTime(TestServer.DefaultStart);
            // Both instances get the same settings and the same clock object, so moving the clock
            // once moves both.
            var a = await TestServer.StartAsync(configure, clock: clock);
            return new Pair(clock, a, await TestServer.StartAsync(configure, clock: clock));
        }

        public static async Task<Pair> StartEmbeddedAsync()
        {
            var clock = ManualTimeProvider.WithRealRunningTime(TestServer.DefaultStart);
            return new Pair(clock, await TestServer.StartAsync(clock: clock), null);
        }

        /// <summary>
        /// Stops the servers one after the other; an embedded pair has no second one to stop.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await A.DisposeAsync();
            if (_b is not null)
                await _b.DisposeAsync();
        }
    }
}
