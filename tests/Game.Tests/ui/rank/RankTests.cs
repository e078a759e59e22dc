/*
 * Checks the ranking screen, its row and footer texts, the rank tab's badge and the settling of
 * ended weeks. Most tests build a hub world on a hand-moved clock, put rows straight into the rank
 * manager's lists or archive, then change its state or run frames and read what the screen shows.
 * The manager, the server time and the clock provider are reached through static members, so each
 * test sets them up through its own world before opening anything. Small theories cover the pure
 * formatting functions without a world.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;
using Tamborin.Manager;
using Tamborin.UI.Rank;

namespace Tamborin.Game.Tests.UI.Rank;

public class RankTests
{
    // Wednesday 30 December 2026, 10:00 UTC: the week turns on Monday 4 January at 12:00.
    private static readonly DateTimeOffset _now = new(2026, 12, 30, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// An omitted name falls back to the id, so tests that care only about order can tell rows
    /// apart by id alone. A ranking of 0 stands for an unranked row.
    /// </summary>
    private static RankPlayerData Row(string id, int ranking, long score, string? name = null, long expire = 0) =>
        new() { userId = id, ranking = ranking, score = score, displayName = name ?? id, expireTimestamp = expire };

    /// <summary>
    /// Builds a hub whose local time and fetched server time come from the same manual clock, so
    /// advancing it moves both together. The fetch reads the clock when called, not when set up.
    /// The caller has to dispose the returned world.
    /// </summary>
    private static (HubWorld w, ManualTimeProvider clock) World(DateTimeOffset? now = null)
    {
        var clock = new ManualTimeProvider(now ?? _now, TimeZoneInfo.Utc);
        var w = new HubWorld();
        OnlineTime.Provider = clock;
        ServerTimeManager.FetchOverride = (ok, _) => ok(new ServerTimeDto { unixTimeSecond = clock.Now.ToUnixTimeSeconds() });
        return (w, clock);
    }

    /// <summary>
    /// Opens the ranking screen through the hub's tab, as a player would, and hands it back only
    /// after a few frames, so that tests can then set the manager's state by hand.
    /// </summary>
    private static RankUI OpenRank(HubWorld w)
    {
        var hub = w.OpenHub();
        w.Press(hub.rankToggle!);
        var rank = w.Get<RankUI>(Consts.UIName.RankUI)!;
        // Let the unanswered board requests settle.
        w.Host.Step(5);
        return rank;
    }

    private static List<RankPlayerData> Shown(RankUI ui) => ui.scrollView!.Rows.ToList();

    [Fact]
    public void TheScreenFollowsTheThreeStatesWithItsPanelsListAndCountdown()
    {
        var (w, clock) = World();
        using var _ = w;
        w.Records.RankUserId = "me-000001";
        w.Records.UserName = "Runner";
        var manager = RankManager.Instance;
        // The states are set by hand here: board reads go to a server that never answers within the test, so
        // no read's failure (or retry) changes them underneath.
        manager.autoRetry = false;
        using var silent = new FakeServer(_ =>
        {
            // The wait is in real time, not host time, and only after it does the server answer
            // with an error.
            Thread.Sleep(TimeSpan.FromSeconds(4));
            return new FakeAnswer(503, "late", "Service Unavailable");
        });
        VelloroApiClient.Instance!.Configure(new OnlineOptions { BaseUrl = silent.BaseUrl, AppSecret = OnlineFixture.Secret });
        var ui = OpenRank(w);

        manager.State = RankConnectState.Disconnected;
        Assert.Equal((false, true, false), (ui.connectedGroup!.activeSelf, ui.disconnectedGroup!.activeSelf, ui.fetchGroup!.activeSelf));
        Assert.Equal(RankUI.NoCountdown, ui.weeklyCountdownText!.text);
        Assert.False(ui.CountdownRunning);

        manager.State = RankConnectState.NeedFetch;
        Assert.Equal((false, false, true), (ui.connectedGroup.activeSelf, ui.disconnectedGroup.activeSelf, ui.fetchGroup.activeSelf));

        long expire = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The rows go in out of order, and the two unranked ones with the lower score first, so
        // the expected list can only come from sorting both groups. The shared expiry is what the
        // countdown runs towards.
        manager.weekSaveDatas.AddRange([Row("b-0000001", 2, 80, expire: expire), Row("zero-50", 0, 50, expire: expire),
            Row("a-0000001", 1, 90, expire: expire), Row("zero-80", 0, 80, expire: expire), Row("me-000001", 3, 40, "Runner", expire)]);
        manager.totalSaveDatas.AddRange([Row("a-0000001", 1, 400), Row("me-000001", 150, 12, "Runner")]);
        // The lists are filled before the state changes, because the checks below read what the
        // screen shows after that change.
        manager.State = RankConnectState.Connected;
        Assert.Equal((true, false, false), (ui.connectedGroup.activeSelf, ui.disconnectedGroup.activeSelf, ui.fetchGroup.activeSelf));
        Assert.True(ui.isPlayFlyAni);
        w.Host.Step(3);
        // Ranked rows by ranking, then the unranked by score.
        Assert.Equal(["a-0000001", "b-0000001", "me-000001", "zero-80", "zero-50"], Shown(ui).Select(r => r.userId));
        var cells = ui.scrollView!.scroller!.ActiveCellViews.OfType<RankCellView>().OrderBy(c => c.dataIndex).ToList();
        // The last two rows have ranking 0, so their 4 and 5 come from the list position plus one.
        Assert.Equal(["1", "2", "3", "4", "5"], cells.Select(c => c.rankText!.text));
        Assert.True(cells[0].top1Root!.activeSelf);
        Assert.False(cells[0].normalFrame!.activeSelf);
        Assert.True(cells[3].normalFrame!.activeSelf);
        // The footer's row is the one whose id equals the RankUserId saved at the start, here
        // ranking 3 with score 40.
        Assert.Equal("3", ui.myFooter!.rankOrTopText!.text);
        Assert.Equal(("Runner", "40"), (ui.myFooter.nameText!.text, ui.myFooter.scoreText!.text));

        // 5 days 2 hours to Monday noon, then the last day, then the last hour.
        Assert.True(ui.CountdownRunning);
        Assert.Equal("05d 02h", ui.weeklyCountdownText.text);
        // Of 5 days 2 hours, 1 hour 30 minutes remain. Running the host for 1.1 s lets the
        // countdown text update, while the manual clock stands still, so the exact value can be
        // compared.
        clock.Advance(TimeSpan.FromDays(5) + TimeSpan.FromMinutes(30));
        w.Host.RunSeconds(1.1f);
        Assert.Equal("01:30:00", ui.weeklyCountdownText.text);
        // Taking 1 hour 15 seconds from 01:30:00 leaves 29 minutes 45 seconds, which drops the
        // hours field.
        clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        w.Host.RunSeconds(1.1f);
        Assert.Equal("29:45", ui.weeklyCountdownText.text);

        // The all-time tab: own row ranked 150 of 2 rows shows "Top 100%".
        w.Press(ui.allTimeBtnOff!);
        Assert.Equal(RankTab.AllTime, ui.CurrentTab);
        Assert.True(ui.allTimeBtnOn!.gameObject.activeSelf);
        Assert.False(ui.weeklyBtnOn!.gameObject.activeSelf);
        Assert.Equal(["a-0000001", "me-000001"], Shown(ui).Select(r => r.userId));
        Assert.Equal("Top 100%", ui.myFooter.rankOrTopText.text);
        // That board never resets: no "Resets in" over it.
        Assert.False(ui.weeklyCountdownText.transform.parent!.gameObject.activeInHierarchy);
        w.Press(ui.weeklyBtnOff!);
        Assert.Equal(RankTab.Weekly, ui.CurrentTab);
        Assert.True(ui.weeklyCountdownText.transform.parent!.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// With a day or more left, minutes and seconds are cut off rather than rounded: 1 day, 0
    /// hours, 59 minutes and 59 seconds still reads "01d 00h". Below one day the hours appear, and
    /// below one hour only minutes and seconds, down to "00:00".
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0, 0, "05d 03h")]
    [InlineData(1, 0, 59, 59, "01d 00h")]
    [InlineData(0, 23, 4, 5, "23:04:05")]
    [InlineData(0, 1, 0, 0, "01:00:00")]
    [InlineData(0, 0, 59, 7, "59:07")]
    [InlineData(0, 0, 0, 0, "00:00")]
    public void TheCountdownFormatFollowsTheLargestUnitLeft(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, RankUI.FormatRemain(d, h, m, s));

    [Fact]
    public void WithoutAServerClockTheCountdownShowsDashes()
    {
        var (w, _) = World();
        using var __ = w;
        // Replaces the working fetch that World installed, before the screen opens, so no server
        // time is obtained. The connected state alone must not start a countdown from local time.
        ServerTimeManager.FetchOverride = (_, fail) => fail("down");
        var ui = OpenRank(w);
        RankManager.Instance.State = RankConnectState.Connected;
        w.Host.RunSeconds(1.1f);
        Assert.Equal(RankUI.NoCountdown, ui.weeklyCountdownText!.text);
    }

    /// <summary>
    /// Null and empty names are both passed over. An id of seven or eight characters is cut to its
    /// first six, while one of three characters is too short to use and gives "Player", as a
    /// missing id does.
    /// </summary>
    [Theory]
    [InlineData("Shown", "user", "abcdefgh", "Shown")]
    [InlineData("", "user", "abcdefgh", "user")]
    [InlineData(null, null, "abcdefgh", "abcdef")]
    [InlineData(null, "", "abcdefg", "abcdef")]
    [InlineData(null, null, "abc", "Player")]
    [InlineData(null, null, null, "Player")]
    public void RowNamesFallBackToTheUserNameThenTheIdThenPlayer(string? display, string? user, string? id, string expected) =>
        Assert.Equal(expected, RankCellView.DisplayName(new RankPlayerData { displayName = display, username = user, userId = id }));

    /// <summary>
    /// 101 of 1000 is 10.1 percent and rounds up to 11, while an exact 20 stays 20. Rank 1 of 1000
    /// is 0.1 percent and becomes 1. A ranking beyond the total gives 100, and so does a total of
    /// 0, which must not end in a division error.
    /// </summary>
    [Theory]
    [InlineData(150, 101, 100)]
    [InlineData(101, 1000, 11)]
    [InlineData(200, 1000, 20)]
    [InlineData(101, 0, 100)]
    [InlineData(1, 1000, 1)]
    public void TheFooterPercentIsTheCeilingLimitedToOneToHundred(int ranking, int total, int percent) =>
        Assert.Equal(percent, MyRankFooterView.TopPercent(ranking, total));

    [Fact]
    public void TheFooterWithoutARowOrUnrankedAndAnUnrankedRowsPlace()
    {
        var (w, _) = World();
        using var __ = w;
        w.Records.RankUserId = "me-000001";
        w.Records.UserName = "Runner";
        var ui = OpenRank(w);
        var manager = RankManager.Instance;
        manager.State = RankConnectState.Connected;
        // No row carries the player's id yet, so the name comes from the saved records and the
        // score is 0.
        Assert.Equal(("Top 100%", "Runner", "0"), (ui.myFooter!.rankOrTopText!.text, ui.myFooter.nameText!.text, ui.myFooter.scoreText!.text));

        // The player's own row exists now but has ranking 0, which turns the footer's place into
        // dashes. Its score of 1234 also shows the thousands separator.
        manager.weekSaveDatas.AddRange([Row("a-0000001", 1, 5000), Row("x-1", 2, 10), Row("y-1", 3, 9), Row("z-1", 4, 8), Row("me-000001", 0, 1234, "Runner")]);
        manager.State = RankConnectState.NeedFetch;
        Assert.Equal(("--", "Runner", "1,234"), (ui.myFooter.rankOrTopText.text, ui.myFooter.nameText.text, ui.myFooter.scoreText.text));
        // The footer has followed the state change already, but the list gets a few frames before
        // its cells are looked up.
        w.Host.Step(3);
        var mine = ui.scrollView!.scroller!.ActiveCellViews.OfType<RankCellView>().Single(c => c.dataIndex == 4);
        // An unranked row at list position 4 shows rank 5.
        Assert.Equal("5", mine.rankText!.text);
        Assert.Equal("5,000", ui.scrollView.scroller.ActiveCellViews.OfType<RankCellView>().Single(c => c.dataIndex == 0).scoreText!.text);
    }

    [Fact]
    public void ANewSeasonLightsTheRankTabBadgeUntilTheLeaderboardIsViewedAndNotAgainAfterARestart()
    {
        var (w, _) = World();
        using var __ = w;
        var hub = w.OpenHub();
        var badge = hub.rankToggle!.transform.Find("RedPoint")!.gameObject;
        Assert.False(badge.activeSelf);
        long expire = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        RankManager.Instance.weekSaveDatas.Add(Row("a-0000001", 1, 10, expire: expire));
        // The row was added straight to the list, so the host runs for a little over a second
        // before the badge is read. The later checks wait just as long, so a badge that stays dark
        // had the same chance to light.
        w.Host.RunSeconds(1.2f);
        Assert.True(badge.activeSelf);
        Assert.True(RedPointManager.Instance.ShouldShowRedPoint(RedPointFeature.Leaderboard));

        // Opening the tab clears the badge at once, with no extra wait. Going back to the songs
        // tab then shows that the season already seen doesn't light it again.
        w.Press(hub.rankToggle);
        Assert.False(badge.activeSelf);
        w.Press(hub.songToggle!);
        w.Host.RunSeconds(1.2f);
        Assert.False(badge.activeSelf);

        // A restart with the same season: nothing new to see.
        w.Restart();
        ServerTimeManager.FetchOverride = (_, fail) => fail("down");
        var again = w.OpenHub();
        // The same row with the same expiry stands for the season viewed before the restart, so
        // the badge stays dark only if that viewing was saved.
        RankManager.Instance.weekSaveDatas.Add(Row("a-0000001", 1, 10, expire: expire));
        w.Host.RunSeconds(1.2f);
        Assert.False(again.rankToggle!.transform.Find("RedPoint")!.gameObject.activeSelf);
    }

    [Fact]
    public void AnArchivedWeekWithTheCurrentPlayersScoreLightsTheBadge()
    {
        var (w, _) = World();
        using var __ = w;
        w.Records.RankUserId = "me-000001";
        var hub = w.OpenHub();
        var badge = hub.rankToggle!.transform.Find("RedPoint")!.gameObject;
        long ended = _now.AddDays(-2).ToUnixTimeMilliseconds();
        // Another player's archived row comes first and must leave the badge dark. This shows that
        // it is the player's own id, and not just any archived week, that lights it.
        RankManager.Instance.ArchiveWeekRecord(Row("other-01", 1, 10, expire: ended));
        w.Host.RunSeconds(1.2f);
        Assert.False(badge.activeSelf);
        RankManager.Instance.ArchiveWeekRecord(Row("me-000001", 2, 7, expire: ended));
        w.Host.RunSeconds(1.2f);
        Assert.True(badge.activeSelf);
        w.Press(hub.rankToggle);
        Assert.False(RedPointManager.Instance.ShouldShowRedPoint(RedPointFeature.Leaderboard));
    }

    /// <summary>
    /// An ended week that holds the player's row takes precedence when the board is first shown.
    /// Showing it records its expiry as settled, and the following refresh then moves on to the
    /// current week's rows. Without that record, the refresh would bring the old week back.
    /// </summary>
    [Fact]
    public void ShowingAnEndedWeekSettlesItSoTheNextReloadShowsTheCurrentWeek()
    {
        var (w, _) = World();
        using var __ = w;
        w.Records.RankUserId = "me-000001";
        var manager = RankManager.Instance;
        long ended = _now.AddDays(-2).ToUnixTimeMilliseconds();
        long current = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        manager.ArchiveWeekRecord(Row("me-000001", 4, 33, expire: ended));
        manager.weekSaveDatas.Add(Row("now-0001", 1, 5, expire: current));
        var ui = OpenRank(w);
        manager.State = RankConnectState.Connected;
        Assert.Equal(ended, manager.GetSettledExpireTimestamp());
        ui.scrollView!.RefreshCurrent();
        Assert.Equal(["now-0001"], Shown(ui).Select(r => r.userId));
    }
}
