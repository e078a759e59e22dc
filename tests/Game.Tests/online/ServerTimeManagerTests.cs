/*
 * Checks the server clock through its public surface, with the network replaced by the static
 * FetchOverride delegate and time driven by an OnlineFixture. The tests build the fixture, set
 * FetchOverride and only then create the manager, because creating it already sends the first
 * query. PendingQueries keeps the callbacks so that a test can answer late, out of order or twice;
 * where an instant result is wanted, the delegate calls a callback itself. The device's date is
 * changed through Clock.Now and elapsed time through AdvanceRunningTime, which shows which of the
 * two the clock follows.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class ServerTimeManagerTests
{
    /// <summary>Clock queries held until the test answers them.</summary>
    private sealed class PendingQueries
    {
        /// <summary>
        /// Entries are in sending order, so index 0 is the query sent at creation. They stay after
        /// being answered: the count is of queries sent, not of open ones.
        /// </summary>
        public List<(Action<ServerTimeDto> ok, Action<string> fail, float at)> Pending { get; } = new();
        public void Install() => ServerTimeManager.FetchOverride = (ok, fail) => Pending.Add((ok, fail, Time.unscaledTime));
    }

    /// <summary>
    /// Both fields name the same whole second, so the expected values hold whichever one the
    /// manager reads.
    /// </summary>
    private static ServerTimeDto At(long seconds) => new() { unixTimeSecond = seconds, unixTimeMilliseconds = seconds * 1000 };

    [Fact]
    public void BeforeAnyAnswerTheDeviceClockStandsIn()
    {
        using var fx = new OnlineFixture(new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.Zero));
        var queries = new PendingQueries();
        queries.Install();
        var clock = ServerTimeManager.Instance!;

        Assert.Equal(ServerConnectionStatus.Syncing, clock.Status);
        Assert.Equal(fx.Clock.Now.ToUnixTimeSeconds(), clock.NowUnixSeconds);
        fx.Clock.Now = fx.Clock.Now.AddDays(-3); // the player moves the device's date
        Assert.Equal(fx.Clock.Now.ToUnixTimeSeconds(), clock.NowUnixSeconds);
        Assert.False(clock.HasSynced);
        // Reading the status and the time sends nothing; the query from creation is still the only
        // one.
        Assert.Single(queries.Pending);
    }

    [Fact]
    public void AfterAnAnswerTheClockRunsOnTheSnapshotWhateverTheDeviceSays()
    {
        using var fx = new OnlineFixture();
        var queries = new PendingQueries();
        queries.Install();
        var clock = ServerTimeManager.Instance!;
        // These 5 s pass between query and answer and must not be counted: the snapshot runs from
        // the answer's arrival, or the result below would be 1,000,095.
        fx.Clock.AdvanceRunningTime(TimeSpan.FromSeconds(5));
        queries.Pending[0].ok(At(1_000_000));

        // 1,000,000 + 90.7 gives 1,000,090.7, and the fraction is dropped; rounding would give
        // 1,000,091.
        fx.Clock.AdvanceRunningTime(TimeSpan.FromSeconds(90.7));
        fx.Clock.Now = fx.Clock.Now.AddYears(3);
        Assert.Equal(1_000_090, clock.NowUnixSeconds);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_000_090).UtcDateTime, clock.NowDateTimeUtc);
        Assert.Equal(ServerConnectionStatus.Connected, clock.Status);
        Assert.True(clock.HasSynced);
        Assert.False(clock.IsPolling);
    }

    [Fact]
    public void UnreachableServerBecomesCannotConnectOnTheHundredthFailureThenAlternates()
    {
        using var fx = new OnlineFixture();
        ServerTimeManager.FetchOverride = (_, fail) => fail("NetworkError 0: refused\n");
        ServerTimeManager? clock = null;
        var events = new List<(ServerConnectionStatus status, int failures)>();
        // Subscribe before the first attempt: creation raises Syncing.
        var go = new GameObject("clock");
        // An inactive object holds back the component's start-up until SetActive(true), which
        // leaves room to subscribe.
        go.SetActive(false);
        clock = go.AddComponent<ServerTimeManager>();
        // The counter is read inside the handler, so the expected pairs also fix whether it
        // changes before or after the event.
        clock.OnStatusChanged += s => events.Add((s, clock.ConsecutiveFailCount));
        go.SetActive(true);

        // The hundredth attempt comes 99 intervals of 10 s after the first, at about 990 s; 1100
        // leaves slack.
        Assert.True(fx.Host.RunUntil(() => clock.Status == ServerConnectionStatus.CannotConnectServer, maxSeconds: 1100));
        Assert.Equal(100, clock.ConsecutiveFailCount);
        Assert.InRange(Time.unscaledTime, 989f, 991f); // first attempt at start, then one every 10 s
        Assert.Equal([(ServerConnectionStatus.Syncing, 0), (ServerConnectionStatus.CannotConnectServer, 100)], events);

        // Two more polls. Each raises Syncing with the old count, then fails, counts up and raises
        // CannotConnectServer: 100 then 101, 101 then 102.
        fx.Host.RunSeconds(20);
        Assert.Equal([
            (ServerConnectionStatus.Syncing, 0), (ServerConnectionStatus.CannotConnectServer, 100),
            (ServerConnectionStatus.Syncing, 100), (ServerConnectionStatus.CannotConnectServer, 101),
            (ServerConnectionStatus.Syncing, 101), (ServerConnectionStatus.CannotConnectServer, 102)], events);
        Assert.True(fx.Log.Contains("[ServerTimeManager] Sync fail: NetworkError 0: refused\n", LogLevel.Error));

        // The delegate is looked up at each attempt, so the next poll succeeds. The counter is
        // already back to 0 when Connected is raised.
        ServerTimeManager.FetchOverride = (ok, _) => ok(At(1_767_000_000));
        fx.Host.RunSeconds(10);
        Assert.Equal((ServerConnectionStatus.Connected, 0), events[^1]);
        Assert.Equal((ServerConnectionStatus.Syncing, 102), events[^2]);
        Assert.False(clock.IsPolling);
    }

    [Fact]
    public void AnIntervalBelowOneSecondPollsOncePerSecond()
    {
        using var fx = new OnlineFixture();
        var queries = new PendingQueries();
        // Fails at once as well as recording, because polling starts only after the first attempt
        // has reported.
        ServerTimeManager.FetchOverride = (ok, fail) => { queries.Pending.Add((ok, fail, Time.unscaledTime)); fail("down"); };
        var clock = ServerTimeManager.Instance!;
        clock.pollIntervalSeconds = 0.2f; // the wait under way keeps its 10 s; later ones take the new interval

        // Ends between two polls so that frame rounding cannot change the count. An interval of
        // 0.2 s taken as it stands would give over twenty attempts.
        fx.Host.RunSeconds(14.5f);
        var times = queries.Pending.Select(p => p.at).ToArray();
        Assert.Equal(6, times.Length); // 0, 10, 11, 12, 13, 14
        // Starts at 2 because the gap between the first two attempts is the old 10 s wait.
        for (int i = 2; i < times.Length; i++) Assert.Equal(1f, times[i] - times[i - 1], 0.05f);
    }

    [Fact]
    public void AttemptsAreSpacedByTheIntervalWhileEarlierOnesAreInFlight()
    {
        using var fx = new OnlineFixture();
        var queries = new PendingQueries();
        queries.Install();
        var clock = ServerTimeManager.Instance!;
        // The first attempt has not reported, so polling has not started yet.
        fx.Host.RunSeconds(30);
        Assert.Single(queries.Pending);

        queries.Pending[0].fail("timeout");
        // The failure at 30 s starts the waits, so attempts follow at about 40, 50 and 60 s. The
        // second and third go unanswered and do not hold up the next.
        fx.Host.RunSeconds(30.5f);
        Assert.Equal(4, queries.Pending.Count);
        Assert.Equal(ServerConnectionStatus.Syncing, clock.Status);

        // The third answers; a late failure of another query leaves the synchronised clock connected.
        queries.Pending[2].ok(At(2_000_000));
        queries.Pending[1].fail("Request timeout");
        Assert.Equal(ServerConnectionStatus.Connected, clock.Status);
        Assert.Equal(2_000_000, clock.NowUnixSeconds);
        // A later answer takes a newer snapshot.
        fx.Clock.AdvanceRunningTime(TimeSpan.FromSeconds(3));
        // Running on from the old snapshot would give 2,000,003, so 2,000,010 shows that it was
        // replaced.
        queries.Pending[3].ok(At(2_000_010));
        Assert.Equal(2_000_010, clock.NowUnixSeconds);
        // Three intervals pass without a new query: the first success ended the polling.
        fx.Host.RunSeconds(30);
        Assert.Equal(4, queries.Pending.Count);
    }

    [Fact]
    public void SettingTheSameStatusTwiceRaisesOneEvent()
    {
        using var fx = new OnlineFixture();
        var queries = new PendingQueries();
        queries.Install();
        var clock = ServerTimeManager.Instance!;
        var events = new List<ServerConnectionStatus>();
        // Subscribed after creation, so the Syncing raised there is not in the list.
        clock.OnStatusChanged += events.Add;

        queries.Pending[0].fail("a"); // Syncing again: no event
        fx.Host.RunSeconds(10.5f);
        queries.Pending[1].fail("b");
        Assert.Empty(events);
        fx.Host.RunSeconds(10);
        queries.Pending[2].ok(At(5));
        // Answers the same query a second time; the status is already Connected, so no event
        // follows.
        queries.Pending[2].ok(At(6));
        Assert.Equal([ServerConnectionStatus.Connected], events);
    }
}
