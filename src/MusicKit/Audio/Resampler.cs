namespace Tamborin.MusicKit.Audio;

/// <summary>
/// Band-limited resampling with a Hann-windowed sinc centred on each output instant: no delay, so every sound
/// keeps its time in seconds; the cut-off follows the lower of the two rates.
/// </summary>
internal static class Resampler
{
    private const int HalfTaps = 16;

    public static AudioBuffer Resample(AudioBuffer audio, int rate)
    {
        if (audio.SampleRate == rate) return audio;
        var ratio = (double)audio.SampleRate / rate;
        var frames = (int)Math.Round(audio.Frames / ratio);
        var result = new AudioBuffer(frames, rate);
        // Downsampling widens the kernel so it also filters out what the new rate cannot hold.
        var scale = Math.Max(1, ratio);
        var reach = (int)Math.Ceiling(HalfTaps * scale);
        Parallel.For(0, (frames + 4095) / 4096, block =>
        {
            var end = Math.Min(frames, (block + 1) * 4096);
            for (var n = block * 4096; n < end; n++)
            {
                var x = n * ratio;
                var centre = (int)Math.Floor(x);
                double sum = 0, l = 0, r = 0;
                for (var i = centre - reach; i <= centre + reach + 1; i++)
                {
                    var d = (i - x) / scale;
                    var w = Math.Abs(d) >= HalfTaps ? 0 : Sinc(d) * (0.5 + 0.5 * Math.Cos(Math.PI * d / HalfTaps));
                    sum += w;
                    if (w == 0 || i < 0 || i >= audio.Frames) continue;
                    l += w * audio.Left[i];
                    r += w * audio.Right[i];
                }
                // Normalising by the kernel's sum keeps DC exact; the edges fade as if the signal went on silent.
                var norm = sum > 1e-9 ? 1 / sum : 0;
                result.Left[n] = (float)(l * norm);
                result.Right[n] = (float)(r * norm);
            }
        });
        return result;
    }

    private static double Sinc(double x) => x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
}
