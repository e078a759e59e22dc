using Tamborin.Forge.Analysis;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Tests;

/// <summary>Short renders shared by the tests (rendered once per test run).</summary>
internal static class TestAudio
{
    private static readonly Lazy<(Score Score, AudioBuffer Audio)> _song = new(() =>
    {
        var score = ScoreGenerator.Generate(seed: 5, bpm: 120, keyRoot: 57, minor: false, MusicStyle.Rock, lengthSeconds: 52);
        return (score, SongRenderer.Render(score));
    });

    private static readonly Lazy<AnalysisResult> _analysis = new(() => AudioAnalyzer.Analyze(Song.Audio));

    public static (Score Score, AudioBuffer Audio) Song => _song.Value;

    public static AnalysisResult Analysis => _analysis.Value;

    /// <summary>Short clicks (decaying noise bursts) at the given times.</summary>
    public static AudioBuffer Clicks(double seconds, IEnumerable<double> times, int sampleRate = 44100)
    {
        var b = new AudioBuffer((int)(seconds * sampleRate), sampleRate);
        var state = 12345u;
        foreach (var t in times)
        {
            var start = (int)(t * sampleRate);
            for (var i = 0; i < 2000 && start + i < b.Frames; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var v = (float)((state / (double)uint.MaxValue * 2 - 1) * 0.6 * Math.Exp(-i / 300.0));
                b.Left[start + i] += v;
                b.Right[start + i] += v;
            }
        }
        return b;
    }
}
