using System.Collections.Concurrent;
using Tamborin.Forge.Art;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Charting;
using Tamborin.Forge.Cli;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Pipeline;

/// <summary>Regenerates all packaged and served content from the catalogue; the same catalogue always gives the same files.</summary>
internal sealed class ContentBuilder(ContentPaths paths, TextWriter log)
{
    public float Quality { get; init; } = OggEncoder.DefaultQuality;

    public List<SongBuildResult> Build(IReadOnlyList<SongSpec> songs)
    {
        WriteTables(songs);
        var results = new ConcurrentDictionary<int, SongBuildResult>();
        var progress = new ConsoleProgress("songs");
        var done = 0;
        progress.Report(0);
        Parallel.ForEach(songs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, spec =>
        {
            results[spec.Id] = BuildSong(spec);
            progress.Report((double)Interlocked.Increment(ref done) / songs.Count);
        });
        var ordered = songs.Select(s => results[s.Id]).ToList();
        WriteEffects();
        WriteAtlases(songs);
        return ordered;
    }

    public void WriteTables(IReadOnlyList<SongSpec> songs)
    {
        SongDataTable.Build(songs).Save(paths.Table("songdata"));
        GlobalDataTable.Build().Save(paths.Table("globaldata"));
        LanguageTable.Build().Save(paths.Table("language"));
        NamePoolTables.BuildFirst().Save(paths.Table("player_name_1"));
        NamePoolTables.BuildSecond().Save(paths.Table("player_name_2"));
        NamePoolTables.BuildBadWords().Save(paths.Table("badwords"));
        log.WriteLine("[Forge] tables written to " + paths.Datas);
    }

    private SongBuildResult BuildSong(SongSpec spec)
    {
        var score = ScoreGenerator.Generate(spec);
        var audio = SongRenderer.Render(score);
        var (analysis, chart, road) = SongPipeline.Chart(audio, spec.Difficulty, spec.Id);
        var music = OggEncoder.Encode(audio, Quality, spec.Id);
        var preview = OggEncoder.Encode(PreviewCutter.Cut(audio, SongPipeline.PreviewStart(analysis)), Quality, spec.Id + 500000);
        var chartTable = ChartTable.Build(chart);
        if (spec.Packaged)
        {
            Write(paths.PackagedAudio(spec.Id.ToString()), music);
            Write(paths.PackagedAudio(spec.Preview), preview);
            chartTable.Save(paths.Table(spec.Id.ToString()));
        }
        else
        {
            Write(paths.ServedAudio(spec.Id.ToString()), music);
            Write(paths.ServedAudio(spec.Preview), preview);
            chartTable.Save(paths.ServedTable(spec.Id.ToString()));
        }
        RoadScripter.ToTable(road).Save(paths.Table(spec.RoadId));
        if (spec.Id == SongCatalogue.TutorialSongId) WriteTutorialChart(spec, analysis);
        return new SongBuildResult(spec, audio.Duration, analysis.Bpm, analysis.SectionBoundaries.Count + 1, chart, road.Count, music.Length, preview.Length);
    }

    /// <summary>The tutorial chart is made from the tutorial song's own analysis, on the easy rules.</summary>
    private void WriteTutorialChart(SongSpec spec, Analysis.AnalysisResult analysis)
    {
        var easy = Charter.Build(analysis, SongDifficulty.Easy, spec.Id);
        var tutorial = TutorialChart.Build(analysis, easy);
        SongPipeline.Require(ChartValidator.Validate(tutorial, analysis.Duration, SongDifficulty.Easy, tutorial: true), "tutorial chart");
        ChartTable.Build(tutorial).Save(paths.Table(SongCatalogue.TutorialChartId.ToString()));
    }

    private void WriteEffects()
    {
        foreach (var name in EffectClips.Names)
            Write(paths.PackagedAudio(name), OggEncoder.Encode(EffectClips.Render(name), 0.4f, name.Length * 7919));
    }

    private void WriteAtlases(IReadOnlyList<SongSpec> songs)
    {
        var covers = songs.Select(s => (s.Cover, CoverPainter.Paint(s.Id, s.Style))).ToList();
        var (coverTex, coverIndex) = AtlasBuilder.Pack("HeadIcon", covers);
        AtlasBuilder.Save(paths.Atlases, coverTex, coverIndex);

        var heads = new List<(string, Canvas)>();
        for (var i = 1; i <= HeadIconPainter.IconCount; i++) heads.Add(("Tamborin_Rank_HeadIcon" + i, HeadIconPainter.PaintIcon(i)));
        for (var i = 1; i <= HeadIconPainter.FrameCount; i++) heads.Add(("Tamborin_Rank_HeadIconBG" + i, HeadIconPainter.PaintFrame(i)));
        var (headTex, headIndex) = AtlasBuilder.Pack("HeadAtlas", heads);
        AtlasBuilder.Save(paths.Atlases, headTex, headIndex);
        log.WriteLine("[Forge] atlases written to " + paths.Atlases);
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
