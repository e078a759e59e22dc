using Tamborin.Engine;
using Tamborin.Server;

namespace Tamborin.Game.Tests.Online;

/// <summary>The client against the real game server, hosted in this process on loopback.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-online-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task ANewPlayerRunsIsSavedAppearsOnBothBoardsRenamesAndSeesTheWindow()
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 12, 30, 10, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        await using var server = await ServerHost.StartAsync(new ServerOptions { DataFolder = _dir, TimeZone = "UTC" }, clock);
        using var fx = new OnlineFixture();
        OnlineTime.Provider = clock; // client and server read the same clock
        fx.Client.Configure(new OnlineOptions(), server.BaseUrl.ToString(), server.AppSecret);
        fx.Records.UserName = "Runner";
        var rank = RankManager.Instance;

        // The server clock synchronises through the unsigned clock endpoint.
        var serverClock = ServerTimeManager.Instance!;
        Assert.True(fx.RunUntil(() => serverClock.Status == ServerConnectionStatus.Connected));
        Assert.Equal(clock.Now.ToUnixTimeSeconds(), serverClock.NowUnixSeconds);
        Assert.True(rank.TryGetWeeklyResetRemain(out long remain, out _, out _, out _, out _));
        Assert.Equal((long)(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero) - clock.Now).TotalSeconds, remain);

        // Another player, made through the developer console.
        string? created = null;
        fx.Client.GM_CreateRandomAccount(r => created = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => created is not null));
        string otherId = JsonPath.GetString(created!, "data.userId")!;
        Assert.Equal("", fx.Records.RankUserId);

        // A new player: nothing to read yet.
        rank.Init();
        Assert.True(fx.Log.Contains("[FetchPlayerInfo] RankUserId 为空，无法获取玩家信息", LogLevel.Info));
        Assert.False(fx.Log.Contains("[FetchPlayerInfo] RankUserId 为空，无法获取玩家信息", LogLevel.Error));

        // First run: three stars, saved without id; the server's id is stored and both boards come back.
        rank.ApplyGameResultRankDelta(3);
        Assert.True(fx.RunUntil(() => rank.State == RankConnectState.Connected));
        string myId = fx.Records.RankUserId;
        Assert.NotEqual("", myId);
        Assert.NotEqual(otherId, myId);
        Assert.True(fx.RunUntil(() => rank.totalSaveDatas.Exists(r => r.userId == otherId) && rank.totalSaveDatas.Exists(r => r.userId == myId && r.ranking > 0)));
        var mine = rank.totalSaveDatas.Single(r => r.userId == myId);
        Assert.Equal(("Runner", 10L), (mine.displayName, mine.score));
        var myWeek = rank.weekSaveDatas.Single(r => r.userId == myId);
        Assert.Equal(10, myWeek.score);
        Assert.Equal(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), myWeek.expireTimestamp);
        Assert.Equal("Runner", rank.InfoData!.displayName);

        // Second run adds five.
        rank.ApplyGameResultRankDelta(2);
        LeaderboardResponse? total = null, week = null;
        var errors = new List<string>();
        int pending = 0;
        Assert.True(fx.RunUntil(() =>
        {
            // Both boards are read again until the save shows on each; a failed read is noted and asked again
            // (asserting inside a request's callback would only be logged by the frame, and the loop would wait).
            if (pending == 0 && total is null && week is null)
            {
                pending = 2;
                fx.Client.FetchLeaderboard("tamborin", 1, 100, r => { total = r; pending--; }, e => { errors.Add(e); pending--; });
                fx.Client.FetchLeaderboard("tamborin_w", 1, 100, r => { week = r; pending--; }, e => { errors.Add(e); pending--; });
            }
            if (pending > 0) return false;
            bool saved = total?.list is { } t && t.Exists(r => r.playerId == myId && r.score == 15)
                && week?.list is { } w && w.Exists(r => r.playerId == myId && r.score == 15);
            if (!saved) total = week = null;
            return saved;
        }), "boards never showed 15; read errors: " + string.Join(" | ", errors) + "; log: "
            + string.Join(" | ", fx.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        Assert.Empty(errors);

        // Rename: the boards show the new name after the refresh.
        rank.SubmitProfile("Renamed", null, true);
        Assert.True(fx.RunUntil(() => rank.totalSaveDatas.Exists(r => r.userId == myId && r.displayName == "Renamed" && r.ranking > 0)
            && rank.weekSaveDatas.Exists(r => r.userId == myId && r.displayName == "Renamed" && r.ranking > 0)));
        Assert.Equal(15, rank.totalSaveDatas.Single(r => r.userId == myId).score);

        // The window around the player, computed by the server.
        LeaderboardResponse? around = null;
        fx.Client.FetchLeaderboardAroundUserFromServer("tamborin", r => around = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => around is not null));
        var me = around!.list!.Single(r => r.playerId == myId);
        Assert.Equal(("Renamed", 15L), (me.nickname, me.score));
        Assert.Contains(around.list!, r => r.playerId == otherId);
        Assert.Equal(around.list!.Count, around.total);

        // The own record by id carries both scores.
        PlayerInfoData? info = null;
        fx.Client.FetchPlayerInfo(d => info = d, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => info is not null));
        Assert.Equal("Renamed", info!.displayName);
        Assert.Equal("15", info.metadata!["score"]!.ToString());
        Assert.Equal("15", info.metadata!["scoreweek"]!.ToString());

        Assert.DoesNotContain(fx.Log.Entries, e => e.Message.Contains(server.AppSecret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task AWrongSecretIsRefusedAndReportedAsAnError()
    {
        await using var server = await ServerHost.StartAsync(new ServerOptions { DataFolder = _dir, TimeZone = "UTC" });
        using var fx = new OnlineFixture();
        OnlineTime.Provider = TimeProvider.System;
        fx.UseServer(server.BaseUrl.ToString(), "11111111-2222-3333-4444-555555555555");
        string? error = null;
        fx.Client.UpdatePlayerInfo("Runner", 1, 1, _ => Assert.Fail("no success"), e => error = e);
        Assert.True(fx.RunUntil(() => error is not null));
        Assert.StartsWith("401:", error);
        Assert.Contains("invalid signature", error, StringComparison.Ordinal);
    }
}
