using NWaves.Transforms;
using Tamborin.MusicKit.Audio;

namespace Tamborin.MusicKit.Analysis;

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
        HopEnergy = new double[count];
        HopSeconds = hopSeconds;
    }

    public float[] Flux { get; }
    /// <summary>Flux of the band below about 200 Hz (kick drums and bass).</summary>
    public float[] LowFlux { get; }
    /// <summary>Spectral centroid in Hz.</summary>
    public float[] Centroid { get; }
    public float[,] BandEnergy { get; }
    /// <summary>Sum of the squares of both channels' samples from frame i's centre to the next one's: the level of any stretch without the samples.</summary>
    public double[] HopEnergy { get; }
    public int SampleRate { get; private init; }
    /// <summary>Frames of audio analysed.</summary>
    public long AudioFrames { get; private init; }
    public double HopSeconds { get; }
    public int Count => Flux.Length;

    /// <summary>Time of frame i: the flux of a frame rises when an onset reaches its window's centre.</summary>
    public double TimeOf(double frame) => frame * HopSeconds;

    public static SpectralFrames Compute(AudioBuffer audio, IProgress<double>? progress = null)
    {
        using var source = new BufferSource(audio);
        return Compute(source, progress);
    }

    /// <summary>Reads the source once, a piece at a time; only a window's worth of samples is held.</summary>
    public static SpectralFrames Compute(IPcmSource source, IProgress<double>? progress = null)
    {
        var sr = source.SampleRate;
        var hop = sr / FramesPerSecond;
        var length = source.Frames;
        var count = (int)(length / hop) + 1;
        var result = new SpectralFrames(count, hop / sr) { SampleRate = sr, AudioFrames = length };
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
        var mono = new MonoWindow(source, result.HopEnergy, hop);
        for (var f = 0; f < count; f++)
        {
            // Frame f is centred on sample f * hop.
            var centre = (long)(f * hop);
            mono.Fill(frame, centre - FrameSize / 2);
            for (var i = 0; i < FrameSize; i++) frame[i] *= window[i];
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
        mono.Drain();
        progress?.Report(1);
        return result;
    }

    /// <summary>The mono mix of a source around the frame being analysed; samples before the start and past the end are 0.</summary>
    private sealed class MonoWindow(IPcmSource source, double[] hopEnergy, double hop)
    {
        private const int Chunk = 8192;
        private readonly float[] _left = new float[Chunk];
        private readonly float[] _right = new float[Chunk];
        private float[] _buffer = new float[4 * Chunk];
        /// <summary>Sample index of _buffer[0], and how many samples it holds.</summary>
        private long _start;
        private int _count;
        private bool _ended;

        public void Fill(float[] frame, long from)
        {
            var to = from + frame.Length;
            while (!_ended && _start + _count < to) ReadMore(from);
            for (var i = 0; i < frame.Length; i++)
            {
                var j = from + i - _start;
                frame[i] = j >= 0 && j < _count ? _buffer[j] : 0f;
            }
        }

        /// <summary>Reads the rest, so every sample counts in the hop energies.</summary>
        public void Drain()
        {
            while (!_ended) ReadMore(_start + _count);
        }

        private void ReadMore(long keepFrom)
        {
            // Drop what no later frame needs.
            var drop = (int)Math.Clamp(keepFrom - _start, 0, _count);
            if (drop > 0)
            {
                Array.Copy(_buffer, drop, _buffer, 0, _count - drop);
                _start += drop;
                _count -= drop;
            }
            var n = source.Read(_left, _right, Chunk);
            if (n <= 0) { _ended = true; return; }
            if (_count + n > _buffer.Length) Array.Resize(ref _buffer, 2 * (_count + n));
            var at = _start + _count;
            for (var i = 0; i < n; i++)
            {
                _buffer[_count + i] = 0.5f * (_left[i] + _right[i]);
                var h = Math.Min(hopEnergy.Length - 1, (int)((at + i) / hop));
                hopEnergy[h] += _left[i] * (double)_left[i] + _right[i] * (double)_right[i];
            }
            _count += n;
        }
    }
}
