using NWaves.Transforms;
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Analysis;

/// <summary>
/// Short-time spectrum summary of a song at 100 frames per second: spectral flux (the onset
/// envelope), band energies, and the spectral centroid of every frame.
/// </summary>
internal sealed class SpectralFrames
{
    public const int FrameSize = 1024;
    public const double FramesPerSecond = 100;
    public const int Bands = 8;

    private SpectralFrames(int count, double hopSeconds)
    {
        Flux = new float[count];
        Centroid = new float[count];
        LowFlux = new float[count];
        BandEnergy = new float[count, Bands];
        HopSeconds = hopSeconds;
    }

    public float[] Flux { get; }
    /// <summary>Flux of the band below about 200 Hz (kick drums and bass).</summary>
    public float[] LowFlux { get; }
    /// <summary>Spectral centroid in Hz.</summary>
    public float[] Centroid { get; }
    public float[,] BandEnergy { get; }
    public double HopSeconds { get; }
    public int Count => Flux.Length;

    /// <summary>Time of frame i: the flux of a frame rises when an onset reaches its window's centre.</summary>
    public double TimeOf(double frame) => frame * HopSeconds;

    public static SpectralFrames Compute(AudioBuffer audio, IProgress<double>? progress = null)
    {
        var mono = audio.ToMono();
        var sr = audio.SampleRate;
        var hop = sr / FramesPerSecond;
        var count = (int)(mono.Length / hop) + 1;
        var result = new SpectralFrames(count, hop / sr);
        var fft = new RealFft(FrameSize);
        var window = new float[FrameSize];
        for (var i = 0; i < FrameSize; i++) window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1)));
        var frame = new float[FrameSize];
        var mag = new float[FrameSize / 2 + 1];
        var prev = new float[mag.Length];
        var cur = new float[mag.Length];
        var binHz = (double)sr / FrameSize;
        var lowBins = Math.Max(2, (int)(200 / binHz));
        // Band edges on a rough log scale from 0 to the Nyquist frequency.
        var edges = new int[Bands + 1];
        for (var b = 0; b <= Bands; b++) edges[b] = (int)Math.Min(mag.Length, Math.Round(2 * Math.Pow(mag.Length / 2.0, (double)b / Bands)));
        edges[0] = 0;
        for (var f = 0; f < count; f++)
        {
            // Frame f is centred on sample f * hop.
            var centre = (int)(f * hop);
            var start = centre - FrameSize / 2;
            for (var i = 0; i < FrameSize; i++)
            {
                var j = start + i;
                frame[i] = j >= 0 && j < mono.Length ? mono[j] * window[i] : 0f;
            }
            fft.MagnitudeSpectrum(frame, mag);
            double flux = 0, low = 0, weighted = 0, total = 0;
            for (var k = 1; k < mag.Length; k++)
            {
                cur[k] = MathF.Log(1 + 100 * mag[k]);
                var d = cur[k] - prev[k];
                if (d > 0)
                {
                    flux += d;
                    if (k <= lowBins) low += d;
                }
                weighted += mag[k] * k * binHz;
                total += mag[k];
            }
            for (var b = 0; b < Bands; b++)
            {
                double e = 0;
                for (var k = Math.Max(1, edges[b]); k < edges[b + 1]; k++) e += mag[k] * mag[k];
                result.BandEnergy[f, b] = (float)Math.Log10(1e-9 + e);
            }
            result.Flux[f] = (float)flux;
            result.LowFlux[f] = (float)low;
            result.Centroid[f] = total > 1e-9 ? (float)(weighted / total) : 0f;
            (prev, cur) = (cur, prev);
            if (progress != null && f % 500 == 0) progress.Report((double)f / count);
        }
        progress?.Report(1);
        return result;
    }
}
