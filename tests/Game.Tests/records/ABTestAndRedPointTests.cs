/*
 * Checks remote configuration reads and the red-point badge against the real singletons. Each test
 * builds a TestWorld first, since the managers are then reached through their static Instance. The
 * configuration tests write remote_config.json into the world, run the manager's setup and look at
 * Consts, the record store and the log. The badge tests call the manager's Mark methods and watch
 * either its change event or the active state of objects carrying a binder.
 */
using Tamborin.Engine;
using Tamborin.Manager;

namespace Tamborin.Game.Tests.Records;

public class ABTestManagerTests
{
    /// <summary>
    /// Only 1 and 2 are taken over as the maximum, as a number or as quoted text. For 0 and 5 the
    /// expected 3 is the value already in place, which is why the file can say 5 and the result
    /// still be 3. Whatever ends up in Consts must also be stored.
    /// </summary>
    [Theory]
    [InlineData("0", 3)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("5", 3)]
    [InlineData("\"2\"", 2)]
    public void RemoteHealthSetsMaxHp(string health, int maxHp)
    {
        using var world = new TestWorld();
        world.DataFile("remote_config.json", $$"""{"health": {{health}}, "unlock_coin": 120}""");
        ABTestManager.Instance.InitGameSetting();
        Assert.Equal(maxHp, Consts.MaxHp);
        Assert.Equal(120, Consts.UnlockCoin);
        Assert.Equal(maxHp, RecordDataManager.Instance!.GetInt("HealthKey", -1));
        Assert.Equal(120, RecordDataManager.Instance!.GetInt("UnlockCoinKey", -1));
        Assert.True(world.Log.Contains(" Consts.MaxHp" + maxHp));
    }

    /// <summary>
    /// Starting from 2 instead of 3 shows that a health of 5 leaves the current value alone rather
    /// than resetting it. With unlock_coin missing, the coin price reads 0.
    /// </summary>
    [Fact]
    public void UnchangedHealthKeepsAnEarlierValue()
    {
        using var world = new TestWorld();
        Consts.MaxHp = 2;
        world.DataFile("remote_config.json", """{"health": 5}""");
        ABTestManager.Instance.InitGameSetting();
        Assert.Equal(2, Consts.MaxHp);
        Assert.Equal(0, Consts.UnlockCoin);
    }

    /// <summary>
    /// InitConfig is not called here, so a string read gives null. Once bound, a missing key gives
    /// an empty string instead, as the next test shows.
    /// </summary>
    [Fact]
    public void UnboundReadsGiveEmptyValuesWithoutLogging()
    {
        using var world = new TestWorld();
        var ab = ABTestManager.Instance;
        Assert.Null(ab.GetString("songdata"));
        Assert.Equal(0, ab.GetLong("health"));
        Assert.False(ab.GetBoolean("x"));
        Assert.Equal(0.0, ab.GetDouble("x"));
        Assert.False(world.Log.Contains("RemoteConfig->"));
    }

    [Fact]
    public void BoundReadsLogKeyAndValue()
    {
        using var world = new TestWorld();
        world.DataFile("remote_config.json", """{"flag": true, "ratio": 0.5, "name": "abc"}""");
        var ab = ABTestManager.Instance;
        ab.InitConfig();
        Assert.Equal("abc", ab.GetString("name"));
        Assert.True(ab.GetBoolean("flag"));
        Assert.Equal(0.5, ab.GetDouble("ratio"));
        Assert.Equal("", ab.GetString("missing"));
        Assert.True(world.Log.Contains("RemoteConfig->key:name,value:abc"));
        Assert.True(world.Log.Contains("RemoteConfig->key:ratio,value:0.5"));
    }
}

public class RedPointTests
{
    [Fact]
    public void MarksAnnounceTheBadgeRule()
    {
        using var world = new TestWorld();
        var manager = RedPointManager.Instance;
        var seen = new List<bool>();
        manager.OnRedPointChanged += (f, show) => seen.Add(show);
        manager.MarkLeaderboardNewSeasonOpened();
        manager.MarkLeaderboardViewedByPlayer();
        // The badge is already off at this point, yet a second false is expected: the event
        // follows each of these marks, not just changes of state.
        manager.MarkLeaderboardSeasonSettledNoScore();
        manager.MarkLeaderboardSeasonSettledWithScore();
        Assert.Equal([true, false, false, true], seen);
        Assert.False(manager.ShouldShowRedPoint((RedPointFeature)5));
        // The last mark left the badge on, so the false read from the new instance shows that
        // Release dropped the state.
        RedPointManager.Release();
        Assert.False(RedPointManager.Instance.ShouldShowRedPoint(RedPointFeature.Leaderboard));
    }

    /// <summary>
    /// The binder has no target set, so it switches the object it sits on. It must go on hearing
    /// the manager while that object is inactive, or the badge could not come back.
    /// </summary>
    [Fact]
    public void ABinderFollowsTheRuleEvenAfterHidingItself()
    {
        using var world = new TestWorld();
        var badge = new GameObject("badge");
        badge.AddComponent<RedPointViewBinder>();
        Assert.False(badge.activeSelf);
        RedPointManager.Instance.MarkLeaderboardNewSeasonOpened();
        Assert.True(badge.activeSelf);
        RedPointManager.Instance.MarkLeaderboardViewedByPlayer();
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void ABinderOnAParentTogglesItsTargetAndIgnoresOtherFeatures()
    {
        using var world = new TestWorld();
        var parent = new GameObject("button");
        var dot = new GameObject("dot");
        dot.transform.SetParent(parent.transform, false);
        // The parent is inactive while the binder is added, so target is set before activation
        // applies the rule to it.
        parent.SetActive(false);
        parent.AddComponent<RedPointViewBinder>().target = dot;
        parent.SetActive(true);
        Assert.False(dot.activeSelf);
        RedPointManager.Instance.MarkLeaderboardSeasonSettledWithScore();
        Assert.True(dot.activeSelf && parent.activeSelf);

        // The leaderboard badge is on by now, so a binder that ignored its feature would leave
        // this object visible.
        var other = new GameObject("other");
        other.SetActive(false);
        other.AddComponent<RedPointViewBinder>().feature = (RedPointFeature)3;
        other.SetActive(true);
        Assert.False(other.activeSelf);
        RedPointManager.Instance.MarkLeaderboardNewSeasonOpened();
        Assert.False(other.activeSelf);
    }
}
