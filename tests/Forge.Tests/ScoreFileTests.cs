/*
 * Covers score files from JSON text to generated score: the embedded set must have unique ids and
 * survive writing and parsing, an explicit arrangement must be followed bar for bar, and bad files
 * must be refused with a message that names the file and the fault.
 */
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Tests;

public class ScoreFileTests
{
    [Fact]
    public void EmbeddedScoreFilesFormTheCatalogueAndRoundTrip()
    {
        var songs = ScoreFiles.LoadEmbedded();
        // Sorted ids equal the sorted distinct ids only if no id occurs twice.
        Assert.Equal(songs.Select(s => s.Id).Order(), songs.Select(s => s.Id).Distinct().Order());
        Assert.Contains(songs, s => s.Id == SongCatalogue.TutorialSongId);
        foreach (var s in songs)
        {
            var back = ScoreFiles.Parse(ScoreFiles.Write(s), "roundtrip");
            Assert.Equal(ScoreFiles.Write(s), ScoreFiles.Write(back));
        }
    }

    [Fact]
    public void TheArrangementOfAScoreFileIsPlayedAsWritten()
    {
        var song = SongCatalogue.Default[0] with
        {
            Arrangement = [new(SectionKind.Intro, 2), new(SectionKind.Chorus, 4), new(SectionKind.Bridge, 2), new(SectionKind.Outro, 2)],
        };
        var score = ScoreGenerator.Generate(song);
        Assert.Equal([SectionKind.Intro, SectionKind.Chorus, SectionKind.Bridge, SectionKind.Outro], score.Sections.Select(s => s.Kind));
        Assert.Equal(10, score.TotalBars);
        // The sections add up to 2 + 4 + 2 + 2 = 10 bars; bars count from 0, so BarTime(10) is the
        // end of the last one, and the ring-out follows it.
        Assert.Equal(score.BarTime(10) + ScoreGenerator.RingOut, score.Length, 6);
    }

    /// <summary>
    /// An id of 0 and an absent id give different messages, so a missing id must not quietly become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("{", "not a valid score file")]
    [InlineData("{\"id\":5,\"name\":\"\",\"artist\":\"a\"}", "name is empty")]
    [InlineData("{\"id\":5,\"name\":\"x\",\"artist\":\"a\",\"bpm\":20}", "bpm")]
    [InlineData("{\"id\":0,\"name\":\"x\",\"artist\":\"a\"}", "id must be positive")]
    [InlineData("{\"name\":\"x\",\"artist\":\"a\"}", "not a valid score file")]
    public void BadScoreFilesNameTheirProblem(string json, string expected)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ScoreFiles.Parse(json, "bad.json"));
        Assert.Contains("bad.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
