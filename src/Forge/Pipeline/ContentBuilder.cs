/*
 * Builds the game's content from a list of songs: tables first, then the songs in parallel, then
 * sound effects and atlases. Each song is rendered to audio, and its chart and road come from
 * analysing that audio, not from the score. Numbers passed to the encoder and charter derive from
 * ids or names rather than from chance, which keeps repeated builds alike. Song ids must be
 * unique, because they key both the results and the file names.
 */
using System.Globalization;
using System.Collections.Concurrent;
using Tamborin.Forge.Art;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Cli;
using Tamborin.Forge.Tables;

namespace Tamborin.Forge.Pipeline;

/// <summary>Regenerates all packaged and served content from the catalogue; the same catalogue always gives the same files.</summary>
internal sealed class ContentBuilder(ContentPaths paths, TextWriter log)
{
    /// <summary>
    /// Applies to songs and previews; effects use their own fixed quality.
    /// </summary>
    public float Quality { get; init; } = OggEncoder.DefaultQuality;

    public List<SongBuildResult> Build(IReadOnlyList<SongDefinition> songs)
    {
        WriteTables(songs);
        // Workers finish in no fixed order, so results are collected by id and put back into the
        // order of the input list afterwards.
        var results = new ConcurrentDictionary<int, SongBuildResult>();
        var progress = new ConsoleProgress("songs");
        var done = 0;
        progress.Report(0);
        // BuildSong runs on several threads at once. It writes files named after its own song and
        // leaves the log alone; keep it free of shared state when changing it.
        Parallel.ForEach(songs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, song =>
        {
            results[song.Id] = BuildSong(song);
            // Interlocked gives each finished song its own count, and the cast avoids integer
            // division: 3 of 12 reports 0.25, not 0.
            progress.Report((double)Interlocked.Increment(ref done) / songs.Count);
        });
        var ordered = songs.Select(s => results[s.Id]).ToList();
        WriteEffects();
        WriteAtlases(songs);
        return ordered;
    }

    public void WriteTables(IReadOnlyList<SongDefinition> songs)
    {
        SongDataTable.Build(songs).Save(paths.Table("songdata"));
        GlobalDataTable.Build().Save(paths.Table("globaldata"));
        LanguageTable.Build().Save(paths.Table("language"));
        NamePoolTables.BuildFirst().Save(paths.Table("player_name_1"));
        NamePoolTables.BuildSecond().Save(paths.Table("player_name_2"));
        NamePoolTables.BuildBadWords().Save(paths.Table("badwords"));
        log.WriteLine("[Forge] tables written to " + paths.Datas);
    }

    private SongBuildResult BuildSong(SongDefinition song)
    {
        var score = ScoreGenerator.Generate(song);
        var audio = SongRenderer.Render(score);
        var (analysis, chart, road) = SongPipeline.Chart(audio, song.Difficulty, song.Id);
        var music = OggEncoder.Encode(audio, Quality, song.Id);
        // The offset gives the preview a different number from the full music: song 1001 uses
        // 501001.
        var preview = OggEncoder.Encode(PreviewCutter.Cut(audio, SongPipeline.PreviewStart(analysis)), Quality, song.Id + 500000);
        var chartTable = ChartTable.Build(chart);
        // Packaged decides where music, preview and chart go. The road table below is saved among
        // the packaged tables in both cases.
        if (song.Packaged)
        {
            Write(paths.PackagedAudio(song.Id.ToString(CultureInfo.InvariantCulture)), music);
            Write(paths.PackagedAudio(song.Preview), preview);
            chartTable.Save(paths.Table(song.Id.ToString(CultureInfo.InvariantCulture)));
        }
        else
        {
            Write(paths.ServedAudio(song.Id.ToString(CultureInfo.InvariantCulture)), music);
            Write(paths.ServedAudio(song.Preview), preview);
            chartTable.Save(paths.ServedTable(song.Id.ToString(CultureInfo.InvariantCulture)));
        }
        RoadScripter.ToTable(road).Save(paths.Table(song.RoadId));
        // Done here because the tutorial chart needs this song's analysis, which is not kept in
        // the result.
        if (song.Id == SongCatalogue.TutorialSongId) WriteTutorialChart(song, analysis);
        // Boundaries lie between sections, so 3 boundaries make 4 sections.
        return new SongBuildResult(song, audio.Duration, analysis.Bpm, analysis.SectionBoundaries.Count + 1, chart, road.Count, music.Length, preview.Length);
    }

    /// <summary>The tutorial chart is made from the tutorial song's own analysis, on the easy rules.</summary>
    private void WriteTutorialChart(SongDefinition song, AnalysisResult analysis)
    {
        // Charted as Easy whatever the song's own difficulty is.
        var easy = Charter.Build(analysis, SongDifficulty.Easy, song.Id);
        var tutorial = TutorialChart.Build(analysis, easy);
        // The check stands before the save and is told that this is a tutorial chart. The table is
        // saved under TutorialChartId, so the song's normal chart keeps its own file.
        SongPipeline.Require(ChartValidator.Validate(tutorial, analysis.Duration, SongDifficulty.Easy, tutorial: true), "tutorial chart");
        ChartTable.Build(tutorial).Save(paths.Table(SongCatalogue.TutorialChartId.ToString(CultureInfo.InvariantCulture)));
    }

    private void WriteEffects()
    {
        // The number comes from the name's length, which is the same in each run, unlike .NET
        // string hash codes: a four-letter name gives 31676.
        foreach (var name in EffectClips.Names)
            Write(paths.PackagedAudio(name), OggEncoder.Encode(EffectClips.Render(name), 0.4f, name.Length * 7919));
    }

    private void WriteAtlases(IReadOnlyList<SongDefinition> songs)
    {
        var covers = songs.Select(s => (s.Cover, CoverPainter.Paint(s.Id, s.Style))).ToList();
        var (coverTex, coverIndex) = AtlasBuilder.Pack("HeadIcon", covers);
        AtlasBuilder.Save(paths.Atlases, coverTex, coverIndex);

        var heads = new List<(string, Canvas)>();
        // Icons and frames are numbered from 1 up to and including their count, and the number
        // becomes part of the sprite name.
        for (var i = 1; i <= HeadIconPainter.IconCount; i++) heads.Add(("Tamborin_Rank_HeadIcon" + i, HeadIconPainter.PaintIcon(i)));
        for (var i = 1; i <= HeadIconPainter.FrameCount; i++) heads.Add(("Tamborin_Rank_HeadIconBG" + i, HeadIconPainter.PaintFrame(i)));
        var (headTex, headIndex) = AtlasBuilder.Pack("HeadAtlas", heads);
        AtlasBuilder.Save(paths.Atlases, headTex, headIndex);
        log.WriteLine("[Forge] atlases written to " + paths.Atlases);
    }

    private static void Write(string path, byte[] bytes)
    {
        // The path needs a folder part, since CreateDirectory rejects an empty one. An existing
        // file is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
