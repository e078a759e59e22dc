/*
 * Supplies audio for the other tests: one rendered song with its analysis, and synthetic clicks,
 * speech and noise. The song and analysis are lazy statics, made on first use and then handed out
 * as the same objects, so a test that wants to change samples must copy them first. The synthetic
 * signals are new buffers on each call and come from fixed seeds, which keeps results repeatable.
 */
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

    /// <summary>
    /// Reading Song here renders it first if no test has done so yet.
    /// </summary>
    private static readonly Lazy<AnalysisResult> _analysis = new(() => AudioAnalyzer.Analyze(Song.Audio));

    public static (Score Score, AudioBuffer Audio) Song => _song.Value;

    public static AnalysisResult Analysis => _analysis.Value;

    /// <summary>Short clicks (decaying noise bursts) at the given times.</summary>
    public static AudioBuffer Clicks(double seconds, IEnumerable<double> times, int sampleRate = 44100)
    {
        var b = new AudioBuffer((int)(seconds * sampleRate), sampleRate);
        // The xorshift state must not be 0, or it would stay 0 for good. It runs on from click to
        // click, so the bursts differ but repeat on every run.
        var state = 12345u;
        foreach (var t in times)
        {
            var start = (int)(t * sampleRate);
            // A burst lasts 2000 frames, about 45 ms at 44100 Hz, by when it has decayed to near
            // nothing; one near the end is cut at the buffer's edge.
            for (var i = 0; i < 2000 && start + i < b.Frames; i++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var v = (float)((state / (double)uint.MaxValue * 2 - 1) * 0.6 * Math.Exp(-i / 300.0));
                // Added and not assigned, so bursts that overlap sum up.
                b.Left[start + i] += v;
                b.Right[start + i] += v;
            }
        }
        return b;
    }

    /// <summary>Speech-like audio: voiced syllables of random length at irregular times, no pulse.</summary>
    public static AudioBuffer Speech(double seconds, int seed = 3)
    {
        var rnd = new Random(seed);
        var b = new AudioBuffer((int)(seconds * 44100));
        var t = 0.3;
        // Stopping a second early keeps the longest syllable, 0.33 s, inside the buffer.
        while (t < seconds - 1)
        {
            var len = 0.08 + rnd.NextDouble() * 0.25;
            var f0 = 100 + rnd.NextDouble() * 150;
            var n = (int)(len * 44100);
            for (var i = 0; i < n; i++)
            {
                // A half sine starts each syllable at zero and fades it out again, avoiding hard
                // edges that would sound like clicks.
                var env = Math.Sin(Math.PI * i / n);
                var v = env * 0.4 * (Math.Sin(2 * Math.PI * f0 * i / 44100) + 0.5 * Math.Sin(2 * Math.PI * 3.1 * f0 * i / 44100) + 0.3 * (rnd.NextDouble() - 0.5));
                b.Left[(int)(t * 44100) + i] = b.Right[(int)(t * 44100) + i] = (float)v;
            }
            // Pauses are 0.03 to 0.15 s, but about 15 in 100 may reach 0.63 s, which keeps a
            // steady beat from forming.
            t += len + 0.03 + rnd.NextDouble() * (rnd.NextDouble() < 0.15 ? 0.6 : 0.12);
        }
        return b;
    }

    /// <summary>White noise at the given level.</summary>
    public static AudioBuffer Noise(double seconds, float level, int seed = 1, int sampleRate = 44100)
    {
        var rnd = new Random(seed);
        var b = new AudioBuffer((int)(seconds * sampleRate), sampleRate);
        for (var i = 0; i < b.Frames; i++)
        {
            b.Left[i] = (float)((rnd.NextDouble() * 2 - 1) * level);
            b.Right[i] = (float)((rnd.NextDouble() * 2 - 1) * level);
        }
        return b;
    }
}
