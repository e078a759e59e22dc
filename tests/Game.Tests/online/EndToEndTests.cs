/*
 * Covers clock synchronisation, saving scores, renaming, reading the leaderboards and refusing a
 * wrong secret, with client and server working together. Most tests await StartServerAsync and
 * pass its result to Start, which needs the running server's address and secret to configure the
 * client. Answers arrive through callbacks or the rank lists while RunUntil steps the client, so a
 * test waits there before it checks anything. In the board names, "tamborin" is the total and
 * "tamborin_w" the week.
 */
using Tamborin.Engine;
using Tamborin.Server;

namespace Tamborin.Game.Tests.Online;

/// <summary>The client against the real game server, hosted in this process on loopback.</summary>
public sealed class EndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each server gets an empty data folder and no
    /// players from another test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-online-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created or is still in use raises an IOException, and failed
        // cleanup must not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A Wednesday at 10:00 and the following Monday at noon. They lie 5 days and 2 hours apart,
    /// which is 439,200 seconds.
    /// </summary>
    private static readonly DateTimeOffset _start = new(2026, 12, 30, 10, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset _weekTurn = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The game server in this process and a client on the same manual clock, the clock already synchronised.</summary>
    private sealed class Online : IAsyncDisposable
    {
        private Online(RunningServer server, OnlineFixture fx, ManualTimeProvider clock) => (Server, Fx, Clock) = (server, fx, clock);

        public RunningServer Server { get; }
        public OnlineFixture Fx { get; }
        public ManualTimeProvider Clock { get; }
        public RankManager Rank => RankManager.Instance;

        /// <summary>The server on its manual clock; <see cref="Start"/> then builds the client on the same clock.</summary>
        public static async Task<(RunningServer Server, ManualTimeProvider Clock)> StartServerAsync(string dir)
        {
            var clock = new ManualTimeProvider(_start, TimeZoneInfo.Utc);
            return (await ServerHost.StartAsync(new ServerOptions { DataFolder = dir, TimeZone = "UTC" }, clock), clock);
        }

        // Not async: the runtime the fixture starts is current only in the context that made it, and an async
        // method's context ends with it.
        public static Online Start((RunningServer Server, ManualTimeProvider Clock) started)
        {
            var (server, clock) = started;
            var fx = new OnlineFixture();
            OnlineTime.Provider = clock; // client and server read the same clock
            fx.Client.Configure(new OnlineOptions(), server.BaseUrl.ToString(), server.AppSecret);
            // Set before any score is sent, because the first save carries this name and the
            // boards are later checked for it.
            fx.Records.UserName = "Runner";
            // Tests start only after the first synchronisation, so server time can be read from
            // their first line on.
            Assert.True(fx.RunUntil(() => ServerTimeManager.Instance!.Status == ServerConnectionStatus.Connected));
            return new Online(server, fx, clock);
        }

        /// <summary>Another player, made through the developer console; its id.</summary>
        public string CreateOtherPlayer()
        {
            string? created = null;
            // An assertion inside a callback is only logged by the frame. On an error created
            // therefore stays null, and it is the wait below that fails the test.
            Fx.Client.GM_CreateRandomAccount(r => created = r, e => Assert.Fail(e));
            Assert.True(Fx.RunUntil(() => created is not null));
            return JsonPath.GetString(created!, "data.userId")!;
        }

        /// <summary>The new player's first run, three stars, until both boards hold the own ranked row; the own id.</summary>
        public string FirstRun()
        {
            Rank.Init();
            Rank.ApplyGameResultRankDelta(3);
            Assert.True(Fx.RunUntil(() => Rank.State == RankConnectState.Connected));
            // The id is read only after the connection is up, because the server assigns it in
            // answer to the first save. Before that it is empty.
            string myId = Fx.Records.RankUserId;
            // The row also needs a ranking above 0, so one that is present but not yet ranked does
            // not end the wait.
            Assert.True(Fx.RunUntil(() => Rank.totalSaveDatas.Exists(r => r.userId == myId && r.ranking > 0)));
            return myId;
        }

        /// <summary>Reads both boards again until the own score on each is <paramref name="score"/>; the read errors.</summary>
        public List<string> WaitForBoardsToShow(string myId, long score)
        {
            LeaderboardResponse? total = null, week = null;
            var errors = new List<string>();
            // Counts the reads still under way. A new pair is sent only at 0, so answers from two
            // rounds never mix.
            int pending = 0;
            Assert.True(Fx.RunUntil(() =>
            {
                // A failed read is noted and asked again (asserting inside a request's callback would only be
                // logged by the frame, and the loop would wait).
                if (pending == 0 && total is null && week is null)
                {
                    pending = 2;
                    Fx.Client.FetchLeaderboard("tamborin", 1, 100, r => { total = r; pending--; }, e => { errors.Add(e); pending--; });
                    Fx.Client.FetchLeaderboard("tamborin_w", 1, 100, r => { week = r; pending--; }, e => { errors.Add(e); pending--; });
                }
                if (pending > 0) return false;
                // A failed read leaves its board null, which counts as not saved. The score must
                // match exactly on both boards in the same round.
                bool saved = total?.list is { } t && t.Exists(r => r.playerId == myId && r.score == score)
                    && week?.list is { } w && w.Exists(r => r.playerId == myId && r.score == score);
                // Dropping both answers lets the next pass send a fresh pair. Keeping one would
                // block it, because the condition above asks for both to be null.
                if (!saved) total = week = null;
                return saved;
            }), $"boards never showed {score}; read errors: " + string.Join(" | ", errors) + "; log: "
                + string.Join(" | ", Fx.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
            // Read errors do not fail the wait, so a caller that expects every read to succeed has
            // to check this list.
            return errors;
        }

        /// <summary>A rename sent with the scores, until both boards show it.</summary>
        public void Rename(string myId, string name)
        {
            Rank.SubmitProfile(name, null, true);
            // Waits for the new name together with a ranking on both boards, so a caller can read
            // either list straight afterwards.
            Assert.True(Fx.RunUntil(() => Rank.totalSaveDatas.Exists(r => r.userId == myId && r.displayName == name && r.ranking > 0)
                && Rank.weekSaveDatas.Exists(r => r.userId == myId && r.displayName == name && r.ranking > 0)));
        }

        public async ValueTask DisposeAsync()
        {
            // The client goes first, so it is no longer running when its server shuts down.
            Fx.Dispose();
            await Server.DisposeAsync();
        }
    }

    [Fact]
    public async Task TheServerClockSynchronisesAndTheWeeklyCountdownRunsToMondayNoon()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        Assert.Equal(online.Clock.Now.ToUnixTimeSeconds(), ServerTimeManager.Instance!.NowUnixSeconds);
        Assert.True(online.Rank.TryGetWeeklyResetRemain(out long remain, out _, out _, out _, out _));
        // Both sides are worked out from the same manual clock, so the seconds can be compared
        // exactly. At the start time the result is 439,200.
        Assert.Equal((long)(_weekTurn - online.Clock.Now).TotalSeconds, remain);
    }

    [Fact]
    public async Task ADeveloperMadePlayerIsNotTheOwnPlayerAndANewPlayerHasNoRecordToRead()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        var fx = online.Fx;
        Assert.NotEqual("", online.CreateOtherPlayer());
        // Creating a player through the console must not store its id as the own one, or the next
        // save would go to that player.
        Assert.Equal("", fx.Records.RankUserId);

        online.Rank.Init();
        // Having no id yet is normal for a new player, so the message, which says that the id is
        // empty and no player info can be fetched, belongs at Info level and not at Error.
        Assert.True(fx.Log.Contains("[FetchPlayerInfo] RankUserId 为空，无法获取玩家信息", LogLevel.Info));
        Assert.False(fx.Log.Contains("[FetchPlayerInfo] RankUserId 为空，无法获取玩家信息", LogLevel.Error));
    }

    [Fact]
    public async Task TheFirstRunIsSavedWithoutIdStoresTheServersIdAndShowsOnBothBoards()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        string otherId = online.CreateOtherPlayer();
        string myId = online.FirstRun();
        var rank = online.Rank;

        Assert.NotEqual("", myId);
        Assert.NotEqual(otherId, myId);
        // The other player's row may come with a later read than the own one, so it gets its own
        // wait.
        Assert.True(online.Fx.RunUntil(() => rank.totalSaveDatas.Exists(r => r.userId == otherId)));
        var mine = rank.totalSaveDatas.Single(r => r.userId == myId);
        // Three stars are worth 10 points for a first run, on the total and the weekly board
        // alike.
        Assert.Equal(("Runner", 10L), (mine.displayName, mine.score));
        var myWeek = rank.weekSaveDatas.Single(r => r.userId == myId);
        Assert.Equal(10, myWeek.score);
        // The weekly row expires at the next turn of the week, given in milliseconds, unlike the
        // countdown, which is in seconds.
        Assert.Equal(_weekTurn.ToUnixTimeMilliseconds(), myWeek.expireTimestamp);
        Assert.Equal("Runner", rank.InfoData!.displayName);
    }

    [Fact]
    public async Task ASecondRunAddsItsPointsOnBothBoards()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        string myId = online.FirstRun();
        online.Rank.ApplyGameResultRankDelta(2);
        // Two stars add 5 to the 10 of the first run. The empty list shows that no board read
        // failed on the way to 15.
        Assert.Empty(online.WaitForBoardsToShow(myId, 15));
    }

    [Fact]
    public async Task ARenameShowsOnBothBoardsAndKeepsTheScore()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        string myId = online.FirstRun();
        online.Rename(myId, "Renamed");
        // The rename travels with the scores, so a score counted again would show here as more
        // than 10.
        Assert.Equal(10, online.Rank.totalSaveDatas.Single(r => r.userId == myId).score);
        Assert.Equal(10, online.Rank.weekSaveDatas.Single(r => r.userId == myId).score);
    }

    [Fact]
    public async Task TheServerComputesTheWindowAroundThePlayer()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        string otherId = online.CreateOtherPlayer();
        string myId = online.FirstRun();
        online.Rename(myId, "Renamed");

        LeaderboardResponse? around = null;
        online.Fx.Client.FetchLeaderboardAroundUserFromServer("tamborin", r => around = r, e => Assert.Fail(e));
        Assert.True(online.Fx.RunUntil(() => around is not null));
        var me = around!.list!.Single(r => r.playerId == myId);
        Assert.Equal(("Renamed", 10L), (me.nickname, me.score));
        Assert.Contains(around.list!, r => r.playerId == otherId);
        // With only two players the window holds the whole board, so the total equals the number
        // of rows returned.
        Assert.Equal(around.list!.Count, around.total);
    }

    [Fact]
    public async Task TheOwnRecordByIdCarriesBothScoresAndTheSecretIsNeverLogged()
    {
        await using var online = Online.Start(await Online.StartServerAsync(_dir));
        string myId = online.FirstRun();
        online.Rank.ApplyGameResultRankDelta(2);
        // Waiting until 15 is stored before renaming makes the check below meaningful: the rename
        // must carry both scores over unchanged.
        online.WaitForBoardsToShow(myId, 15);
        online.Rename(myId, "Renamed");

        PlayerInfoData? info = null;
        online.Fx.Client.FetchPlayerInfo(d => info = d, e => Assert.Fail(e));
        Assert.True(online.Fx.RunUntil(() => info is not null));
        Assert.Equal("Renamed", info!.displayName);
        Assert.Equal("15", info.metadata!["score"]!.ToString());
        Assert.Equal("15", info.metadata!["scoreweek"]!.ToString());
        // Comes last so that the search covers the log of everything before it: set-up, saves,
        // reads and the rename.
        Assert.DoesNotContain(online.Fx.Log.Entries, e => e.Message.Contains(online.Server.AppSecret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AWrongSecretIsRefusedAndReportedAsAnError()
    {
        await using var server = await ServerHost.StartAsync(new ServerOptions { DataFolder = _dir, TimeZone = "UTC" });
        using var fx = new OnlineFixture();
        // The server is started here without a manual clock, so the client is put on system time
        // as well. The refusal then comes from the secret and not from clocks that disagree.
        OnlineTime.Provider = TimeProvider.System;
        fx.UseServer(server.BaseUrl.ToString(), "11111111-2222-3333-4444-555555555555");
        string? error = null;
        // A success would leave error null, because the failed assertion in its callback is only
        // logged, and the wait below would then fail the test.
        fx.Client.UpdatePlayerInfo("Runner", 1, 1, _ => Assert.Fail("no success"), e => error = e);
        Assert.True(fx.RunUntil(() => error is not null));
        // The error text begins with the HTTP status, followed by the server's reason.
        Assert.StartsWith("401:", error);
        Assert.Contains("invalid signature", error, StringComparison.Ordinal);
    }
}
