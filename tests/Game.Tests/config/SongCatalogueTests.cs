/*
 * Checks how the songdata table becomes the song catalogue: defaults for bad cells, unlock and
 * visibility rules, tab filtering, repeated ids, saved progress and the remote replacement. Each
 * test writes its table into a fresh TestWorld before touching SongDataEntity, and the remote
 * tests also call InitConfig first. Columns are found by header name, so most fixtures list only
 * those they need.
 */
namespace Tamborin.Game.Tests.Config;

public class SongCatalogueTests
{
    private const string Header = "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum";

    /// <summary>
    /// Three kinds of gap end the same way: the unreadable ListId, the empty Tag and the columns
    /// that are absent. With no unlock type the song is free and therefore already unlocked.
    /// </summary>
    [Fact]
    public void MissingAndUnparsableCellsGiveDefaults()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId,ListId,Tag\n5,x,\n");
        var song = SongDataEntity.Instance.GetSongDataById(5)!;
        Assert.Equal(0, song.SortId);
        Assert.Equal(0, song.Tag);
        Assert.Equal("", song.Name);
        Assert.True(song.Show);
        Assert.Equal(Consts.UnlockMode.Free, song.Mode);
        Assert.True(song.IsUnlock);
        Assert.Empty(song.GenreList);
        Assert.Null(SongDataEntity.Instance.GetSongDataById(99));
    }

    /// <summary>
    /// Types 1 and 2 both load as Locked and can be opened by an ad. Gold also needs a price above
    /// zero, so type 2 offers it at 100 but not at 0. A free song offers neither, even with a price
    /// of 50.
    /// </summary>
    [Theory]
    [InlineData("2", "0", Consts.UnlockMode.Locked, true, false)]
    [InlineData("2", "100", Consts.UnlockMode.Locked, true, true)]
    [InlineData("1", "50", Consts.UnlockMode.Locked, true, true)]
    [InlineData("0", "50", Consts.UnlockMode.Free, false, false)]
    public void AdLockedLoadsAsLocked(string type, string price, Consts.UnlockMode mode, bool canAd, bool canGold)
    {
        using var world = new TestWorld();
        world.Table("songdata", $"SongId,UnlockType,UnlockNum\n1,{type},{price}");
        var song = SongDataEntity.Instance.GetSongDataById(1)!;
        Assert.Equal(mode, song.Mode);
        Assert.Equal(canAd, song.CanAdUnlock);
        Assert.Equal(canGold, song.CanGoldUnlock);
    }

    /// <summary>
    /// A nonzero number hides the song, negative ones included; empty or unreadable text counts as
    /// 0 and leaves it visible.
    /// </summary>
    [Theory]
    [InlineData("1", false)]
    [InlineData("-3", false)]
    [InlineData("0", true)]
    [InlineData("", true)]
    [InlineData("abc", true)]
    public void HideInvertsIntoShow(string hide, bool show)
    {
        using var world = new TestWorld();
        world.Table("songdata", $"SongId,Hide\n1,{hide}");
        Assert.Equal(show, SongDataEntity.Instance.GetSongDataById(1)!.Show);
    }

    [Fact]
    public void TabsFilterAndSortStablyBySortId()
    {
        using var world = new TestWorld();
        // Songs 1 and 3 share ListId 5, so their order in the results shows whether ties keep the
        // file order. The x in the genre list of song 1 is skipped, leaving 3 and 5.
        world.Table("songdata", Header + "\n" +
            "1,5,One,,,,,1,,3|x|5,,,,\n" +
            "2,2,Two,,,,,2,,,,,,\n" +
            "3,5,Three,,,,,1,,,,,,\n" +
            "4,1,Four,,,,,0,,7|3,,,,\n");
        var songs = SongDataEntity.Instance;
        // Tab 0 returns all four by ListId: 1, 2, 5, 5. Tabs 1 and 2 match the Tag, tab 3 returns
        // the two songs whose genres hold 3, and tab 4 follows the favourites as they are set. An
        // unknown tab is empty.
        Assert.Equal([4, 2, 1, 3], songs.GetSongsByTab(0).Select(s => s.Id));
        Assert.Equal([1, 3], songs.GetSongsByTab(1).Select(s => s.Id));
        Assert.Equal([2], songs.GetSongsByTab(2).Select(s => s.Id));
        Assert.Equal([4, 1], songs.GetSongsByTab(3).Select(s => s.Id));
        Assert.Equal([3, 5], songs.GetSongDataById(1)!.GenreList);
        Assert.Empty(songs.GetSongsByTab(4));
        songs.GetSongDataById(3)!.SetFavorite(true);
        Assert.Equal([3], songs.GetSongsByTab(4).Select(s => s.Id));
        Assert.Empty(songs.GetSongsByTab(7));
        // The list is the caller's own copy.
        songs.GetSongDataList().Clear();
        Assert.Equal(4, songs.GetSongDataList().Count);
    }

    [Fact]
    public void AnEmptyTableGivesEmptyTabs()
    {
        using var world = new TestWorld();
        Assert.Empty(SongDataEntity.Instance.GetSongsByTab(0));
    }

    [Fact]
    public void ARepeatedSongIdKeepsTheFirstRowWithAWarning()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId,SongName\n7,first\n8,other\n7,second");
        var songs = SongDataEntity.Instance;
        Assert.Equal("first", songs.GetSongDataById(7)!.Name);
        Assert.Equal([7, 8], songs.GetSongDataList().Select(s => s.Id));
        Assert.True(world.Log.Contains("7", Engine.LogLevel.Warning) && world.Log.Contains("[SongDataEntity]", Engine.LogLevel.Warning));
    }

    [Fact]
    public void UnlockAndStarsLiveInTheStoreAcrossRestarts()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId,UnlockType\n7,1");
        var song = SongDataEntity.Instance.GetSongDataById(7)!;
        Assert.False(song.IsUnlock);
        song.Unlock();
        song.Star = 2;
        world.Store.Save();
        world.Restart();
        // Singletons belong to the runtime, so the song is fetched again after the restart; the
        // earlier object could only show its own old state.
        var again = SongDataEntity.Instance.GetSongDataById(7)!;
        Assert.True(again.IsUnlock);
        Assert.Equal(2, again.Star);
        Assert.True(world.Store.HasKey("SongStar_7"));
    }

    /// <summary>
    /// The remote table is not merged with the packaged one: song 1 is gone and only 42 remains.
    /// </summary>
    [Fact]
    public void ARemoteTableReplacesThePackagedOne()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId\n1");
        world.DataFile("remote_config.json", """{"songdata":"SongId,SongName\n42,Remote"}""");
        ABTestManager.Instance.InitConfig();
        var songs = SongDataEntity.Instance.GetSongDataList();
        Assert.Equal("Remote", Assert.Single(songs).Name);
    }

    /// <summary>
    /// No remote file exists here, so InitConfig has to cope with its absence and leave the
    /// packaged table in use.
    /// </summary>
    [Fact]
    public void WithoutARemoteValueThePackagedTableLoads()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId\n1");
        ABTestManager.Instance.InitConfig();
        Assert.Equal(1, Assert.Single(SongDataEntity.Instance.GetSongDataList()).Id);
    }
}
