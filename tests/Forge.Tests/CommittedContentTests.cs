/*
 * Checks the generated files in the repository against the catalogue and against what the
 * generators write now. The paths are found once, by walking up from the test binaries to the
 * folder with the solution file, and shared by the tests. Tables and manifest are compared as
 * whole texts, so a change to a generator or to the catalogue fails here until the content is
 * rebuilt. Songs come in two sorts, packaged and served, and their files are looked for in
 * different places.
 */
using System.Globalization;
using Tamborin.Forge.Art;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Pipeline;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Tests;

/// <summary>The generated content committed with the game must be complete and current.</summary>
public class CommittedContentTests
{
    /// <summary>
    /// Filled when the type is initialised, so if the root is not found, the tests of this class
    /// fail together rather than one by one.
    /// </summary>
    private static readonly ContentPaths _paths = FindPaths();

    private static ContentPaths FindPaths()
    {
        // The binaries lie some levels below the root, and how many depends on the build layout,
        // so the search climbs one parent at a time. Above the top folder Parent is null, which
        // ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tamborin.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("Repository root not found.");
        return new ContentPaths(Path.Combine(dir.FullName, "assets"), Path.Combine(dir.FullName, "content"));
    }

    [Fact]
    public void CommittedTablesMatchWhatTheBuildWrites()
    {
        var dir = Directory.CreateTempSubdirectory("forge-tables");
        try
        {
            // Both roots point at the same temporary folder, so a fresh build cannot touch the
            // committed files and one recursive delete clears it up.
            var fresh = new ContentPaths(dir.FullName, dir.FullName);
            new ContentBuilder(fresh, TextWriter.Null).WriteTables(SongCatalogue.Default);
            // The comparison is of the exact text, so a difference in line endings or row order
            // also counts as stale.
            foreach (var name in new[] { "songdata", "globaldata", "language", "player_name_1", "player_name_2", "badwords" })
                Assert.True(File.ReadAllText(fresh.Table(name)) == File.ReadAllText(_paths.Table(name)), $"{name}.csv is stale: run the build");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void TheCommittedManifestListsEveryServedFileAsItIs()
    {
        var manifest = ContentManifestWriter.PathIn(_paths.Content);
        Assert.True(File.Exists(manifest), "no manifest: run the build or the manifest command");
        Assert.True(ContentManifestWriter.Build(_paths.Content) == File.ReadAllText(manifest), "manifest.csv is stale: run the manifest command");
        // The line break before the path and the comma after it tie the match to the start of a
        // line and the full file name. Packaged songs are left out of this check.
        foreach (var s in SongCatalogue.Default.Where(s => !s.Packaged))
            Assert.Contains($"\nmp3/{s.Id}.mp3,", File.ReadAllText(manifest));
    }

    [Fact]
    public void EverySongHasItsFilesWhereTheGameLooks()
    {
        // A packaged song needs its music, preview and chart among the packaged files. A served
        // one needs the same three in the served folders, and its music must also be absent from
        // the package. The road table is looked up in the same place for both.
        foreach (var s in SongCatalogue.Default)
        {
            Assert.True(File.Exists(_paths.Table(s.RoadId)), s.RoadId);
            if (s.Packaged)
            {
                Assert.True(File.Exists(_paths.PackagedAudio(s.Id.ToString(CultureInfo.InvariantCulture))), $"music of {s.Id}");
                Assert.True(File.Exists(_paths.PackagedAudio(s.Preview)), $"preview of {s.Id}");
                Assert.True(File.Exists(_paths.Table(s.Id.ToString(CultureInfo.InvariantCulture))), $"chart of {s.Id}");
            }
            else
            {
                Assert.True(File.Exists(_paths.ServedAudio(s.Id.ToString(CultureInfo.InvariantCulture))), $"served music of {s.Id}");
                Assert.True(File.Exists(_paths.ServedAudio(s.Preview)), $"served preview of {s.Id}");
                Assert.True(File.Exists(_paths.ServedTable(s.Id.ToString(CultureInfo.InvariantCulture))), $"served chart of {s.Id}");
                Assert.False(File.Exists(_paths.PackagedAudio(s.Id.ToString(CultureInfo.InvariantCulture))), $"{s.Id} must not be packaged");
            }
        }
        foreach (var clip in Audio.EffectClips.Names) Assert.True(File.Exists(_paths.PackagedAudio(clip)), clip);
        Assert.True(File.Exists(_paths.Table(SongCatalogue.TutorialChartId.ToString(CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void EveryCommittedChartPassesTheValidator()
    {
        foreach (var s in SongCatalogue.Default)
        {
            var path = s.Packaged ? _paths.Table(s.Id.ToString(CultureInfo.InvariantCulture)) : _paths.ServedTable(s.Id.ToString(CultureInfo.InvariantCulture));
            // The catalogue's length and difficulty are the yardstick, so changing either there
            // can fail a chart whose file has not changed.
            var errors = ChartValidator.Validate(ReadChart(path), s.LengthSeconds, s.Difficulty);
            Assert.True(errors.Count == 0, $"{s.Id}: {string.Join("; ", errors)}");
        }
        // The tutorial chart has its own id outside the loop, and is measured against the length
        // of the first song in the catalogue, so reordering the catalogue can affect this check.
        var tutorial = ReadChart(_paths.Table(SongCatalogue.TutorialChartId.ToString(CultureInfo.InvariantCulture)));
        Assert.Empty(ChartValidator.Validate(tutorial, SongCatalogue.Default[0].LengthSeconds, SongDifficulty.Easy, tutorial: true));
    }

    [Fact]
    public void AtlasesNameEveryCoverAndHeadIcon()
    {
        // The null-forgiving mark only quiets the compiler: a load that gives null surfaces as a
        // NullReferenceException at the next use.
        var covers = AtlasBuilder.Load(Path.Combine(_paths.Atlases, "HeadIcon.json"))!;
        Assert.All(SongCatalogue.Default, s => Assert.Contains(covers.Sprites, x => x.Name == s.Cover));
        var heads = AtlasBuilder.Load(Path.Combine(_paths.Atlases, "HeadAtlas.json"))!;
        // Icon names are numbered from 1, not 0, so the last ones expected are 20 here and 4 for
        // the backgrounds.
        for (var i = 1; i <= 20; i++) Assert.Contains(heads.Sprites, x => x.Name == "Tamborin_Rank_HeadIcon" + i);
        for (var i = 1; i <= 4; i++) Assert.Contains(heads.Sprites, x => x.Name == "Tamborin_Rank_HeadIconBG" + i);
        Assert.True(File.Exists(Path.Combine(_paths.Atlases, heads.Texture)));
    }

    /// <summary>
    /// Reads columns by name, so their order does not matter, but a missing column or a value that
    /// is not an integer throws. Rows keep the file's order, which the validator needs in order to
    /// notice unsorted notes.
    /// </summary>
    private static List<ChartNote> ReadChart(string path) =>
        CsvReader.Parse(File.ReadAllText(path))
            .Select(r => new ChartNote(int.Parse(r["time"], CultureInfo.InvariantCulture), (BlockKind)int.Parse(r["type"], CultureInfo.InvariantCulture), int.Parse(r["pos_x"], CultureInfo.InvariantCulture)))
            .ToList();
}
