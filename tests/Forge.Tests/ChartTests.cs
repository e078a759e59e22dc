/*
 * Builds charts from one shared analysis, TestAudio.Analysis, and checks them in two ways: through
 * ChartValidator, and by direct counts and times. The validator is tested in turn with small
 * handmade charts that each break a rule, so a passing generated chart means something. Charts and
 * road scripts are also written to table text and read back with CsvReader, which checks the
 * columns as a reader sees them. The Chart helper fixes the analysis and the last argument,
 * leaving difficulty as the one thing that varies between calls.
 */
using System.Globalization;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Tests;

public class ChartTests
{
    private static List<ChartNote> Chart(SongDifficulty d) => Charter.Build(TestAudio.Analysis, d, 42);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void GeneratedChartsPassTheValidator(int difficulty)
    {
        var d = (SongDifficulty)difficulty;
        // An empty error list alone would not show that a chart has much in it, so the asserts
        // below also demand at least one note of each of four kinds.
        var chart = Chart(d);
        Assert.Empty(ChartValidator.Validate(chart, TestAudio.Analysis.Duration, d));
        Assert.Contains(chart, n => n.Kind == BlockKind.Normal);
        Assert.Contains(chart, n => n.Kind == BlockKind.Obstacle);
        Assert.Contains(chart, n => n.Kind == BlockKind.TeleportDoor);
        Assert.Contains(chart, n => n.Kind == BlockKind.JumpPlatform);
    }

    [Fact]
    public void HarderChartsHoldMoreScoreBlocks()
    {
        // Enum.GetValues returns the difficulties in ascending value, so counts[0] belongs to the
        // lowest. The comparison is strict: equal counts at two neighbouring levels fail the test.
        var counts = Enum.GetValues<SongDifficulty>().Select(d => Chart(d).Count(n => n.Kind == BlockKind.Normal)).ToList();
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" ", counts));
    }

    [Fact]
    public void ChartingIsRepeatable() => Assert.Equal(Chart(SongDifficulty.Normal), Chart(SongDifficulty.Normal));

    [Fact]
    public void MostScoreBlocksLandOnDetectedOnsets()
    {
        var onsets = TestAudio.Analysis.Onsets.Select(o => o.Time).ToList();
        var blocks = Chart(SongDifficulty.Hard).Where(n => n.Kind == BlockKind.Normal).ToList();
        // A block counts once if some onset lies less than 40 ms to either side: a block at 10.00
        // s matches an onset at 10.03 s but not one at 10.05 s. The tenth of blocks left over may
        // fall elsewhere, so of 200 blocks 180 must match.
        var onOnset = blocks.Count(b => onsets.Any(o => Math.Abs(o - b.Time) < 0.04));
        Assert.True(onOnset >= 0.9 * blocks.Count, $"{onOnset} of {blocks.Count}");
    }

    [Fact]
    public void ChartTableRoundTripsThroughTheGamesReader()
    {
        var chart = Chart(SongDifficulty.Normal);
        // The chart goes out as text and comes back as rows keyed by column name, so a renamed
        // column or a lost row shows up here. Parsing pos_x as an invariant integer also fails on
        // a fraction; 0 and 512 themselves are allowed.
        var rows = CsvReader.Parse(ChartTable.Build(chart).ToText());
        Assert.Equal(chart.Count, rows.Count);
        Assert.Equal(chart[0].TimeMs.ToString(CultureInfo.InvariantCulture), rows[0]["time"]);
        Assert.All(rows, r => Assert.InRange(int.Parse(r["pos_x"], CultureInfo.InvariantCulture), 0, 512));
    }

    [Fact]
    public void TutorialChartOpensWithALoneBlockThenALoneObstacle()
    {
        var easy = Chart(SongDifficulty.Easy);
        var tut = TutorialChart.Build(TestAudio.Analysis, easy);
        // The tutorial flag switches on further demands, such as the early obstacle tested further
        // down, on top of the Easy rules.
        Assert.Empty(ChartValidator.Validate(tut, TestAudio.Analysis.Duration, SongDifficulty.Easy, tutorial: true));
        Assert.Equal(BlockKind.Normal, tut[0].Kind);
        Assert.Equal(BlockKind.Obstacle, tut[1].Kind);
        Assert.True(tut[1].Time < 20);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the notes, and a piece of the expected
    /// error. A note is time in ms, kind and a third number, which is a sideways position for kinds
    /// 1 and 2 and a theme for a door, kind 4. For example, 5000:1:256 5100:1:256 puts two blocks
    /// 100 ms apart and must draw "closer than".
    /// </summary>
    [Theory]
    [InlineData("unsorted", "5000:1:256 4000:1:256", "before the previous")]
    [InlineData("out of reach", "5000:1:380", "reach")]
    [InlineData("beyond the song", "99000:1:256", "outside the song")]
    [InlineData("too close", "5000:1:256 5100:1:256", "closer than")]
    [InlineData("too fast sideways", "5000:1:160 5200:1:350", "lateral move")]
    [InlineData("too dense", "5000:1:256 5300:1:256 5600:1:256", "within one second")]
    [InlineData("obstacle on a block", "5000:1:256 5200:2:270", "where the car must be")]
    [InlineData("obstacle on the path", "5000:1:160 5500:2:256 6000:1:350", "where the car must be")]
    [InlineData("block at a door", "5000:4:1 5200:1:256", "crowds")]
    [InlineData("door theme", "5000:4:7", "theme")]
    public void ValidatorNamesTheBrokenRule(string what, string notes, string expected)
    {
        // Splits on spaces, then on colons, so 5200:2:270 becomes a note at 5200 ms of kind 2 at
        // 270. The order of the text is kept, which the unsorted row depends on.
        var chart = notes.Split(' ').Select(n => n.Split(':').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()).Select(v => new ChartNote(v[0], (BlockKind)v[1], v[2])).ToList();
        // The song is taken as 60 seconds long, which is why the note at 99000 ms lies outside it.
        // One matching message is enough, since a chart may break several rules at once; a failure
        // prints the whole list.
        var errors = ChartValidator.Validate(chart, 60, SongDifficulty.Easy);
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), what + ": " + string.Join("; ", errors));
    }

    [Fact]
    public void ValidatorRejectsATutorialWithoutAnEarlyObstacle()
    {
        // The notes are in time order and do include an obstacle, but at 30 s. The validator must
        // still report "no Obstacle", so what counts is an early one, not one somewhere in the
        // chart.
        var notes = new ChartNote[] { new(4000, BlockKind.Normal, 300), new(9000, BlockKind.Normal, 256), new(12000, BlockKind.Normal, 256), new(30000, BlockKind.Obstacle, 256) };
        Assert.Contains(ChartValidator.Validate(notes, 60, SongDifficulty.Easy, tutorial: true), e => e.Contains("no Obstacle", StringComparison.Ordinal));
    }

    [Fact]
    public void RoadScriptUsesWholeSecondsAndKnownTexts()
    {
        var road = RoadScripter.Build(TestAudio.Analysis, 42);
        Assert.NotEmpty(road);
        Assert.All(road, r => Assert.Equal(0, r.TimeMs % 1000));
        Assert.All(road, r => Assert.Contains(r.Type, new[] { "", "L1", "L2", "R1", "R2" }));
        Assert.All(road, r => Assert.Contains(r.Grade, new[] { "", "up", "down" }));
        Assert.All(road, r => Assert.InRange(r.Decor, 0, 3));
        // Comparing the times with their sorted copy demands ascending order while letting equal
        // times through.
        Assert.Equal(road.Select(r => r.TimeMs).Order(), road.Select(r => r.TimeMs));
        Assert.Contains(road, r => r.Type != "");
        var rows = CsvReader.Parse(RoadScripter.ToTable(road).ToText());
        // Compares the column names in sequence, so moving a column fails as well as renaming one.
        Assert.Equal(["time", "type", "grade", "decor"], rows[0].Keys);
    }
}
