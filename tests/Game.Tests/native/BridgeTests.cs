/*
 * Covers the calls between the game and DesktopToolkit: ads, banner, analytics, lifecycle reports
 * and remote values. Each test builds its own TestWorld, acts through Receiver, Ads or the
 * toolkit, and steps frames before it looks, because reports reach the game in a later frame.
 * Results are read from callbacks, the world's log or the files in its data folder. Settings that
 * a test needs are replaced after the world is made and before the call that uses them.
 */
using System.Text.Json;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Native;

public class BridgeTests
{
    /// <summary>
    /// Looked up at each use and not kept in a field, because every test makes its own world and
    /// the instance has to be the one that belongs to it.
    /// </summary>
    private static ReceiveJavaCall Receiver => ReceiveJavaCall.Instance!;
    private static AdAndroidUtil Ads => AdAndroidUtil.Instance!;

    /// <summary>
    /// Only the exact text "1" earns the reward; "true" and an empty text count as no reward.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("true", false)]
    public void VideoAdCloseRewardsOnlyOnOneAFrameLater(string arg, bool expected)
    {
        using var world = new TestWorld();
        // Three states are needed: null means the callback has not run yet, which is checked
        // before the step, while false is a real answer.
        bool? got = null;
        Receiver.callback_VideoAdClose = r => got = r;
        Receiver.VideoAdClose(arg);
        Assert.Null(got);
        world.Host.Step();
        Assert.Equal(expected, got);
        Assert.True(world.Log.Contains("VideoAdClose: " + arg));
    }

    /// <summary>
    /// A report may come when nobody is waiting for it, so no callback is set here and the frames
    /// must pass without an error in the log.
    /// </summary>
    [Fact]
    public void ReportsWithoutACallbackDoNothing()
    {
        using var world = new TestWorld();
        Receiver.VideoAdClose("1");
        Receiver.FullAdClose("");
        world.Host.Step(2);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The reports take effect in the next frame: showing sets the time scale to 0, hiding sets it
    /// back to 1.
    /// </summary>
    [Fact]
    public void NativeShowAndHideStopAndRestartTheClock()
    {
        using var world = new TestWorld();
        Receiver.OnNativeShow();
        world.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Receiver.OnNativeHide();
        world.Host.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ARewardedSponsorCardPaysOutAfterItsCountdown()
    {
        using var world = new TestWorld();
        Assert.True(Ads.IsHaveRewardedAd());
        bool? reward = null;
        Ads.ShowRewardedAd("Revive", r => reward = r, "game;game_relive;1001");
        // The flag is stored as soon as the ad is shown, before the countdown has ended and before
        // any reward is given.
        Assert.True(RecordDataManager.Instance!.GetBool("CanRequestReward", false));
        var card = DesktopToolkit.Current.CurrentCard!;
        Assert.Equal(("Revive", "game;game_relive;1001"), (card.Placement, card.RevenueValueList));
        // The countdown runs on unscaled time, so a stopped game clock does not hold it.
        Time.timeScale = 0f;
        Assert.True(world.Host.RunUntil(() => reward is not null, maxSeconds: 10f));
        Assert.True(reward);
        Assert.Null(DesktopToolkit.Current.CurrentCard);
    }

    [Fact]
    public void AClaimedCardClosedEarlyGivesNoReward()
    {
        using var world = new TestWorld();
        SponsorCard? shown = null;
        // The card is claimed the moment it is shown. Claiming does not pay by itself: the card
        // stays open and is closed below before its countdown is over.
        DesktopToolkit.Current.SponsorCardShown += c => { shown = c; c.Claim(); };
        bool? reward = null;
        Ads.ShowRewardedAd("UnlockSong", r => reward = r, "home;unlock_song;7");
        // Five frames are far less than the countdown, and the check that the card is still open
        // confirms it. Were it closed already, this would be the test of a finished card.
        world.Host.Step(5);
        Assert.NotNull(shown);
        Assert.False(shown!.IsClosed);
        shown.Close();
        world.Host.Step(2);
        // The assertion also fails on null, so it shows that the callback did run and said no.
        Assert.False(reward);
    }

    [Fact]
    public void AnInterstitialReportsItsClose()
    {
        using var world = new TestWorld();
        int closed = 0;
        Assert.True(Ads.IsHaveFullAd());
        Ads.ShowFullAd(() => closed++, "gameover;game_over;7");
        Assert.Equal(0, closed);
        Assert.True(world.Host.RunUntil(() => closed > 0, maxSeconds: 10f));
        // More frames after the first report, so that a second one would be counted and break the
        // check for exactly one.
        world.Host.Step(3);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Without a provider no ad is available, but a caller that shows one anyway still gets its
    /// callback, with false. Otherwise a game waiting for the end of the ad would wait for ever.
    /// </summary>
    [Fact]
    public void WithAdsOffNothingIsLoadedAndAShowStillEnds()
    {
        using var world = new TestWorld();
        GameSettings.Current = new SettingsLoader().AddDefaults([new("Toolkit:AdProvider", "None")]).Load();
        Assert.False(Ads.IsHaveRewardedAd());
        Assert.False(Ads.IsHaveFullAd());
        bool? reward = null;
        Ads.ShowRewardedAd("Revive", r => reward = r, "");
        world.Host.Step(2);
        Assert.False(reward);
        Ads.UpdateBannerVisiable(true);
        // The wish to see the banner is kept even with ads off; only the strip that would be drawn
        // for it is held back.
        Assert.True(DesktopToolkit.Current.BannerVisible);
        Assert.False(DesktopToolkit.Current.ShowsSponsorStrip);
    }

    [Fact]
    public void TheBannerStateIsKept()
    {
        using var world = new TestWorld();
        var changes = new List<bool>();
        DesktopToolkit.Current.BannerVisibilityChanged += changes.Add;
        Ads.UpdateBannerVisiable(true);
        // Asking for the state that already holds raises no event, so three calls give just two
        // changes: true, then false.
        Ads.UpdateBannerVisiable(true);
        Assert.True(DesktopToolkit.Current.ShowsSponsorStrip);
        Ads.UpdateBannerVisiable(false);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void AnalyticsParametersAreJoinedAndWrittenAsPairs()
    {
        using var world = new TestWorld();
        var analytics = AnalyticsUtil.Instance!;
        analytics.LogEventWithParam("song_revive_click", [new("id", "12"), new("star", "2"), new("action", "continue")]);
        // An event with an empty or a null list is not written at all, while LogEventNoParam does
        // write one. Four calls therefore leave two lines.
        analytics.LogEventWithParam("dropped", []);
        analytics.LogEventWithParam("dropped", null);
        analytics.LogEventNoParam("plain");
        var lines = File.ReadAllLines(Path.Combine(world.Data, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        Assert.Equal("song_revive_click", root.GetProperty("name").GetString());
        Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
        // The pairs are compared in order, so the parameters must be written in the order in which
        // they were given.
        var pairs = root.GetProperty("params").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString());
        Assert.Equal(["id=12", "star=2", "action=continue"], pairs);
        Assert.Contains("\"name\":\"plain\"", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheJoinedTextsHaveOneSeparatorBetweenEachPair()
    {
        var keys = string.Join(";", new[] { "a", "b", "c" });
        Assert.Equal(2, keys.Count(c => c == ';'));
        using var world = new TestWorld();
        // Keys and values are split at the semicolons and paired by position. With three keys and
        // two values, a gets 1, b gets 2 and c is written with an empty text instead of being
        // dropped.
        new AnalyticsLibrary().trackMultiEvent("e", "a;b;c", "1;2");
        var line = File.ReadAllLines(Path.Combine(world.Data, "analytics.jsonl")).Single();
        Assert.Contains("\"params\":{\"a\":\"1\",\"b\":\"2\",\"c\":\"\"}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void StartReportsTheHandshakeBannerAndRemoteConfig()
    {
        using var world = new TestWorld();
        // Read only to have the receiver in place before Start sends its reports to it.
        _ = Receiver;
        DesktopToolkit.Current.Start();
        world.Host.Step(3);
        Assert.True(world.Log.Contains("ReceiveJavaCall.InitLauncher"));
        Assert.True(world.Log.Contains("AdAndroidUtil.InitLauncher"));
        Assert.True(Receiver.isBannerLoadSuccess);
        Assert.True(world.Log.Contains("ReceiveJavaCall.OnFetchRemoteConfig"));
        Assert.True(ABTestManager.Instance.isReady);
    }

    [Fact]
    public void FocusAndQuitFollowTheLifecycle()
    {
        using var world = new TestWorld();
        _ = Receiver;
        // One loss and one return of focus must bring all four activity reports, each to both the
        // receiver and the ad class.
        DesktopToolkit.Current.NotifyFocus(false);
        DesktopToolkit.Current.NotifyFocus(true);
        world.Host.Step();
        foreach (var name in new[] { "OnActivityPause", "OnActivityStop", "OnActivityStart", "OnActivityResume" })
        {
            Assert.True(world.Log.Contains("ReceiveJavaCall." + name), name);
            Assert.True(world.Log.Contains("AdAndroidUtil." + name), name);
        }
        // The destroy report belongs to the end of a session, so the world is restarted to bring
        // it about.
        world.Restart();
        Assert.True(world.Log.Contains("ReceiveJavaCall.OnActivityDestroy"));
    }

    [Fact]
    public void RemoteValuesAreRefreshedFromTheServer()
    {
        using var world = new TestWorld();
        // The local file says 1 and the server says 2, so each value read later tells where it
        // came from.
        world.DataFile("remote_config.json", """{"health": 1}""");
        using var server = new FakeServer(_ => FakeServer.Json("""{"code":0,"message":"ok","data":{"health":2}}"""));
        // The game's 5 s limit is for players; on a busy test machine the loopback answer may take longer, and a
        // fetch given up on would fall back to the local values and never reach the server.
        GameSettings.Current = new SettingsLoader().AddDefaults([
            new("Toolkit:RemoteConfigUrl", server.Url("/api/x/config")),
            new("Toolkit:RemoteConfigTimeoutSeconds", "30"),
        ]).Load();
        _ = Receiver;
        DesktopToolkit.Current.Start();
        // Straight after Start the local value is served; the game does not stand still until the
        // server has answered.
        Assert.Equal(1, new RemoteConfigLibrary().getLong("health"));
        Assert.True(StepUntil(world, () => ABTestManager.Instance.isReady));
        Assert.Equal("/api/x/config", Assert.Single(server.Requests).Target);
        Assert.Equal(2, new RemoteConfigLibrary().getLong("health"));
        // The fetched value is also written back over the local file, in place of the 1 it held.
        Assert.Contains("\"health\": 2", File.ReadAllText(Path.Combine(world.Data, "remote_config.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain object is taken as the values themselves. One with a code is accepted only when the
    /// code is 0, so 500 gives null even though it carries data. An array or text that is not JSON
    /// also gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1}""", true)]
    [InlineData("""{"code":0,"data":{"a":1}}""", true)]
    [InlineData("""{"code":500,"data":{"a":1}}""", false)]
    [InlineData("[1]", false)]
    [InlineData("not json", false)]
    public void RemoteValueTexts(string text, bool accepted) => Assert.Equal(accepted, DesktopToolkit.ParseValues(text) is not null);

    // A real loopback exchange takes wall-clock time, which fixed steps do not wait for.
    private static bool StepUntil(TestWorld world, Func<bool> condition)
    {
        // Pauses 2 ms between frames and gives up after 30 s with false, which fails the caller's
        // assertion instead of hanging the run. The condition is looked at before the time, so a
        // result that arrives late in the last round still counts.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) return false;
            world.Host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
