/*
 * Covers three sets of text tables: the global values, the language table and the word pools
 * behind player names. The tests write CSV text into a TestWorld and query the entity or manager
 * that parses it, checking both the value returned and, for several fallbacks, the message logged.
 * The name tests share WithPools, which supplies the two word lists and a bad-word table that a
 * test can replace.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Config;

public class GlobalDataTests
{
    /// <summary>
    /// A cell that parses as an integer fills ConfigValueInt and leaves the text empty; other text
    /// leaves the integer null. The unreadable id x becomes 0 and its row is kept, in file order.
    /// </summary>
    [Fact]
    public void ValuesAreEitherIntegersOrTexts()
    {
        using var world = new TestWorld();
        world.Table("globaldata", "Id,ConfigValue\n1,15\n2,abc\nx,3");
        var table = GlobalDataEntity.Instance;
        var one = table.GetGlobalDataByID(1)!;
        Assert.Equal((15, ""), (one.ConfigValueInt, one.ConfigValueString));
        var two = table.GetGlobalDataByID(2)!;
        Assert.Equal(((int?)null, "abc"), (two.ConfigValueInt, two.ConfigValueString));
        Assert.True(table.TryGetGlobalData(0, out var zero) && zero.ConfigValueInt == 3);
        Assert.Null(table.GetGlobalDataByID(9));
        Assert.Equal([1, 2, 0], table.GetGlobalDataList().Select(r => r.Id));
    }

    [Fact]
    public void ARowWithoutAnIdColumnGetsIdZero()
    {
        using var world = new TestWorld();
        world.Table("globaldata", "ConfigValue\n5");
        Assert.Equal(5, GlobalDataEntity.Instance.GetGlobalDataByID(0)!.ConfigValueInt);
    }
}

public class LanguageTests
{
    /// <summary>
    /// The world is started without a language, and lookups then use the EN column. The backslash
    /// sequences in the cell are literal characters that the lookup turns into a line break and
    /// quotes.
    /// </summary>
    [Fact]
    public void LooksUpTextsInTheCurrentLanguage()
    {
        using var world = new TestWorld();
        world.Table("language", "key,CN,EN\nhello,你好,Hello\\nthere \\\"friend\\\"\nempty,空,\nbroken,x");
        Assert.Equal("Hello\nthere \"friend\"", LanguageManager.GetValueByKey("hello"));
        Assert.Equal("你好", LanguageManager.GetValueByKey("hello", "CN"));
        Assert.Equal("hello", LanguageManager.GetValueByKey("hello", "None"));
        // Clearing the log limits the next check to this one lookup: an unknown key returns itself
        // without an error, whereas a known key with an empty text also returns itself but does
        // log one.
        world.Log.Clear();
        Assert.Equal("nope", LanguageManager.GetValueByKey("nope"));
        Assert.False(world.Log.Contains("获取语言表字段错误", LogLevel.Error));
        Assert.Equal("empty", LanguageManager.GetValueByKey("empty"));
        Assert.True(world.Log.Contains("获取语言表字段错误：key:empty country: EN", LogLevel.Error));
        // A row with a missing column still reaches the parser with an empty cell (the loader pads short rows).
        Assert.Equal("broken", LanguageManager.GetValueByKey("broken"));
    }

    [Fact]
    public void ALanguageWhoseColumnIsNotLoadedShowsTheKeyWithAnError()
    {
        using var world = new TestWorld();
        world.Table("language", "key,CN,EN\nhello,你好,Hello");
        Assert.Equal("hello", LanguageManager.GetValueByKey("hello", "FR"));
        Assert.True(world.Log.Contains("country: FR", LogLevel.Error));
    }

    /// <summary>
    /// The CN text is present and readable, yet the row is dropped because EN is required for a row
    /// to load at all.
    /// </summary>
    [Fact]
    public void ATableWithoutTheEnColumnDropsItsRows()
    {
        using var world = new TestWorld();
        world.Table("language", "key,CN\nhello,你好");
        Assert.Empty(LanguageEntity.Instance.languageDataMap);
        Assert.True(world.Log.Contains("CSV 行解析失败: ", LogLevel.Warning));
    }

    [Fact]
    public void SetLanguageStoresThePlainValueAndAnnounces()
    {
        using var world = new TestWorld();
        int raised = 0;
        Action handler = () => raised++;
        LanguageManager.OnLanguageChanged += handler;
        try
        {
            LanguageManager.SetLanguage("CN");
        }
        finally
        {
            // The event is reached through the type, not an instance, so the handler is removed
            // even if SetLanguage throws.
            LanguageManager.OnLanguageChanged -= handler;
        }
        Assert.Equal(1, raised);
        Assert.Equal("CN", LanguageManager.GetLanguage());
        Assert.Equal("CN", world.Store.GetString("language"));
        // A clean store means that SetLanguage has already saved, without waiting for a later Save
        // call.
        Assert.False(world.Store.IsDirty);
    }
}

public class NamePoolTests
{
    /// <summary>
    /// Writes the pools before the entity is first touched and hands the world to the caller, who
    /// disposes it. The first list mixes a zero id, a negative id, a repeated id and an empty name
    /// for the id rules; null leaves the bad-word table out.
    /// </summary>
    private static TestWorld WithPools(string? badwords = "word\nabc\n")
    {
        var world = new TestWorld();
        world.Table("player_name_1", "id,name\n1,Red\n0,Zero\n-2,Neg\n1,Again\n2,");
        world.Table("player_name_2", "id,name\n5,Fox");
        if (badwords is not null) world.Table("badwords", badwords);
        return world;
    }

    /// <summary>
    /// Ids of zero or below and empty names are left out. A repeated id keeps both words for the
    /// random draw, but a lookup by id returns the first, Red. An unknown id adds nothing to the
    /// combination, so 9 and 5 give just Fox.
    /// </summary>
    [Fact]
    public void WordListsFollowTheIdRules()
    {
        using var world = WithPools();
        var pool = RankUserNameEntity.Instance;
        Assert.True(pool.IsReady);
        Assert.Equal(["Red", "Again"], pool.GetFirstList());
        Assert.True(pool.TryGetFirst(1, out var first) && first == "Red");
        Assert.False(pool.TryGetFirst(0, out _));
        Assert.Contains(pool.GetRandomName(), new[] { "RedFox", "AgainFox" });
        Assert.Equal("RedFox", pool.GetCombinedById(1, 5));
        Assert.Equal("Fox", pool.GetCombinedById(9, 5));
    }

    [Fact]
    public void AnEmptyPoolIsNotReadyAndNamesFallBack()
    {
        using var world = new TestWorld();
        var pool = RankUserNameEntity.Instance;
        Assert.False(pool.IsReady);
        Assert.Equal("Player", pool.GetRandomName());
        Assert.True(world.Log.Contains("[RankUserNameEntity] 名字池为空", LogLevel.Warning));
        Assert.False(pool.ContainsBadWord("anything"));
    }

    /// <summary>
    /// Sixteen characters pass and seventeen fail. Spaces around the name are tolerated but one
    /// inside is not, and Chinese characters are accepted while an accented Latin letter is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("Player_1", true)]
    [InlineData("  玩家One  ", true)]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("émile", false)]
    [InlineData("name!", false)]
    public void FormatRule(string name, bool valid)
    {
        using var world = WithPools();
        Assert.Equal(valid, RankUserNameEntity.Instance.IsFormatValid(name));
    }

    /// <summary>
    /// Bad words match inside a name and without regard to case, so myABCname fails on abc. A
    /// format failure gives the same message key, so callers cannot tell the two apart by it.
    /// </summary>
    [Theory]
    [InlineData("myABCname", false)]
    [InlineData("cleanName", true)]
    [InlineData("bad name", false)]
    public void ValidateNameChecksFormatAndBadWords(string name, bool ok)
    {
        using var world = WithPools();
        var valid = RankUserNameEntity.Instance.ValidateName(name, out var key);
        Assert.Equal(ok, valid);
        Assert.Equal(ok ? null : "username_not_valid_2", key);
    }

    [Theory]
    [InlineData("\uFEFFword\nAbC\n", "abc", true)]
    [InlineData("id,Word\n1,Foo\n", "foo", true)]
    [InlineData("id,misc\n1,123\n2,Baz\n", "baz", true)]
    [InlineData("id,misc\n1,123\n", "123", false)] // numeric-only values are ignored without a named column
    [InlineData("term\n777\n", "777", true)] // ...but kept from a named column
    [InlineData("id,text\n1,\n2,Qux\n", "qux", true)]
    public void BadwordsLayouts(string table, string probe, bool forbidden)
    {
        using var world = WithPools(table);
        // The probe is upper-cased and wrapped in other letters, so a hit proves both
        // case-insensitive and substring matching.
        Assert.Equal(forbidden, RankUserNameEntity.Instance.ContainsBadWord("x" + probe.ToUpperInvariant() + "y"));
    }
}
