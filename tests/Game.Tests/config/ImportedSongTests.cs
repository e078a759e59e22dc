/*
 * Recreates the files that an import leaves in the data folder and reads them back through the
 * catalogue, the road scripts and the sprite manager. The packaged fixtures go into the assets
 * folder of the same TestWorld, so each test shows which side wins when both hold an entry. Atlas
 * writes a small texture with its sprite list and is used for the packaged atlas and for the
 * overlay alike.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Config;

/// <summary>What the content tool's import writes into the data folder, as the game's tables and sprites read it.</summary>
public class ImportedSongTests
{
    private const string Header = "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum";

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the remote catalogue replaces the packaged table, never the player's own songs
    public void TheCatalogueAddsThePlayersImportedSongsAfterTheMainTable(bool remoteCatalogue)
    {
        using var world = new TestWorld();
        world.Table("songdata", $"{Header}\n1001,1,Packaged,A,cover_1001,track1001,a,0,0,1,1,0,0,0\n");
        // The double backslash leaves an escaped line break in the JSON string, which becomes the
        // row separator once the JSON is parsed.
        if (remoteCatalogue) world.DataFile("remote_config.json", "{\"songdata\":\"" + Header + "\\n1002,2,Remote,R,c,track1002,a,0,0,1,1,0,0,0\"}");
        world.Downloaded("songdata_user", $"{Header}\n5001,5001,Mine,Me,cover_5001,track5001,audition_5001,2,0,,0,1,0,0\n" +
                                          "1001,9,Clash,X,c,t,a,0,0,1,0,0,0,0\n");
        // The remote values are loaded before the catalogue is first read, so that its main table
        // can come from them.
        ABTestManager.Instance.InitConfig();
        var songs = SongDataEntity.Instance;
        var ids = songs.GetSongDataList().Select(s => s.Id).ToArray();
        // Imported rows follow the main table, whichever one that is. With the packaged table, the
        // imported 1001 repeats an id and is dropped; with the remote table, the packaged 1001 is
        // gone, so the imported one is no longer a duplicate and stays.
        Assert.Equal(remoteCatalogue ? [1002, 5001, 1001] : [1001, 5001], ids);
        var mine = songs.GetSongDataById(5001)!;
        Assert.Equal(("Mine", "track5001", false, true), (mine.Name, mine.RoadId, mine.IsLocal, mine.IsUnlock));
        if (!remoteCatalogue)
        {
            Assert.Equal("Packaged", songs.GetSongDataById(1001)!.Name);
            Assert.True(world.Log.Contains("[SongDataEntity] 重复的 SongId: 1001，只保留第一行", LogLevel.Warning));
        }
    }

    /// <summary>
    /// Charts and road scripts share the song folder and are told apart by name: 5001 holds rows
    /// but gives no road steps. The step at 6 seconds has an empty grade and still loads.
    /// </summary>
    [Fact]
    public void RoadScriptsInTheDataFolderAreListedBesideThePackagedOnes()
    {
        using var world = new TestWorld();
        world.Table("track1001", "time,type,grade,decor\n1000,L1,up,1");
        world.Downloaded("track5001", "time,type,grade,decor\n3000,R1,down,2\n6000,L1,,1");
        world.Downloaded("5001", "time,type,pos_x\n500,1,256\n"); // a chart, not a road script
        var roads = CreateRoadEntity.Instance;
        Assert.Equal(1, Assert.Single(roads.GetNoteData("track1001")).time);
        Assert.Equal(new[] { 3, 6 }, roads.GetNoteData("track5001").Select(r => r.time).ToArray());
        Assert.Empty(roads.GetNoteData("5001"));
    }

    /// <summary>
    /// Cuts an 8 by 4 texture into 4 by 4 cells from the left, so sprite 0 starts at x 0 and sprite
    /// 1 at x 4. A third name would lie outside the texture. A repeated call overwrites both files.
    /// </summary>
    private static void Atlas(string folder, string name, params string[] sprites)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), new Texture2D(8, 4).EncodeToPNG());
        var rows = sprites.Select((s, i) => $"{{\"name\":\"{s}\",\"x\":{i * 4},\"y\":0,\"w\":4,\"h\":4}}");
        File.WriteAllText(Path.Combine(folder, name + ".json"), $"{{\"name\":\"{name}\",\"sprites\":[{string.Join(',', rows)}]}}");
    }

    [Fact]
    public void CoversOfImportedSongsComeFromTheDataFoldersOverlayAtlas()
    {
        using var world = new TestWorld();
        Atlas(Path.Combine(world.Assets, "SpriteAtlases"), Consts.HeadAtlas, "cover_1001");
        var overlay = Path.Combine(world.Data, "SpriteAtlases");
        Atlas(overlay, Consts.HeadAtlas, "cover_5001", "cover_1001");
        var sprites = SpriteManager.Instance!;

        // Both atlases define cover_1001, so comparing textures tells which one served it.
        var packaged = sprites.GetSprite(Consts.HeadAtlas, "cover_1001")!;
        Assert.Same(sprites.LoadAtlas(Consts.HeadAtlas)!.texture, packaged.texture); // the packaged cover wins
        var imported = sprites.GetSprite(Consts.HeadAtlas, "cover_5001")!;
        Assert.NotSame(packaged.texture, imported.texture);
        Assert.Same(imported, sprites.GetSprite(Consts.HeadAtlas, "cover_5001")); // cached

        // A second import rewrites the overlay: its new cover is found without a restart.
        Atlas(overlay, Consts.HeadAtlas, "cover_5001", "cover_5002");
        // Moves the write time a minute ahead, so it differs from that of the first overlay even
        // when both writes fall within the file system's time resolution.
        File.SetLastWriteTimeUtc(Path.Combine(overlay, Consts.HeadAtlas + ".json"), DateTime.UtcNow.AddMinutes(1));
        Assert.NotNull(sprites.GetSprite(Consts.HeadAtlas, "cover_5002"));

        Assert.Null(sprites.GetSprite(Consts.HeadAtlas, "cover_9999"));
        Assert.True(world.Log.Contains("[SpriteManager] 在 atlas HeadIcon 中找不到 sprite: cover_9999", LogLevel.Error));
    }

    [Fact]
    public void ABrokenOverlayIsLoggedAndThePackagedAtlasStillServes()
    {
        using var world = new TestWorld();
        Atlas(Path.Combine(world.Assets, "SpriteAtlases"), Consts.HeadAtlas, "cover_1001");
        var overlay = Path.Combine(world.Data, "SpriteAtlases");
        Directory.CreateDirectory(overlay);
        File.WriteAllText(Path.Combine(overlay, Consts.HeadAtlas + ".json"), "{ not json");
        var sprites = SpriteManager.Instance!;
        Assert.Null(sprites.GetSprite(Consts.HeadAtlas, "cover_5001"));
        // The second lookup repeats the failing path on purpose: the count below must stay at one,
        // so a broken overlay does not log on every request.
        Assert.Null(sprites.GetSprite(Consts.HeadAtlas, "cover_5001"));
        Assert.Equal(1, world.Log.Entries.Count(e => e.Message.StartsWith("[SpriteManager] 无法加载数据目录中的 SpriteAtlas: HeadIcon", StringComparison.Ordinal)));
        Assert.NotNull(sprites.GetSprite(Consts.HeadAtlas, "cover_1001"));
    }
}
