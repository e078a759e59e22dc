using Tamborin.MusicKit.Audio;

namespace Tamborin.MusicKit.Analysis;

/// <summary>Runs the whole analysis: spectrum frames, onsets, tempo and beats, bars and sections.</summary>
internal static class AudioAnalyzer
{
    public static AnalysisResult Analyze(AudioBuffer audio, IProgress<double>? progress = null)
    {
        using var source = new BufferSource(audio);
        return Analyze(source, progress);
    }

    /// <summary>Reads the source once; what follows works on the frames alone.</summary>
    public static AnalysisResult Analyze(IPcmSource source, IProgress<double>? progress = null)
    {
        var frames = SpectralFrames.Compute(source, progress);
        var onsets = OnsetDetector.Detect(frames);
        var (bpm, beats, tempo) = BeatTracker.Track(frames);
        var (bars, boundaries, _) = SectionDetector.Detect(frames, beats);
        var levels = new List<double>();
        for (var b = 0; b < bars.Count; b++)
        {
            var s = (int)Math.Round(bars[b] / frames.HopSeconds);
            var e = b + 1 < bars.Count ? (int)Math.Round(bars[b + 1] / frames.HopSeconds) : frames.Count;
            levels.Add(LevelDb(frames, s, Math.Max(s + 1, e)));
        }
        return new AnalysisResult
        {
            Duration = (double)frames.AudioFrames / frames.SampleRate, Bpm = bpm, Tempo = tempo, Beats = beats,
            Steadiness = BeatSteadiness.Measure(beats, onsets), Bars = bars, Onsets = onsets,
            SectionBoundaries = boundaries, BarLevels = levels, Fingerprint = Fingerprint(frames),
        };
    }

    /// <summary>RMS level in dB of the audio from frame <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static double LevelDb(SpectralFrames frames, int from, int to)
    {
        from = Math.Clamp(from, 0, frames.Count);
        to = Math.Clamp(to, from, frames.Count);
        double sum = 0;
        for (var f = from; f < to; f++) sum += frames.HopEnergy[f];
        var samples = 2 * Math.Max(1, Math.Min(frames.AudioFrames, (long)Math.Round(to * frames.HopSeconds * frames.SampleRate)) - (long)Math.Round(from * frames.HopSeconds * frames.SampleRate));
        var rms = Math.Sqrt(sum / samples);
        return rms <= 1e-12 ? -240 : 20 * Math.Log10(rms);
    }

    /// <summary>A number taken from the audio's exact levels: the same for the same samples, different for any other.</summary>
    private static int Fingerprint(SpectralFrames frames)
    {
        var h = (uint)frames.AudioFrames;
        foreach (var e in frames.HopEnergy) h = Charting.StableHash.Of((int)h, (int)(BitConverter.DoubleToInt64Bits(e) ^ (BitConverter.DoubleToInt64Bits(e) >> 32)));
        return (int)(h & 0x7FFFFFFF);
    }
}
