using static Tamborin.Forge.Tests.BeatSong;

namespace Tamborin.Forge.Tests;

/// <summary>The tempo map and beats found in music whose beats are known.</summary>
public class BeatTrackerTests
{
    public static TheoryData<string> Songs => new(_songs.Keys);

    private static readonly Dictionary<string, Passage[]> _songs = new()
    {
        ["60, a slow backbeat with eighth hats"] = [new(60, 16)],
        ["95, read at double time by a fast-only reading"] = [new(95, 24)],
        ["190, above the old ceiling"] = [new(190, 48)],
        ["220, the top of the range"] = [new(220, 48)],
        ["128 with the loudest hits on the off-beat"] = [new(128, 32, Feel.OffbeatAccents)],
        ["120 then 150 then 96"] = [new(120, 16), new(150, 20), new(96, 12)],
        ["quiet and dense passages at 100"] = [new(100, 8, Feel.Quiet), new(100, 12, Feel.Dense), new(100, 8, Feel.Quiet)],
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void TheTempoMapAndTheOnBeatsAreFound(string name)
    {
        var song = Render(_songs[name]);
        var (_, beats, tempo) = BeatTracker.Track(SpectralFrames.Compute(song.Audio));
        var map = string.Join(" ", tempo.Select(t => $"{t.Bpm:F1}@{t.Start:F1}"));
        // One stretch of the map per passage of a new tempo, each close to the truth in tempo and start.
        var truth = song.TempoMap.Where((t, i) => i == 0 || t.Bpm != song.TempoMap[i - 1].Bpm).ToList();
        Assert.True(truth.Count == tempo.Count, $"tempo map {map}");
        for (var i = 0; i < truth.Count; i++)
        {
            Assert.True(Math.Abs(tempo[i].Bpm / truth[i].Bpm - 1) < 0.01, $"tempo map {map}");
            Assert.True(Math.Abs(tempo[i].Start - truth[i].Start) < (i == 0 ? 0.05 : 2 * 60 / truth[i].Bpm), $"tempo map {map}");
        }
        // Beats, not off-beats or every other beat: within 40 ms of the truth nearly everywhere.
        var (p, r, f) = OnsetMatcher.Score(song.Beats, beats, 0.04);
        Assert.True(f >= 0.95, $"F {f:F2} (P {p:F2}, R {r:F2}), tempo map {map}");
    }

    /// <summary>Our own songs, whose tempos sit either side of an octave's doubt: slow ones with busy eighths, fast ones.</summary>
    [Theory]
    [InlineData(1001)]
    [InlineData(1003)]
    [InlineData(1005)]
    [InlineData(1012)]
    public void OurSongsAreReadAtTheirOwnTempo(int id)
    {
        var song = Catalogue.SongCatalogue.Default.Single(s => s.Id == id);
        var score = Audio.ScoreGenerator.Generate(song.Seed, song.Bpm, song.KeyRoot, song.Minor, song.Style, 40, song.Arrangement);
        var (bpm, _, _) = BeatTracker.Track(SpectralFrames.Compute(Audio.SongRenderer.Render(score)));
        Assert.InRange(bpm, song.Bpm * 0.99, song.Bpm * 1.01);
    }

    [Fact]
    public void TheMainTempoIsTheOneHeldLongest()
    {
        var song = Render([new(150, 8), new(100, 24), new(150, 8)]);
        var (bpm, _, _) = BeatTracker.Track(SpectralFrames.Compute(song.Audio));
        Assert.InRange(bpm, 99, 101);
    }
}
