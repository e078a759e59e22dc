/*
 * Tests the replay rule at two levels: NonceStore alone, and a whole server across a restart. The
 * store tests pass the current time into TryUse themselves, so they can move past the window
 * without waiting. The restart test starts a second server on the first one's data folder and
 * sends it the same request again.
 */
using System.Net;
using System.Text.Json;
using Tamborin.Server.Security;

namespace Tamborin.Server.Tests;

public class NonceStoreTests
{
    private const long Window = 300;
    /// <summary>
    /// In Unix seconds, the unit TryUse takes for both the time stamp and the current time.
    /// </summary>
    private static readonly long _now = TestServer.DefaultStart.ToUnixTimeSeconds();

    [Fact]
    public void AMillionNoncesFromOneClientInsideOneWindowLockNoOtherClientOut()
    {
        var store = new NonceStore(Window);
        const int flood = 1_000_000;
        // One client, one second, a million fresh nonces, from many threads at once.
        var accepted = 0;
        Parallel.For(0, flood, i =>
        {
            // Many threads run this body, so the count needs an atomic increment; a plain one
            // could lose updates and fail the test wrongly.
            if (store.TryUse("flood-" + i, _now, _now))
                Interlocked.Increment(ref accepted);
        });
        Assert.Equal(flood, accepted);
        // The store still holds the whole million: none was dropped to make room.
        Assert.Equal(flood, store.Count);

        // Other clients are still served, over the whole window, and the flood's nonces still cannot be replayed.
        for (var i = 0; i < 1000; i++)
            Assert.True(store.TryUse(Guid.NewGuid().ToString("D"), _now - Window + i % (2 * Window), _now + 1));
        // One second later the time stamp is still inside the window, so only the remembered nonce
        // can cause the refusal.
        Assert.False(store.TryUse("flood-123456", _now, _now + 1));
    }

    [Fact]
    public void TheSameNonceRacedFromManyThreadsIsAcceptedOnce()
    {
        var store = new NonceStore(Window);
        var nonce = Guid.NewGuid().ToString("D");
        var accepted = 0;
        Parallel.For(0, 64, _ =>
        {
            if (store.TryUse(nonce, _now, _now))
                Interlocked.Increment(ref accepted);
        });
        // Exactly one: zero would mean a fresh nonce was refused, more than one that check and
        // insert are not a single step.
        Assert.Equal(1, accepted);
    }

    [Fact]
    public void NoncesAreForgottenOnlyOnceTheirTimeStampHasLeftTheWindow()
    {
        var store = new NonceStore(Window);
        // Both edges are accepted: 300 seconds behind the clock here and 300 ahead on the next
        // line.
        Assert.True(store.TryUse("old", _now - Window, _now));
        Assert.True(store.TryUse("new", _now + Window, _now));

        // At the window's far edge the old time stamp is still acceptable, so its nonce is still refused.
        Assert.False(store.TryUse("old", _now - Window, _now));
        // Well past it, the old bucket is dropped as a whole; the nonce with a later time stamp stays.
        Assert.True(store.TryUse("probe", _now + Window, _now + Window));
        // The two left are "new" and "probe". At _now + 300 the stamp of "old" is 600 seconds
        // behind, and it is gone.
        Assert.Equal(2, store.Count);
        Assert.False(store.TryUse("new", _now + Window, _now + Window));
    }

    [Fact]
    public async Task ANonceUsedBeforeARestartIsStillRefusedAfterIt()
    {
        await using var first = await TestServer.StartAsync();
        var body = JsonSerializer.Serialize(TestServer.SaveBody("Alice", "device-a", score: 10));
        // The nonce is set by hand so that the same one can be sent again to the second server.
        var request = new SignedRequest(HttpMethod.Post, "/api/tamborin/player/save", body) { Nonce = Guid.NewGuid().ToString("D") };
        using (var accepted = await first.SendAsync(request))
            Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        // Stops the first server before the second opens the same data folder.
        await first.Server.StopAsync();

        // Twenty seconds is well inside the window, so the replay cannot be refused merely for an
        // old time stamp.
        var clock = ManualTimeProvider.WithRealRunningTime(first.Clock.GetUtcNow().AddSeconds(20));
        await using var second = await ServerHost.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(first.Root, "data"), AppSecret = TestServer.Secret, TimeZone = "UTC", RateLimitPermits = 0,
        }, clock);
        using var http = new HttpClient { BaseAddress = second.BaseUrl };

        // Repeats the first request's time stamp as well: the first clock has not moved since that
        // request was sent.
        using var replay = await TestServer.SendAsync(http, clock.GetUtcNow(), request with { Timestamp = first.Clock.GetUtcNow().ToUnixTimeSeconds() });
        // The same body without the used nonce must pass, which shows that the refusal concerns
        // the nonce and not the restarted server.
        using var fresh = await TestServer.SendAsync(http, clock.GetUtcNow(), request with { Nonce = null });

        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        Assert.Equal("replay rule: nonce already used", (await TestServer.ReadJsonAsync(replay)).GetProperty("message").GetString());
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
    }
}
