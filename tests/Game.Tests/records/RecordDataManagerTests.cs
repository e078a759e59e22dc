/*
 * Pins down how player records are stored and read back: the enciphered text format, fallbacks for
 * unreadable values, and the rules for coins, profile, first launch and one-time events. Tests
 * write through RecordDataManager and inspect the world's raw store, or plant raw text in the
 * store and read it through the manager. A TestWorld has to exist before the manager is used.
 * Where persistence matters, the store is saved and the world restarted in between.
 */
using CsCheck;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Records;

public class RecordDataManagerTests
{
    /// <summary>
    /// Looked up afresh on each use, so code after a world restart talks to the current instance
    /// instead of a kept one.
    /// </summary>
    private static RecordDataManager Records => RecordDataManager.Instance!;

    /// <summary>
    /// The cut plain[3..] drops the QZ_ marker, because Save puts it in front itself: for QZ_42 the
    /// test saves 42 and expects the enciphered form of the whole QZ_42. If these stored texts
    /// change, values already saved by players stop being readable.
    /// </summary>
    [Theory]
    [InlineData("QZ_42", "BTgNA0M=")]
    [InlineData("QZ_Player", "BTgNZx1TNQgq")]
    [InlineData("QZ_", "BTgN")]
    public void TheFormatIsFixed(string plain, string stored)
    {
        using var world = new TestWorld();
        Records.Save("k", plain[3..]);
        Assert.Equal(stored, world.Store.GetString("k"));
        Assert.Equal(plain[3..], Records.GetString("k", "default"));
    }

    [Fact]
    public void IntegersAndBooleansUseTheSameFormat()
    {
        using var world = new TestWorld();
        Records.Save("n", 42);
        Assert.Equal("BTgNA0M=", world.Store.GetString("n"));
        Records.Save("b", true);
        Assert.Equal(1, Records.GetInt("b", 0));
        Assert.True(Records.GetBool("b", false));
    }

    [Fact]
    public void TheKeyIsASetting()
    {
        using var world = new TestWorld();
        // The settings are replaced before the first save, so write and read both use the new key;
        // the number still comes back while its stored form differs from the default one.
        GameSettings.Current = new SettingsLoader().AddDefaults([new("Store:Key", "another-key-17chr")]).Load();
        Records.Save("n", 42);
        Assert.NotEqual("BTgNA0M=", world.Store.GetString("n"));
        Assert.Equal(42, Records.GetInt("n", 0));
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("another-key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values are put into the store directly, without cipher or marker, as a number or as text.
    /// Reads accept them, and only a key that is absent, such as VibrateOn, gives the default.
    /// Increment turns 4 into 5 and writes it back enciphered, so an old entry changes format at
    /// its next write.
    /// </summary>
    [Fact]
    public void PlainValuesFromEarlierVersionsStillRead()
    {
        using var world = new TestWorld();
        world.Store.SetInt("PlayGameCount", 4);
        world.Store.SetString("CountryCode", "DE");
        world.Store.SetInt("MusicOn", 0);
        Assert.Equal(4, Records.GetInt("PlayGameCount", 0));
        Assert.Equal("DE", Records.GetString("CountryCode", ""));
        Assert.False(Records.GetBool("MusicOn", true));
        Assert.True(Records.GetBool("VibrateOn", true));
        Assert.Equal(5, Records.Increment("PlayGameCount"));
        Assert.Equal(StoreCipherText("5"), world.Store.GetString("PlayGameCount"));
    }

    /// <summary>
    /// Uses the default key, so it matches the store only in tests that leave GameSettings alone.
    /// </summary>
    private static string StoreCipherText(string value) => new StoreCipher(new StoreSettings().Key).Encrypt(value);

    /// <summary>
    /// An undecipherable value must act like a missing one: null from LoadDecrypted and the
    /// caller's default elsewhere. The defaults 7 and true are picked so that a zero or false made
    /// from the bad text would fail the test.
    /// </summary>
    [Theory]
    [InlineData("Gg0fVgNZKR8=")] // valid Base64 that deciphers without the marker
    [InlineData("not base64!")]
    [InlineData("/w==")] // deciphers to bytes that are not UTF-8
    public void UndecipherableValuesAreAbsent(string stored)
    {
        using var world = new TestWorld();
        world.Store.SetString("k", stored);
        Assert.Null(Records.LoadDecrypted("k"));
        Assert.Equal(7, Records.GetInt("k", 7));
        Assert.True(Records.GetBool("k", true));
    }

    [Fact]
    public void EmptyStringsAndWordBooleans()
    {
        using var world = new TestWorld();
        // A saved empty string is a value of its own, so the fallback must not replace it.
        Records.Save("s", "");
        Assert.Equal("", Records.GetString("s", "fallback"));
        world.Store.SetString("t", "BTgNYwNHKQ=="); // "QZ_True"
        Assert.True(Records.GetBool("t", false));
        Records.Save("f", "false");
        Assert.False(Records.GetBool("f", true));
        Records.Save("z", 0);
        Assert.False(Records.GetBool("z", true));
        // A number other than 1 reads as false. The default is true here, which shows that the
        // answer comes from the stored 2.
        Records.Save("n", 2);
        Assert.False(Records.GetBool("n", true));
    }

    /// <summary>
    /// A prefix and an id are joined with an underscore, so SongStar and 7 share the entry
    /// SongStar_7 and either form reads it. Increment counts an absent entry as 0 and returns 1.
    /// </summary>
    [Fact]
    public void PrefixedKeys()
    {
        using var world = new TestWorld();
        Records.Save("SongStar", "7", 3);
        Assert.Equal(3, Records.GetInt("SongStar_7", 0));
        Assert.Equal(3, Records.GetInt("SongStar", "7", 0));
        Assert.Equal(1, Records.Increment("GuideStep", "1"));
    }

    /// <summary>
    /// Traced: 30 is announced, 30 again is not, taking 50 stops at 0 and is announced, and adding
    /// 0 is silent. Adding 10 to int.MaxValue stays at the maximum instead of wrapping round, so
    /// nothing changes and nothing is announced. Stars stop at zero in the same way.
    /// </summary>
    [Fact]
    public void CoinsNeverGoBelowZeroAndAnnounceRealChangesOnly()
    {
        using var world = new TestWorld();
        var seen = new List<int>();
        Records.OnCoinChanged += seen.Add;
        Records.Coin = 30;
        Records.Coin = 30;
        Records.AddCoin(-50);
        Records.AddCoin(0);
        Records.Coin = int.MaxValue;
        Records.AddCoin(10);
        Assert.Equal([30, 0, int.MaxValue], seen);
        Assert.Equal(int.MaxValue, Records.Coin);

        var stars = new List<int>();
        Records.OnStarChanged += stars.Add;
        Records.AddStar(2);
        Records.AddStar(-5);
        Assert.Equal([2, 0], stars);
    }

    [Fact]
    public void DefaultProfileIsMadeOnceAndKept()
    {
        using var world = new TestWorld();
        var head = Records.UserHead;
        Assert.Matches("^Tamborin_Rank_HeadIcon([1-9]|1[0-9]|20)$", head);
        // The icon may be any of 1 to 20, so the second read must return the stored choice and not
        // pick again.
        Assert.Equal(head, Records.UserHead);
        Assert.Equal("Player", Records.UserName);

        var names = new List<string>();
        Records.OnUserNameChanged += names.Add;
        Records.UserName = "Ann";
        Records.UserName = "Ann";
        // Unlike coins, setting the same name again is announced again.
        Assert.Equal(["Ann", "Ann"], names);
        Records.RankUserId = null!;
        Assert.Equal("", Records.RankUserId);
    }

    /// <summary>
    /// The default name is a part from each table joined together. One row per table leaves RedFox
    /// as the only possible result.
    /// </summary>
    [Fact]
    public void TheDefaultNameComesFromThePool()
    {
        using var world = new TestWorld();
        world.Table("player_name_1", "id,name\n1,Red");
        world.Table("player_name_2", "id,name\n1,Fox");
        Assert.Equal("RedFox", Records.UserName);
    }

    [Fact]
    public void InitGrantsTheFirstLaunchCoinsOnce()
    {
        using var world = new TestWorld();
        world.Table("globaldata", "Id,ConfigValue\n1,200");
        Records.Init();
        Assert.Equal(200, Records.Coin);
        // Spending 50 before the second Init tells the cases apart: 150 means no new grant, 200
        // would mean the balance was reset and 350 that the coins were given twice.
        Records.AddCoin(-50);
        Records.Init();
        Assert.Equal(150, Records.Coin);
        Assert.True(Records.GetBool("FirstUserData", false));
    }

    /// <summary>
    /// The first-launch flag is set even when there is no amount to grant.
    /// </summary>
    [Fact]
    public void InitWithoutRowOneGrantsNothing()
    {
        using var world = new TestWorld();
        Records.Init();
        Assert.Equal(0, Records.Coin);
        Assert.True(Records.GetBool("FirstUserData", false));
    }

    [Fact]
    public void LogEventOnceSendsOncePerInstallation()
    {
        using var world = new TestWorld();
        var file = Path.Combine(world.Data, "analytics.jsonl");
        Records.LogEventOnce("newuser_song_enter", null);
        Records.LogEventOnce("newuser_song_enter", null);
        Records.LogEventOnce("newuser_revive_enter", [new KeyValue("star", "2")]);
        // The mark that an event was sent lives in the store, so it is saved before the restart;
        // otherwise the last call could write a third line.
        world.Store.Save();
        world.Restart();
        Records.LogEventOnce("newuser_song_enter", null);
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"newuser_song_enter\"", lines[0], StringComparison.Ordinal);
        Assert.Contains("\"params\":{\"star\":\"2\"}", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The read results are thrown away because only the absence of an exception counts; the round
    /// trip through the cipher is checked exactly.
    /// </summary>
    [Fact]
    public void RandomStoredTextNeverThrows()
    {
        using var world = new TestWorld();
        var cipher = new StoreCipher(new StoreSettings().Key);
        Gen.String.Sample(text =>
        {
            world.Store.SetString("r", text);
            _ = Records.GetInt("r", 0);
            _ = Records.GetBool("r", false);
            _ = Records.GetString("r", "");
            // Anything we write reads back exactly.
            Assert.True(cipher.TryDecrypt(cipher.Encrypt(text), out var back) && back == text);
        }, iter: 300);
        // Random text is seldom valid Base64, so encoded random bytes are used to get past that
        // check and reach the deciphering itself.
        Gen.Byte.Array[0, 64].Sample(bytes =>
        {
            _ = cipher.TryDecrypt(Convert.ToBase64String(bytes), out _);
        }, iter: 300);
    }
}
