/*
 * Computes the spectral frames once and feeds them to the onset, beat and section passes; section
 * detection also takes the beats, so it has to follow beat tracking. Bar levels go back to the
 * audio samples. Progress reaches 1 after the spectral pass, before the rest runs.
 */
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Analysis;

/// <summary>Runs the whole analysis: spectrum frames, onsets, tempo and beats, bars and sections.</summary>
internal static class AudioAnalyzer
{
    public static AnalysisResult Analyze(AudioBuffer audio, IProgress<double>? progress = null)
    {
        var frames = SpectralFrames.Compute(audio, progress);
        var onsets = OnsetDetector.Detect(frames);
        var (bpm, beats, tempo) = BeatTracker.Track(frames);
        var (bars, boundaries, _) = SectionDetector.Detect(frames, beats);
        var levels = new List<double>();
        for (var b = 0; b < bars.Count; b++)
        {
            // Bar starts are seconds: 2.5 at 44100 Hz becomes sample 110250. The last bar runs to
            // the end.
            var s = (int)(bars[b] * audio.SampleRate);
            var e = b + 1 < bars.Count ? (int)(bars[b + 1] * audio.SampleRate) : audio.Frames;
            var slice = audio.Slice(s, Math.Max(1, e - s));
            levels.Add(Loudness.RmsDb(slice));
        }
        return new AnalysisResult
        {
            Duration = audio.Duration, Bpm = bpm, Tempo = tempo, Beats = beats, Steadiness = BeatSteadiness.Measure(beats, onsets), Bars = bars, Onsets = onsets,
            SectionBoundaries = boundaries, BarLevels = levels,
        };
    }
}
