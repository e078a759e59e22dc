/*
 * Checks how note charts and road scripts turn from CSV text into typed rows. Each test builds its
 * own TestWorld, writes its tables and only then reads through NoteDataEntity or CreateRoadEntity,
 * so the fixtures exist before the first load. The caching test also adds files to the data folder
 * while the entity is alive.
 */
namespace Tamborin.Game.Tests.Config;

public class ChartAndRoadTests
{
    /// <summary>
    /// Times are divided by 1000 and positions shifted by 256, so 300 gives 44 and a written 0
    /// gives -256. The unreadable middle row stays in the list, and its empty pos_x ends as 0
    /// without the shift.
    /// </summary>
    [Fact]
    public void ChartRowsConvertMillisecondsAndCentre()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId\n1001");
        world.Table("1001", "time,type,pos_x\n1500,2,300\nabc,x,\n250,9,0");
        var notes = NoteDataEntity.Instance.GetNoteData(1001);
        Assert.Equal(3, notes.Count);
        Assert.Equal(1.5f, notes[0].time);
        Assert.Equal(BlockType.ZhangAi, notes[0].type);
        Assert.Equal(44f, notes[0].pos_x);
        Assert.Equal((0f, (BlockType)0, 0f), (notes[1].time, notes[1].type, notes[1].pos_x));
        Assert.Equal((BlockType)9, notes[2].type); // taken as is
        Assert.Equal(-256f, notes[2].pos_x);
    }

    [Fact]
    public void ChartsAreCachedOnceAndEmptyOnesNot()
    {
        using var world = new TestWorld();
        world.Table("songdata", "SongId\n1\n2");
        world.Table("1", "time,type,pos_x\n1000,1,256");
        var table = NoteDataEntity.Instance;
        Assert.False(table.TryGetNoteData(2, out _));
        var empty = table.GetNoteData(2);
        Assert.Empty(empty);
        Assert.NotSame(empty, table.GetNoteData(2));

        // A chart downloaded later is picked up by ParseCsv...
        world.Downloaded("2", "time,type,pos_x\n2000,1,256");
        // ParseCsv reads the file again but fills the cache only where no list is kept: song 2
        // becomes cached here, while song 1 below parses to two notes and still serves its old
        // one.
        Assert.Single(table.ParseCsv(2));
        Assert.True(table.TryGetNoteData(2, out var cached) && cached.Count == 1);

        // ...but a cached chart keeps its first list even when the file changes.
        world.Downloaded("1", "time,type,pos_x\n1,1,1\n2,1,1");
        Assert.Equal(2, table.ParseCsv(1).Count);
        Assert.Single(table.GetNoteData(1));
    }

    /// <summary>
    /// Milliseconds are cut toward zero, so 2999 gives 2 and -1500 gives -1. Codes match with case:
    /// l1 falls back to Straight and Up to Flat, as empty or unknown text does.
    /// </summary>
    [Theory]
    [InlineData("2999", "L1", "up", "1", 2, TerrainDirection.LeftSmall, TerrainSlope.Up, RoadResType.Ta)]
    [InlineData("-1500", "R2", "down", "3", -1, TerrainDirection.RightBig, TerrainSlope.Down, RoadResType.Mountain)]
    [InlineData("1999", "l1", "Up", "4", 1, TerrainDirection.Straight, TerrainSlope.Flat, RoadResType.Normal)]
    [InlineData("0", "", "DOWN", "-1", 0, TerrainDirection.Straight, TerrainSlope.Flat, RoadResType.Normal)]
    [InlineData("1000", "L2", "", "2", 1, TerrainDirection.LeftBig, TerrainSlope.Flat, RoadResType.Quan)]
    [InlineData("1000", "R1", "x", "0", 1, TerrainDirection.RightSmall, TerrainSlope.Flat, RoadResType.Normal)]
    public void RoadRowsConvert(string time, string type, string grade, string decor, int seconds, TerrainDirection dir, TerrainSlope slope, RoadResType res)
    {
        using var world = new TestWorld();
        world.Table("track1", $"time,type,grade,decor\n{time},{type},{grade},{decor}");
        var step = Assert.Single(CreateRoadEntity.Instance.GetNoteData("track1"));
        Assert.Equal((seconds, dir, slope, res), (step.time, step.direction, step.slope, step.resType));
    }

    /// <summary>
    /// An empty grade is accepted but an empty decor is not, so only the last row of track_a
    /// survives. Leaving out the whole decor column, as track_b does, is accepted and gives Normal.
    /// </summary>
    [Fact]
    public void BadRoadRowsAreSkippedAndOnlyTrackTablesLoad()
    {
        using var world = new TestWorld();
        world.Table("track_a", "time,type,grade,decor\n1000,L1,up,\n1.5,L1,up,1\n3000,R1,,1");
        world.Table("track_b", "time,type,grade\n5000,L2,down");
        world.Table("other", "time,type,grade,decor\n1000,L1,up,1");
        world.Table("track_empty", "time,type,grade,decor\n");
        var roads = CreateRoadEntity.Instance;
        // empty decor: dropped by the loader; time 1.5: not an integer, skipped.
        Assert.Equal(3, Assert.Single(roads.GetNoteData("track_a")).time);
        var b = Assert.Single(roads.GetNoteData("track_b"));
        Assert.Equal(RoadResType.Normal, b.resType);
        Assert.Empty(roads.GetNoteData("other"));
        Assert.Empty(roads.GetNoteData("track_empty"));
        Assert.Empty(roads.GetNoteData("TRACK_B"));
        Assert.True(world.Log.Contains("CSV 行解析失败: ", Engine.LogLevel.Warning));
    }

    /// <summary>
    /// The single step at 7 seconds shows replacement, not merging: the packaged step at 1 second
    /// is gone.
    /// </summary>
    [Fact]
    public void ADownloadedScriptReplacesThePackagedOneOfTheSameName()
    {
        using var world = new TestWorld();
        world.Table("track1", "time,type,grade,decor\n1000,L1,up,1");
        world.Downloaded("track1", "time,type,grade,decor\n7000,R1,down,2");
        Assert.Equal(7, Assert.Single(CreateRoadEntity.Instance.GetNoteData("track1")).time);
    }
}
